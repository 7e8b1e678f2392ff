/*
 * Runs whole sessions across scene loads: start-up into a restaurant, a stored restaurant opened
 * or closed, renovation into the next one, and a restart of the app. A session is booted with a
 * restaurant index or an existing backend, then run until the wanted scene is active, and only
 * then are its components looked up. Components belong to the scene they were found in, so the
 * tests look them up again after a load. Values needed for comparison are taken beforehand.
 */
using BistroBloom.Engine.Settings;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The real scenes of the build list: start-up, the stored restaurant, renovation and a restart of the app.</summary>
public class SceneFlowTests
{
    /// <summary>
    /// Boot alone stops at the start-up scene; running frames brings the restaurant. The SDKManager
    /// is then looked for among the host's persistent roots, which outlive the scene it came from.
    /// </summary>
    [Fact]
    public void Start_up_scene_loads_the_first_restaurant_by_name_and_survives_the_load()
    {
        using var game = GameSession.Boot();
        Assert.Equal(BuildList.StartupScene, game.Scene.name);

        game.RunUntilScene(BuildList.TutorialScene, settleSeconds: 5f);

        Assert.NotNull(SDKManager.InstanceFor(game.Host));
        Assert.Contains(game.Host.PersistentRoots, r => r.GetComponent<SDKManager>() is not null);
        Assert.True(game.Catalogue.GameSettings._tutorialOn, "the first restaurant runs the tutorial");
        game.AssertNoUnexpectedWarnings();
    }

    /// <summary>
    /// Pairs each restaurant with both states of the open flag, because a closed one waits behind
    /// its opening panel and an open one must hide it.
    /// </summary>
    [Theory]
    [InlineData(BuildList.TutorialScene, 1, false)]
    [InlineData(BuildList.TutorialScene, 1, true)]
    [InlineData(BuildList.CafeScene, 2, false)]
    [InlineData(BuildList.CafeScene, 2, true)]
    [InlineData(BuildList.BistroScene, 3, false)]
    [InlineData(BuildList.BistroScene, 3, true)]
    [InlineData(BuildList.PatisserieScene, 4, false)]
    [InlineData(BuildList.PatisserieScene, 4, true)]
    public void Stored_restaurant_loads_and_runs_five_seconds_cleanly(string sceneName, int buildIndex, bool open)
    {
        using var game = GameSession.Boot(buildIndex, open);

        // Start-up -> the first restaurant by name -> the stored one.
        game.RunUntilScene(sceneName, settleSeconds: 5f);

        Assert.Equal(buildIndex, game.Scene.buildIndex);
        Assert.Equal(buildIndex == BuildList.TutorialIndex, game.Catalogue.GameSettings._tutorialOn);
        Assert.Equal(open, game.Find<Restaurant>().restaurantOpen);
        Assert.Equal(!open, game.Scene.Find("Opening Screen/Opening Panel")!.activeSelf);
        game.AssertNoUnexpectedWarnings();
    }

    /// <summary>
    /// Follows the chain of restaurants. The last one leads back to the café, not to the tutorial,
    /// which is why the tutorial flag is expected off after all four renovations.
    /// </summary>
    [Theory]
    [InlineData(BuildList.TutorialScene, 1, BuildList.CafeScene)]
    [InlineData(BuildList.CafeScene, 2, BuildList.BistroScene)]
    [InlineData(BuildList.BistroScene, 3, BuildList.PatisserieScene)]
    [InlineData(BuildList.PatisserieScene, 4, BuildList.CafeScene)]
    public void Renovating_with_every_station_at_the_top_loads_the_next_restaurant(string from, int fromIndex, string next)
    {
        using var game = GameSession.Boot(fromIndex, open: true);
        game.RunUntilScene(from);
        var renovate = game.Find<RenovateUI>();
        var lobbyButton = game.Scene.Find("Lobby Screens/Renovate Screen/Lobby Group/Renovate Button")!.GetComponent<Button>()!;
        // Collected now because the stations go with their scene; the keys are needed after the
        // next restaurant has loaded, to check that the saved records were removed.
        var stationKeys = game.FindAll<StationHandler>().ConvertAll(s => s._stationConfig._stationName);
        // Makes the later count of zero meaningful: it must be reached by upgrading, not hold from
        // the start.
        Assert.True(game.Find<LevelManager>().StationsToRenovateCount > 0, "a new restaurant has nothing left to upgrade");

        // With stations still to upgrade the panel offers only the locked button and says why.
        game.Channels.AddCoinsEvent.Raise(10_000_000f);
        game.Test.RunFrames(1);
        // The tutorial keeps the lobby button hidden at this point, so the locked panel can only
        // be opened in the other restaurants.
        if (fromIndex != BuildList.TutorialIndex)
        {
            lobbyButton.Press();
            game.Test.RunFrames(1);
            Assert.True(renovate._panelGO!.activeInHierarchy);
            Assert.False(renovate._renovateBtnActiveGO!.activeInHierarchy);
            Assert.True(renovate._renovateBtnDeactiveGO!.activeInHierarchy);
            Assert.True(renovate._infoTextGO!.activeInHierarchy);
            renovate.EnableRenovateUI(false);
        }
        else
        {
            Assert.False(lobbyButton.gameObject.activeInHierarchy, "the tutorial shows the renovate button before it is taught");
        }

        game.DriveEveryStationToTop();
        // Raises the staff to two, so that the single waiter expected after renovation shows a
        // real reset.
        game.BuyKitchenUpgrade("Second waiter");
        game.Test.RunFrames(2);
        Assert.Equal(2, game.Find<EmployeeManagement>().HiredEmployees);
        Assert.Equal(0, game.Find<LevelManager>().StationsToRenovateCount);
        Assert.True(renovate.RenovationEnabled, "renovation was not enabled with every station at its top level");

        // The player opens the panel and renovates (in the tutorial the lobby button appears with the stations' prompt).
        lobbyButton.Press();
        game.Test.RunFrames(1);
        Assert.True(renovate._panelGO!.activeInHierarchy, "the renovate panel did not open");
        var active = renovate._renovateBtnActiveGO!.GetComponent<Button>()!;
        Assert.True(active.isActiveAndEnabled && active.IsInteractable(), "the renovate button is not offered");
        // Taken right before the press, so that the difference after the load is the renovation
        // cost alone.
        float coins = game.Coins;
        active.Press();
        game.RunUntilScene(next);

        int nextIndex = game.Host.Scenes.IndexOf(next);
        // The default of -1 is no valid index, so a missing key fails the check instead of passing
        // for a stored value.
        Assert.Equal(nextIndex, game.Host.Settings.GetInt("BuildIndex", -1));
        Assert.Equal(nextIndex, game.Scene.buildIndex);
        Assert.False(game.Catalogue.GameSettings._tutorialOn);
        // The cost is read from the old scene's component, which is still referenced here; the
        // balances must agree to three decimals.
        Assert.Equal(coins - renovate._renovateCost, game.Coins, 3);
        // The old restaurant's progress is gone; the new one starts closed, behind its opening screen, with one waiter.
        foreach (var key in stationKeys) Assert.False(game.Host.Settings.HasKey(key), $"'{key}' survived the renovation");
        Assert.Equal(1, game.Find<EmployeeManagement>().HiredEmployees);
        Assert.Equal(1, game.Host.Settings.GetInt("HiredEmployees", -1));
        Assert.False(game.Find<Restaurant>().restaurantOpen);
        Assert.True(game.Scene.Find("Opening Screen/Opening Panel")!.activeSelf);
        game.AssertNoUnexpectedWarnings();
    }

    /// <summary>
    /// Plays two sessions on one memory backend, which is the only link between them. The first
    /// buys a mix of upgrades and quits; the second must show the same stations, coins and staff.
    /// </summary>
    [Fact]
    public void Progress_survives_a_restart_of_the_app()
    {
        var disk = new MemorySettingsBackend();
        var before = new Dictionary<string, (bool locked, int level, int units)>();
        float coins;
        int hired;
        using (var first = GameSession.Boot(BuildList.CafeIndex, open: true, settings: disk))
        {
            first.RunUntilScene(BuildList.CafeScene);
            first.Channels.AddCoinsEvent.Raise(2000f);
            var stations = first.PanelStations();
            var juice = stations.Find(s => s.name.EndsWith("Orange Juice"))!;
            var latte = stations.Find(s => s.name.EndsWith("Latte"))!;
            juice.UnlockStation();
            // Up to the juice's second unit.
            int secondUnit = juice.LevelsToUnlockUnits[1];
            while (juice.StationLevel < secondUnit) juice.UpgradeStation();
            // Left at its first level, so the snapshot holds a station with one unit beside the
            // juice with two.
            latte.UnlockStation();
            stations.Find(s => s.name.EndsWith("Tables"))!.UpgradeStation();
            first.BuyKitchenUpgrade("Second waiter");
            first.Test.RunSeconds(3f);

            // Copies plain values under the station's name, since the station objects belong to
            // the first session and the second one builds its own.
            foreach (var s in stations) before[s.name] = (s.StationLocked, s.StationLevel, s.UnlockedUnitsList.Count);
            // Confirms the purchases took effect before the restart; otherwise two untouched
            // restaurants would compare equal and prove nothing.
            Assert.Equal((false, secondUnit, 2), before[juice.name]);
            Assert.Equal((false, 1, 1), before[latte.name]);
            coins = first.Coins;
            hired = first.Find<EmployeeManagement>().HiredEmployees;
            Assert.Equal(2, hired);
            // Ends the run through the host's regular quit while the session is still alive, in
            // contrast to a killed process.
            first.Host.Quit();
        }

        // No restaurant index is passed, so the café must come from what the first session stored.
        using var second = GameSession.Boot(settings: disk);
        // Settles only briefly, because longer play could change the balance before it is
        // compared.
        second.RunUntilScene(BuildList.CafeScene, settleSeconds: 0.1f);

        foreach (var s in second.PanelStations())
            Assert.Equal(before[s.name], (s.StationLocked, s.StationLevel, s.UnlockedUnitsList.Count));
        Assert.Equal(coins, second.Coins, 3);
        var staff = second.Find<EmployeeManagement>();
        Assert.Equal(hired, staff.HiredEmployees);
        // The number hired and the employees present are separate: the count must match the list,
        // and nobody in the list may still be locked.
        Assert.Equal(hired, staff.Employees.Count);
        Assert.All(staff.Employees, e => Assert.NotEqual(EmployeeState.LOCKED, e.State));
        Assert.True(second.Find<Restaurant>().restaurantOpen);
        second.AssertNoUnexpectedWarnings();
    }
}
