using System.Globalization;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;
using BistroBloom.Tests.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Level;

public class OfflineEarningsTests
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0);

    /// <summary>
    /// A restaurant of real standard stations announced by a stations manager, and the content's offline earnings
    /// manager listening to the announcement; the coins it pays and the flights it asks for are recorded.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost T = new(now: Now);
        public readonly List<float> Added = new();
        public int Flights;
        public StationTestScene Scene = null!;
        public OfflineEarningsManager Manager = null!;
        public GameObject Panel = null!;
        public Text Amount = null!;


        /// <summary>
        /// Loads the restaurant with one standard station per entry of <paramref name="stations"/> ("10" an unlocked
        /// station rewarding 10, "20L" a locked one), builds the manager and runs the first frame.
        /// </summary>
        public Fixture Start(string stations, float cap = 120, float servingMinutes = 3, bool panelActive = false)
        {
            var specs = new List<StationSpec>();
            var entries = stations.Length == 0 ? Array.Empty<string>() : stations.Split(',');
            for (int i = 0; i < entries.Length; i++)
            {
                bool locked = entries[i].EndsWith('L');
                float reward = float.Parse(entries[i].TrimEnd('L'), CultureInfo.InvariantCulture);
                specs.Add(new StationSpec
                {
                    Name = "Station " + i,
                    Stored = StationSpec.Record(locked, level: locked ? 0 : 1, unlocked: 0, unpacked: 0, reward: reward),
                });
            }
            // A restaurant without standard stations has no announcement to make.
            Scene = new StationTestScene(T).Load(specs.Count > 0, specs.ToArray());
            // The paid earnings count up on the coin label.
            Scene.C.AddCoinsWithProgressionEvent.AddListener(Added.Add);
            Scene.C.CollectCoinsAnimationEvent.AddListener(_ => Flights++);

            // Built inactive and switched on once set, like a scene definition does.
            var go = T.Host.CreateObject("Offline Earnings");
            go.SetActive(false);
            Manager = OfflineContent.Earnings(Scene.Cat, go);
            Manager._maxOfflineTimeSpan = cap;
            Manager._avgOrderServingTime = servingMinutes;
            Panel = Manager._panel!;
            Panel.SetActive(panelActive);
            Amount = Manager._offlineEarningsText!;
            go.SetActive(true);

            T.RunFrames(1);
            return this;
        }

        public void StoreExitTime(string text) => T.Host.Settings.SetString("ExitTime", text);
        public void StoreExitTime(DateTime at) => StoreExitTime(at.ToString("o", CultureInfo.InvariantCulture));
        public void HiredEmployees(int n) => T.Host.Settings.SetInt("HiredEmployees", n);

        public void Dispose() => T.Dispose();
    }

    [Theory]
    // 30 min, 3 min per order, 2 employees: 20 orders, 10 for each station.
    [InlineData(30 * 60, 2, "10,20", 300f)]
    // 1 day and 2 hours count the 120-minute cap: 80 orders.
    [InlineData((26 * 60) * 60, 2, "10,20", 1200f)]
    // 90 seconds are 1.5 minutes: one order, half to each station.
    [InlineData(90, 2, "10,20", 15f)]
    // Fractions of an order are dropped: 31 min make 20.67 orders, 20 count.
    [InlineData(31 * 60, 2, "10,20", 300f)]
    // Without a stored count one employee works: 10 orders.
    [InlineData(30 * 60, 0, "10,20", 150f)]
    // A locked station takes no share: 20 orders between the two unlocked ones.
    [InlineData(30 * 60, 2, "10,20L,30", 400f)]
    // Nothing unlocked, or nothing announced: nothing earned.
    [InlineData(30 * 60, 2, "10L,20L", 0f)]
    [InlineData(30 * 60, 2, "", 0f)]
    public void Time_away_becomes_orders_shared_equally_among_unlocked_stations_at_their_own_reward(
        int secondsAway, int employees, string stations, float expected)
    {
        using var f = new Fixture();
        f.StoreExitTime(Now.AddSeconds(-secondsAway));
        if (employees > 0) f.HiredEmployees(employees);

        f.Start(stations);

        Assert.Equal(expected, f.Manager.TotalOfflineEarnings);
        Assert.Equal(NumberFormatting.FormatNumber(expected), f.Amount.text);
        Assert.Equal(expected > 0, f.Panel.activeSelf);
        Assert.Empty(f.Added);
    }

    [Fact]
    public void Earnings_are_computed_at_the_end_of_the_first_frame_once_the_stations_were_announced()
    {
        using var f = new Fixture();
        f.StoreExitTime(Now.AddMinutes(-30));
        f.HiredEmployees(2);
        f.Start("10,20");

        Assert.Equal(2, f.Manager.StandardStations.Count);
        // A repeated announcement does not count a station twice.
        f.Manager.StoreStandardStations(f.Scene.Stations[0].Handler);
        Assert.Equal(2, f.Manager.StandardStations.Count);
        Assert.Equal(300f, f.Manager.TotalOfflineEarnings);
    }

    [Fact]
    public void First_launch_without_a_stamp_hides_the_panel_and_pays_nothing()
    {
        using var f = new Fixture();
        f.Start("10,20", panelActive: true);

        Assert.False(f.Panel.activeSelf);
        Assert.Equal(0f, f.Manager.TotalOfflineEarnings);
        f.T.RunSeconds(3);
        Assert.Empty(f.Added);
        Assert.DoesNotContain(f.T.Warnings, w => w.Contains("exit time"));
    }

    [Theory]
    [InlineData("later")]      // the clock was set back after the quit
    [InlineData("not a date")]
    [InlineData("")]
    public void A_stamp_in_the_future_or_unreadable_gives_no_panel_and_no_coins_with_a_warning(string stamp)
    {
        using var f = new Fixture();
        f.StoreExitTime(stamp == "later" ? Now.AddHours(1).ToString("o", CultureInfo.InvariantCulture) : stamp);
        f.HiredEmployees(2);
        f.Start("10,20", panelActive: true);

        Assert.False(f.Panel.activeSelf);
        Assert.Equal(0f, f.Manager.TotalOfflineEarnings);
        Assert.Contains(f.T.Warnings, w => w.Contains("exit time"));
        Assert.Empty(f.Added);
    }

    [Fact]
    public void A_stamp_in_the_general_date_and_time_text_of_an_older_save_still_counts()
    {
        using var f = new Fixture();
        f.StoreExitTime(Now.AddMinutes(-30).ToString("G", CultureInfo.CurrentCulture));
        f.HiredEmployees(2);
        f.Start("10,20");

        Assert.Equal(300f, f.Manager.TotalOfflineEarnings);
        Assert.True(f.Panel.activeSelf);
    }

    [Fact]
    public void Claiming_with_a_multiplier_pays_once_plays_the_flight_and_hides_the_panel_two_seconds_later()
    {
        using var f = new Fixture();
        f.StoreExitTime(Now.AddMinutes(-30));
        f.HiredEmployees(2);
        f.Start("10,20");
        Assert.True(f.Panel.activeSelf);

        f.Manager.ClaimEarnings(2);
        Assert.Equal(new[] { 600f }, f.Added);
        Assert.Equal(1, f.Flights);

        // The panel stays up for the flight; pressing again (or the other button) pays nothing more.
        f.Manager.ClaimEarnings(1);
        f.T.RunSeconds(1.9f);
        Assert.True(f.Panel.activeSelf);
        f.T.RunSeconds(0.2f);
        Assert.False(f.Panel.activeSelf);
        Assert.Equal(new[] { 600f }, f.Added);
        Assert.Equal(1, f.Flights);

        // A claim keeps the stamp: only the next quit replaces it.
        Assert.True(f.T.Host.Settings.HasKey("ExitTime"));
    }

    [Fact]
    public void Quitting_stamps_the_wall_clock_and_the_next_start_pays_for_the_time_away()
    {
        using var f = new Fixture();
        f.HiredEmployees(2);
        f.Start("10,20");

        f.T.Host.Pause(true);
        f.T.Host.Pause(false);
        Assert.False(f.T.Host.Settings.HasKey("ExitTime"));

        f.T.Host.Quit();
        string stamp = f.T.Host.Settings.GetString("ExitTime", "");
        Assert.Equal(Now, DateTime.ParseExact(stamp, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));

        f.T.Clock.Advance(TimeSpan.FromMinutes(30));
        f.Start("10,20");
        Assert.Equal(300f, f.Manager.TotalOfflineEarnings);
        Assert.True(f.Panel.activeSelf);
    }

    [Fact]
    public void Renovation_forgets_the_stamp_so_the_new_restaurant_offers_nothing()
    {
        using var f = new Fixture();
        f.StoreExitTime(Now.AddMinutes(-30));
        f.HiredEmployees(2);
        f.Start("10,20");

        f.Manager.RenovateRestaurtant();
        Assert.False(f.T.Host.Settings.HasKey("ExitTime"));
        f.Start("10,20");
        Assert.False(f.Panel.activeSelf);
        Assert.Equal(0f, f.Manager.TotalOfflineEarnings);
    }

    [Fact]
    public void A_serving_time_of_zero_pays_nothing_with_a_warning()
    {
        using var f = new Fixture();
        f.StoreExitTime(Now.AddMinutes(-30));
        f.Start("10,20", servingMinutes: 0);

        Assert.Equal(0f, f.Manager.TotalOfflineEarnings);
        Assert.False(f.Panel.activeSelf);
        Assert.Contains(f.T.Warnings, w => w.Contains("serving time"));
    }
}
