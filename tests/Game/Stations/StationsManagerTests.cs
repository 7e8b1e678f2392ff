/*
 * Checks what the stations manager announces at level start and when a station is unlocked later.
 * Each test describes its stations as StationSpec entries, loads them, calls Start, and then reads
 * the list of channel raises kept by StationTestScene. An entry is a channel name, followed by a
 * colon and the station's name where the raise carries a station. Unlocks after Start go through
 * the station handlers, so the tests see the announcement only through the recorded raises and the
 * shared settings flag.
 */
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Stations;

public class StationsManagerTests
{
    /// <summary>
    /// Keeps the order of the raises, and the colon stops a longer channel name with the same
    /// beginning from matching.
    /// </summary>
    private static IEnumerable<string> Raised(StationTestScene f, string channel) =>
        f.Raised.Where(r => r.StartsWith(channel + ":") || r == channel);

    [Fact]
    public void Announces_the_food_stations_and_registers_every_station_below_its_top_level()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t);
        // Set to true first so that the check after Load proves that loading clears it, and the
        // later one that Start sets it again.
        f.GameSettings._standardStationUnlocked = true;
        f.Load(true,
            new StationSpec { Name = "Coffee", Stored = StationSpec.Record(false, 3, 2, 2) },
            new StationSpec { Name = "Tea", Stored = StationSpec.Record(false, 5, 3, 3) },
            new StationSpec { Name = "Cake" },
            new StationSpec { Name = "Stove", Standard = false },
            new StationSpec { Name = "Hot Plate", Standard = false, Levels = new() { 1 }, Stored = StationSpec.Record(false, 1, 1, 1) });
        Assert.False(f.GameSettings._standardStationUnlocked);

        f.Start();

        // One raise each for Coffee and Tea; Hot Plate is unlocked too but is not a standard
        // station.
        Assert.Equal(2, f.Count("EnableKitchenUpgradesButtonEvent"));
        Assert.True(f.GameSettings._standardStationUnlocked);
        Assert.Equal(new[] { "StoreStandardDeliveryCounterEvent:Coffee", "StoreStandardDeliveryCounterEvent:Tea", "StoreStandardDeliveryCounterEvent:Cake" },
            Raised(f, "StoreStandardDeliveryCounterEvent"));
        // Tea and Hot Plate are missing because their stored records put them at their top level,
        // while the locked Cake and Stove still register.
        Assert.Equal(new[] { "RegisterStationForRenovationEvent:Coffee", "RegisterStationForRenovationEvent:Cake", "RegisterStationForRenovationEvent:Stove" },
            Raised(f, "RegisterStationForRenovationEvent"));
        // The three unlocked stations show themselves at set-up; at the end of the first frame the manager shows
        // the unlocked default station once more (the stations and the manager share the channel, as in the game).
        Assert.Equal(3 + 1, f.Count("ShowStationUnlockUIEvent"));
        t.RunFrames(3);
        Assert.Equal(3 + 1, f.Count("ShowStationUnlockUIEvent"));
    }

    [Fact]
    public void A_locked_default_station_is_not_shown_and_only_a_food_station_unlock_shows_the_kitchen_upgrades()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(true,
            new StationSpec { Name = "Coffee" },
            new StationSpec { Name = "Stove", Standard = false });
        f.Start();
        Assert.Equal(0, f.Count("ShowStationUnlockUIEvent"));
        Assert.Equal(0, f.Count("EnableKitchenUpgradesButtonEvent"));

        f.Stations[1].Handler.UnlockStation();
        Assert.Equal(0, f.Count("EnableKitchenUpgradesButtonEvent"));
        Assert.False(f.GameSettings._standardStationUnlocked);

        f.Stations[0].Handler.UnlockStation();
        Assert.Equal(1, f.Count("EnableKitchenUpgradesButtonEvent"));
        Assert.True(f.GameSettings._standardStationUnlocked);
    }

    [Fact]
    public void A_station_whose_unlock_reaches_its_top_level_reports_it()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(true, new StationSpec { Name = "Hot Plate", Standard = false, Levels = new() { 1 } });
        f.Start();
        Assert.Equal(1, f.Count("RegisterStationForRenovationEvent:Hot Plate"));

        f.Station.Handler.UnlockStation();

        Assert.Equal(1, f.Count("MaxStationLevelReachedEvent:Hot Plate"));
        // The only level is already reached, so an upgrade must not report it a second time.
        f.Station.Handler.UpgradeStation();
        Assert.Equal(1, f.Count("MaxStationLevelReachedEvent:Hot Plate"));
    }
}
