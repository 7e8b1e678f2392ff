using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// Renovation is reachable in every restaurant within one session: whatever the level manager counts as a station
/// to renovate is a station the player can raise to its top level with the purchases the game offers (the kitchen's
/// purchase, the station panels' unlock and upgrade buttons), without a restart of the scene or of the app.
/// </summary>
public class RenovationReachTests
{
    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    [InlineData(3, BuildList.BistroScene)]
    [InlineData(4, BuildList.PatisserieScene)]
    public void Buying_the_kitchen_and_every_station_panel_to_the_top_enables_renovation_in_the_same_session(int buildIndex, string scene)
    {
        using var game = GameSession.Boot(buildIndex, open: true);
        game.RunUntilScene(scene);
        var level = game.Find<LevelManager>();
        var renovate = game.Find<RenovateUI>();
        var sceneAtStart = game.Scene;
        Assert.False(renovate.RenovationEnabled);

        game.Channels.AddCoinsEvent.Raise(10_000_000f);
        game.Test.RunFrames(2);
        game.Find<KitchenUnlockManager>().UnlockKitchen();
        game.Test.RunSeconds(1f);

        // Only what has a panel is bought station by station, as the panels' buttons buy it.
        var panels = game.PanelStations();
        foreach (var station in panels)
        {
            if (station.StationLocked) station.UnlockStation();
            for (int guard = 0; station.StationLevel < station.TopLevel && guard < 200; guard++) station.UpgradeStation();
        }
        game.Test.RunSeconds(1f);

        var below = game.FindAll<StationHandler>().Where(s => s.StationLocked || s.StationLevel < s.TopLevel).Select(s => $"{s.name} {s.StationLevel}/{s.TopLevel}").ToList();
        Assert.True(below.Count == 0, "stations left below their top level: " + string.Join(", ", below));
        Assert.Equal(0, level.StationsToRenovateCount);
        Assert.True(renovate.RenovationEnabled, "renovation is still off with every station at its top level");
        Assert.Same(sceneAtStart, game.Scene);
        game.AssertNoUnexpectedWarnings();
    }
}
