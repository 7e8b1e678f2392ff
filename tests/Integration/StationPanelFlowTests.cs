/*
 * Drives station and kitchen panels in booted restaurants and checks both what they show and which
 * taps close them. The tests boot a GameSession, run until the wanted scene is active, raise coin
 * events to set the purse, then act by tapping the screen or by calling a station directly. Panels
 * follow the running game, so frames or seconds are usually run between an action and its
 * assertion. The sessions are separate except in the first test, where one settings backend
 * carries the purchases from start to start.
 */
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The station panels of the real restaurants as a player meets them: which show when, and what they answer to.</summary>
public class StationPanelFlowTests
{
    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    public void Before_the_first_station_is_bought_only_its_panel_shows_at_the_first_order_on_every_start(int buildIndex, string scene)
    {
        // All four boots below share this backend, so each start reads what the earlier ones
        // stored. Only the first names a build index; the later ones have to reach the same scene
        // without it.
        var disk = new MemorySettingsBackend();
        for (int start = 1; start <= 2; start++)
        {
            using var game = GameSession.Boot(start == 1 ? buildIndex : null, open: true, settings: disk);
            // The short settle time matters: the panels must be checked before a guest has had
            // time to order.
            game.RunUntilScene(scene, settleSeconds: 0.2f);
            var food = game.Find<StationsManager>().StandardStations.ToList();
            Assert.All(food, s => Assert.True(s.StationLocked));
            Assert.True(food.TrueForAll(s => !s._stationCanvasGO!.activeInHierarchy),
                $"start {start}: panels shown before anyone ordered: {Shown(food)}");

            var guests = game.FindAll<PassiveCustomer>();
            Assert.True(game.Test.RunUntil(() => guests.Exists(c => c.OrderDetails is not null), 60f), "no guest ordered within a minute");
            // The order and the panel's appearance need not fall in the same frame, so two more
            // are run.
            game.Test.RunFrames(2);
            // Shown joins the names with commas, so equality with one name also proves that no
            // second panel is visible.
            Assert.Equal(food[0].name, Shown(food));
            game.Host.Quit();
        }

        // Once the first station is bought every station offers itself, at once and from then on.
        using (var game = GameSession.Boot(settings: disk))
        {
            game.RunUntilScene(scene, settleSeconds: 0.2f);
            var food = game.Find<StationsManager>().StandardStations.ToList();
            // Raises the coins by the price of the first station, so the purchase does not depend
            // on the starting purse.
            game.Channels.AddCoinsEvent.Raise(food[0].UnlockCost);
            food[0].UnlockStation();
            game.Test.RunFrames(1);
            Assert.Equal(food.Count, food.Count(s => s._stationCanvasGO!.activeInHierarchy));
            game.Host.Quit();
        }
        // Nothing is bought in this session, so panels visible here follow from what the previous
        // one stored.
        using var again = GameSession.Boot(settings: disk);
        again.RunUntilScene(scene, settleSeconds: 0.2f);
        var stations = again.Find<StationsManager>().StandardStations;
        Assert.All(stations, s => Assert.True(s._stationCanvasGO!.activeInHierarchy, $"'{s.name}' offers no panel"));
    }

    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    [InlineData(3, BuildList.BistroScene)]
    [InlineData(4, BuildList.PatisserieScene)]
    public void Every_paid_level_of_a_food_station_raises_the_coins_per_order_its_panel_shows_and_says_beforehand_by_how_much(int buildIndex, string scene)
    {
        // Only the tutorial restaurant has lessons to skip; the flag stays false for the others.
        using var game = GameSession.Boot(buildIndex, open: true, pastTheLessons: buildIndex == BuildList.TutorialIndex);
        game.RunUntilScene(scene);
        // The renovation lesson too: its prompt would stop the taps at level 15.
        game.Catalogue.TutorialConfig._renovatePromptShown = true;
        game.Channels.AddCoinsEvent.Raise(1e9f);
        // Collected instead of asserted on the spot, so one run reports all the levels whose
        // reward text stayed the same.
        var unchanged = new List<string>();
        foreach (var station in game.Find<StationsManager>().StandardStations)
        {
            station.UnlockStation();
            var ui = station.GetComponent<StationUI>()!;
            ui.EnableUpgradeMenu();
            // Ends because each pass must raise the level by exactly one, which is asserted right
            // after the tap.
            while (station.StationLevel < station.TopLevel)
            {
                // The texts and figures are read before the tap, since the upgrade rewrites them
                // and the checks compare the promise with the outcome.
                string before = ui._rewardAmountText!.text;
                string promised = ui._rewardNextText!.text;
                string nextUnit = ui._nextUnitText!.text;
                float reward = station.ItemReward;
                int units = station.UnlockedUnitsList.Count;
                int level = station.StationLevel;
                game.Tap(ui._upgradeButton!.gameObject);
                Assert.Equal(level + 1, station.StationLevel);
                if (ui._rewardAmountText.text == before) unchanged.Add($"{station.name} level {level + 1} still shows {before}");

                // The line under the reward said what this level adds; the bar's caption what its unit level brings.
                Assert.Equal("+" + BistroBloom.Game.Core.NumberFormatting.FormatNumber(station.ItemReward - reward) + " coins", promised);
                bool named = nextUnit.StartsWith($"Level {level + 1}:", StringComparison.Ordinal);
                // Checked both ways: at level 4 the caption starts with "Level 5:" exactly when 5
                // is in LevelsToUnlockUnits, so a missing caption fails as well as a false one.
                Assert.True(named == station.LevelsToUnlockUnits.Contains(level + 1), $"{station.name} at level {level}: \"{nextUnit}\"");
                Assert.Equal(named && nextUnit.Contains("new unit"), station.UnlockedUnitsList.Count == units + 1);
                // The comparison is strict: after "x2" a reward of 10 must end above 20, and a
                // named level without "x2" may reach 20 at most.
                if (named) Assert.Equal(nextUnit.Contains("x2"), station.ItemReward > 2f * reward);
            }
            Assert.Equal("Top level reached", ui._nextUnitText!.text);
            Assert.Equal("", ui._rewardNextText!.text);
        }
        Assert.True(unchanged.Count == 0, string.Join("\n", unchanged));
    }

    [Fact]
    public void The_tables_panel_shows_seats_and_the_guests_of_the_last_minute_and_no_reward()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var stations = game.Find<StationsManager>();
        var juice = stations.StandardStations[0];
        // Tables are kept among the special stations, so they are found by their flag and cast to
        // reach the handler's members.
        var tables = (StationHandler)stations.SpecialStations.First(s => s._isTable);
        game.Channels.AddCoinsEvent.Raise(1e6f);
        juice.UnlockStation();
        juice.UnlockFirstUnit();
        var ui = tables.GetComponent<StationUI>()!;
        ui.EnableUpgradeMenu();
        game.Test.RunFrames(15);
        Assert.Equal("Seats", ui._rewardAmountText!.transform.parent!.GetChild(0).gameObject.GetComponent<BistroBloom.Engine.UI.Text>()!.text);
        Assert.Null(ui._rewardBonusUIGO);
        Assert.Equal(tables.WorkingUnits.ToString(), ui._rewardAmountText.text);
        Assert.Equal("+1 seat next level", ui._rewardNextText!.text);
        Assert.Equal($"Level {tables.StationLevel + 1}: new table", ui._nextUnitText!.text);

        // A new table is a seat more once it is out of its crate.
        int seats = tables.WorkingUnits;
        game.Tap(ui._upgradeButton!.gameObject);
        // A unit that is still LOCKED does not count as a working seat, so the new table is
        // unpacked by hand; the panel is then refreshed explicitly before its text is read.
        foreach (var unit in tables.UnlockedUnitsList) if (unit.GetComponent<Unit>()!.GetState() == UnitState.LOCKED) unit.GetComponent<Unit>()!.UnlockUnit();
        ui.UpdateUpgradePanel();
        Assert.Equal((seats + 1).ToString(), ui._rewardAmountText.text);

        // Guests come, eat and leave: the open panel keeps counting those of the last minute.
        var traffic = tables.GetComponent<TableTraffic>()!;
        // Waits up to two minutes for three guests within one 60-second window, so the count
        // compared below is not zero.
        Assert.True(game.Test.RunUntil(() => traffic.GuestsInLast(60) >= 3, 120f), "no guests left the tables");
        // Gives the open panel a little over a second to bring its figure up to date.
        game.Test.RunSeconds(1.1f);
        Assert.Equal(traffic.GuestsInLast(60).ToString(), ui._prodRateText!.text);
        Assert.NotEqual("0", ui._prodRateText.text);
        // Shows that the window length matters: some of the counted guests left more than five
        // seconds ago.
        Assert.True(traffic.GuestsInLast(5) < traffic.GuestsInLast(60));
        game.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void Taps_inside_an_open_panel_keep_it_open_and_a_tap_on_the_floor_closes_it()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var juice = game.Find<StationsManager>().StandardStations[0];
        juice.UnlockStation();
        // Too poor for the next level: the UPGRADE button is greyed.
        game.Channels.DeductCoinsEvent.Raise(game.Coins);
        game.Test.RunSeconds(0.5f);
        var ui = juice.GetComponent<StationUI>()!;
        Assert.False(ui._upgradeButton!.IsInteractable());

        game.Tap(ui._upgradePanelButtonGO!);
        game.Test.RunSeconds(0.5f);
        Assert.True(ui.UpgradePanelShown, "the arrow button did not open the upgrade panel");

        var panel = ui._upgradeMenuGO!;
        var rect = ((BistroBloom.Engine.UI.RectTransform)panel.transform).GetScreenRect();
        var inside = new (string what, System.Numerics.Vector2 at)[]
        {
            ("the greyed UPGRADE button", GameSession.ScreenCentreOf(ui._upgradeButton.gameObject)),
            ("the panel's background", new System.Numerics.Vector2(rect.X + 4f, rect.Y + rect.Height / 2f)),
            ("the reward tile", GameSession.ScreenCentreOf(ui._rewardAmountText!.gameObject)),
        };
        foreach (var (what, at) in inside)
        {
            // Confirms the point really lies over the UI; otherwise the tap would test the floor
            // instead.
            Assert.True(game.Host.UI.IsPointerOverUI(at), $"{what} is not under {at}");
            game.Tap(at);
            game.Test.RunSeconds(0.5f);
            Assert.True(ui.UpgradePanelShown, $"a tap on {what} closed the panel");
        }

        // Looked up only now, while the panel is open, so the point is free of the panel as well.
        var floor = game.FreeScreenPoint();
        game.Tap(floor);
        game.Test.RunSeconds(0.5f);
        Assert.False(ui.UpgradePanelShown, $"a tap on the floor at {floor} left the panel open");
        game.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void Taps_inside_the_open_kitchen_panel_keep_it_open()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var kitchen = game.Find<KitchenUnlockManager>();
        kitchen.EnableKitchenUnlockUI();
        game.Test.RunFrames(2);
        var panel = kitchen._kitchenUnlockPanelGO!;
        // A precondition: if the kitchen were affordable, the tap below would buy it instead of
        // testing a greyed button.
        Assert.False(kitchen._kitchenUnlockButton!.IsInteractable(), "the kitchen is affordable with the starting coins");

        var rect = ((BistroBloom.Engine.UI.RectTransform)panel.transform).GetScreenRect();
        game.Tap(kitchen._kitchenUnlockButton.gameObject);
        // Checked directly after the tap, with no frames run in between, as are the two taps that
        // follow.
        Assert.True(panel.activeSelf, "a tap on the greyed unlock button closed the kitchen panel");
        game.Tap(new System.Numerics.Vector2(rect.X + 6f, rect.Y + rect.Height / 2f));
        Assert.True(panel.activeSelf, "a tap on the kitchen panel's background closed it");
        game.Tap(game.FreeScreenPoint());
        Assert.False(panel.activeSelf, "a tap on the floor left the kitchen panel open");
    }

    /// <summary>
    /// Gives the names of the visible panels in list order, or an empty string when none is shown.
    /// </summary>
    private static string Shown(List<StationHandler> stations) =>
        string.Join(", ", stations.FindAll(s => s._stationCanvasGO!.activeInHierarchy).ConvertAll(s => s.name));
}
