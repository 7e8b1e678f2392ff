/*
 * Tests how the level manager steers a restaurant: which scene runs, which game phase holds, and
 * when renovation, order taking and vibration are switched on. LevelTestScenes supplies the
 * scenes, settings and event channels, and records raised events by name in Raised. A test writes
 * its settings before Load, because start-up reads them, then lets start-up and its half-second
 * delay pass, clears Raised and raises events as other parts of the game would. Delays are checked
 * from both sides, with one run that stops short of them and one that passes them.
 */
using BistroBloom.Game.Level;
using BistroBloom.Game.Upgrades;
using Xunit;
using static BistroBloom.Tests.Game.Level.LevelTestScenes;

namespace BistroBloom.Tests.Game.Level;

public class LevelManagerTests
{
    /// <summary>
    /// These two are settings keys, spelled out here so that the tests use the names under which
    /// progress is stored.
    /// </summary>
    private const string BuildIndex = "BuildIndex";
    private const string EnableOrderTaking = "EnableOrderTaking";

    [Theory]
    [InlineData(TutorialIndex, true)]
    [InlineData(CafeIndex, false)]
    public void First_launch_keeps_the_scene_and_the_tutorial_follows_it(int scene, bool tutorial)
    {
        using var f = new LevelTestScenes();
        f.Load(scene);
        // Checked before a frame has run: the tutorial flag is settled while the scene loads.
        Assert.Equal(tutorial, f.GameSettings._tutorialOn);

        f.RunFrames(3);
        Assert.Equal(scene, f.ActiveIndex);
        // With nothing stored, the first launch keeps the scene it is in and does not write an
        // index for it either.
        Assert.Null(f.Store.Int(BuildIndex));
    }

    [Theory]
    [InlineData(CafeIndex, TutorialIndex, true)]
    [InlineData(TutorialIndex, BistroIndex, false)]
    public void Stored_build_index_that_differs_loads_the_stored_scene_and_sets_the_tutorial_by_it(int current, int stored, bool tutorial)
    {
        using var f = new LevelTestScenes();
        f.Settings.SetInt(BuildIndex, stored);

        f.Load(current);
        // Decided at creation, before the stored scene replaces this one.
        Assert.Equal(tutorial, f.GameSettings._tutorialOn);
        Assert.Equal(current, f.ActiveIndex);

        // The change of scene takes effect in the next frame, and the flag decided earlier must
        // survive it.
        f.RunFrames(1);
        Assert.Equal(stored, f.ActiveIndex);
        Assert.Equal(tutorial, f.GameSettings._tutorialOn);

        // In the new scene the stored and the current index agree, so it must not load again.
        f.RunFrames(3);
        Assert.Equal(stored, f.ActiveIndex);
    }

    [Fact]
    public void Start_up_enters_the_idle_phase_then_enables_renovation_when_no_station_is_left()
    {
        using var f = new LevelTestScenes();
        // A phase left over from before; loading keeps it, and the first frame sets it back to
        // idle.
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        f.Load(CafeIndex);
        Assert.Equal(GamePhase.ARCADE_PHASE, LevelManager._gamePhase);

        f.RunFrames(1);
        Assert.Equal(GamePhase.IDLE_PHASE, LevelManager._gamePhase);
        // The level manager comes first in the scene, the closed restaurant's opening screen after it.
        Assert.Equal(new[] { "EnableLobbyUIEvent:True", "EnableLevelCompleteUIEvent:False", "EnableResultUIEvent:False", "EnableOpenRestaurantUIEvent:True" }, f.Raised);

        f.Raised.Clear();
        // With the frame already run this stays below the half-second delay; the next 0.2 s
        // crosses it.
        f.RunSeconds(0.4f);
        Assert.Empty(f.Raised);
        f.RunSeconds(0.2f);
        Assert.Equal(new[] { "EnableRenovateButtonEvent:True" }, f.Raised);
    }

    [Theory]
    [InlineData(CafeIndex, BistroIndex)]
    [InlineData(BistroIndex, CafeIndex)] // the last scene wraps to the cafe
    [InlineData(TutorialIndex, CafeIndex)]
    public void Renovation_stores_and_loads_the_next_scene_and_clears_the_restaurant_flags(int from, int next)
    {
        using var f = new LevelTestScenes();
        // Stored to match the scene, as otherwise start-up would leave it for the stored one
        // before renovation is tried.
        f.Settings.SetInt(BuildIndex, from);
        f.Settings.SetInt(EnableOrderTaking, 1);
        f.Settings.SetInt("RestaurantOpen", 1);
        f.Settings.SetInt("TakeOrderPromptShown", 1);
        f.Load(from);
        f.RunFrames(2);
        var oldLevel = f.Level;

        oldLevel.RenovateRestaurant();
        // The two flags go at once, while the new index is written with the scene change in the
        // next frame.
        Assert.False(f.Settings.HasKey(EnableOrderTaking));
        Assert.False(f.Settings.HasKey("RestaurantOpen"));
        Assert.Equal(from, f.Store.Int(BuildIndex));

        f.RunFrames(1);
        Assert.Equal(next, f.ActiveIndex);
        Assert.Equal(next, f.Store.Int(BuildIndex));
        // The next scene has a level manager of its own, so the old one is kept above just for
        // this comparison.
        Assert.NotSame(oldLevel, f.Level);
        // The prompt was shown to the player and not to the restaurant, so this flag outlives the
        // renovation.
        Assert.Equal(1, f.Store.Int("TakeOrderPromptShown"));

        // The new restaurant starts closed and stays where renovation took it.
        f.RunFrames(3);
        Assert.Equal(next, f.ActiveIndex);
        Assert.False(f.Restaurant.restaurantOpen);
    }

    /// <summary>
    /// Orders of the same three unlocks, with each of kitchen and hot plate coming last in some of
    /// them, to show that the last one triggers whichever it is.
    /// </summary>
    public static TheoryData<string[]> UnlockOrders => new()
    {
        new[] { "kitchen", "stove", "hot plate" },
        new[] { "stove", "kitchen", "hot plate" },
        new[] { "hot plate", "stove", "kitchen" },
        new[] { "stove", "hot plate", "kitchen" },
    };

    [Theory]
    [MemberData(nameof(UnlockOrders))]
    public void Outside_the_tutorial_order_taking_is_enabled_at_the_last_of_kitchen_stove_and_hot_plate(string[] order)
    {
        using var f = new LevelTestScenes();
        f.Load(CafeIndex);
        // Lets the start-up events and the renovate delay pass first, so that Raised holds just
        // what the unlocks cause.
        f.RunSeconds(1f);
        f.Raised.Clear();

        for (int i = 0; i < order.Length; i++)
        {
            // Other units never count.
            f.StationUnitUnlockedEvent.Raise(f.CoffeeSO);
            Report(f, order[i]);
            bool last = i == order.Length - 1;
            Assert.Equal(last ? 1 : 0, f.Count("EnableOrderTakingEvent"));
            // Nothing may be stored before the third unlock, or the next start-up would enable
            // order taking too early.
            Assert.Equal(last ? 1 : (int?)null, f.Store.Int(EnableOrderTaking));
        }
    }

    /// <summary>
    /// The kitchen has an event of its own, while stove and hot plate share one and are told apart
    /// by the unit it carries.
    /// </summary>
    private static void Report(LevelTestScenes f, string what)
    {
        switch (what)
        {
            case "kitchen": f.KitchenUnlockedEvent.Raise(); break;
            case "stove": f.StationUnitUnlockedEvent.Raise(f.StoveSO); break;
            case "hot plate": f.StationUnitUnlockedEvent.Raise(f.HotPlateSO); break;
        }
    }

    [Fact]
    public void Stored_order_taking_is_enabled_again_half_a_second_after_start_up()
    {
        using var f = new LevelTestScenes();
        f.Settings.SetInt(EnableOrderTaking, 1);
        f.Load(CafeIndex);
        // Stops before the half-second delay, and the run after it ends at about 0.6 s.
        f.RunSeconds(0.4f);
        Assert.Equal(0, f.Count("EnableOrderTakingEvent"));
        f.RunSeconds(0.2f);
        Assert.Equal(1, f.Count("EnableOrderTakingEvent"));
    }

    [Fact]
    public void In_the_tutorial_the_kitchen_alone_enables_order_taking_once_after_the_prompt_delay()
    {
        using var f = new LevelTestScenes();
        f.Load(TutorialIndex);
        f.RunSeconds(1f);
        f.Raised.Clear();

        // The kitchen and both units often report together at start-up: one prompt only.
        f.KitchenUnlockedEvent.Raise();
        f.StationUnitUnlockedEvent.Raise(f.StoveSO);
        f.StationUnitUnlockedEvent.Raise(f.HotPlateSO);
        // The prompt comes 3 s after the kitchen's report: nothing at 2.9 s, both events by 3.1 s.
        f.RunSeconds(2.9f);
        Assert.Empty(f.Raised);

        f.RunSeconds(0.2f);
        Assert.Equal(new[] { "EnableOrderTakingEvent", "ShowTakeOrderPromptEvent" }, f.Raised);
        Assert.Equal(1, f.Store.Int(EnableOrderTaking));
        // The flag is set in the config and in the store, so the prompt is not repeated after a
        // restart.
        Assert.True(f.TutorialConfig._takeOrderPromptShown);
        Assert.Equal(1, f.Store.Int("TakeOrderPromptShown"));

        // Longer than another whole delay, so a second prompt started by the stove or the hot
        // plate would show up here.
        f.RunSeconds(4f);
        Assert.Equal(1, f.Count("EnableOrderTakingEvent"));
    }

    [Fact]
    public void In_the_tutorial_after_the_prompt_later_unlocks_enable_nothing_until_the_next_start_up()
    {
        using var f = new LevelTestScenes();
        // Marks the tutorial prompt as already given, which is what silences the unlocks below.
        f.Settings.SetInt("TakeOrderPromptShown", 1);
        f.Load(TutorialIndex);
        f.RunSeconds(1f);
        f.Raised.Clear();

        f.KitchenUnlockedEvent.Raise();
        f.StationUnitUnlockedEvent.Raise(f.StoveSO);
        f.StationUnitUnlockedEvent.Raise(f.HotPlateSO);
        f.RunSeconds(4f);
        Assert.Empty(f.Raised);

        // With the flag stored, a restart enables order taking through start-up, the path that
        // does not depend on the prompt.
        f.Settings.SetInt(EnableOrderTaking, 1);
        f.Level.RestartLevel();
        f.RunSeconds(1f);
        Assert.Equal(1, f.Count("EnableOrderTakingEvent"));
    }

    [Fact]
    public void Tutorial_start_up_shows_the_renovate_button_once_it_was_unlocked()
    {
        using var f = new LevelTestScenes();
        f.Settings.SetInt("RenovateBtnUnlocked", 1);
        f.Load(TutorialIndex);
        f.RunSeconds(1f);
        Assert.Equal(1, f.Count("ShowRenovateButtonEvent"));

        // The counter-check: the same flag in the cafe brings no button. The build index is stored
        // to match, so the game stays in that scene.
        using var g = new LevelTestScenes();
        g.Settings.SetInt("RenovateBtnUnlocked", 1);
        g.Settings.SetInt(BuildIndex, CafeIndex);
        g.Load(CafeIndex);
        g.RunSeconds(1f);
        Assert.Equal(0, g.Count("ShowRenovateButtonEvent"));
    }

    [Fact]
    public void Renovate_button_waits_for_every_registered_station_and_ignores_unregistered_ones()
    {
        using var f = new LevelTestScenes();
        FakeStation a = null!, b = null!, stranger = null!;
        // Set before Load, since the stations are created while the scene is built.
        f.ExtraRestaurantContent = s =>
        {
            a = s.CreateObject("Station A").AddComponent<FakeStation>();
            b = s.CreateObject("Station B").AddComponent<FakeStation>();
            stranger = s.CreateObject("Station C").AddComponent<FakeStation>();
        };
        f.Load(CafeIndex);
        f.RunFrames(1);
        // Registered after one frame, well before the half-second check, which then finds two
        // stations and leaves the button off.
        f.RegisterStationForRenovationEvent.Raise(a);
        f.RegisterStationForRenovationEvent.Raise(b);
        f.RunSeconds(1f);
        Assert.Equal(0, f.Count("EnableRenovateButtonEvent:True"));
        Assert.Equal(2, f.Level.StationsToRenovateCount);

        // Neither a station that never registered nor the second report of A may count in place of
        // B.
        f.MaxStationLevelReachedEvent.Raise(stranger);
        f.MaxStationLevelReachedEvent.Raise(a);
        f.MaxStationLevelReachedEvent.Raise(a);
        Assert.Equal(0, f.Count("EnableRenovateButtonEvent:True"));

        f.MaxStationLevelReachedEvent.Raise(b);
        // B's report empties the list, and the button comes at once without another delay.
        Assert.Equal(1, f.Count("EnableRenovateButtonEvent:True"));
        Assert.Equal(0, f.Level.StationsToRenovateCount);
    }

    [Fact]
    public void Bought_kitchen_upgrade_is_removed_from_the_shared_list_by_value()
    {
        using var f = new LevelTestScenes();
        f.Load(CafeIndex);
        f.RunFrames(1);
        var stored = new List<UpgradeData>
        {
            new("Hire", "One more employee", 1f, 100f),
            new("Speed", "Walk faster", 1.2f, 250f),
        };
        f.RegisterKitchenUpgradesForRenovation.Raise(stored);
        // The manager keeps the very list it was given, so what it removes is gone for the list's
        // owner as well.
        Assert.Same(stored, f.Level.KitchenUpgradesToRenovate);

        // A new object with equal values, so a match by reference would fail to remove it.
        f.UpdateBoughtKitchenUpgrade.Raise(new UpgradeData("Speed", "Walk faster", 1.2f, 250f));
        Assert.Single(stored);
        Assert.Equal("Hire", stored[0]._upgradeName);

        f.UpdateBoughtKitchenUpgrade.Raise(new UpgradeData("Speed", "Walk faster", 1.2f, 250f));
        // The last value is 99 and not 100, so this is a different upgrade and "Hire" stays; the
        // repeated "Speed" finds nothing left to remove.
        f.UpdateBoughtKitchenUpgrade.Raise(new UpgradeData("Hire", "One more employee", 1f, 99f));
        Assert.Single(stored);
    }

    [Fact]
    public void Arcade_start_resets_the_player_and_moves_the_camera_and_level_complete_keeps_the_phase()
    {
        using var f = new LevelTestScenes();
        f.Load(CafeIndex);
        f.RunSeconds(1f);
        var interactable = f.Active.CreateObject("Counter").AddComponent<BistroBloom.Game.Kitchen.Interactable>();
        // Gives the player an interaction to lose, so that the reset at the round's start can be
        // seen.
        f.Player.SetInteraction(interactable);
        f.AssignPlayerEvent.Raise(f.Player.transform);
        Assert.Same(f.Player, f.Level.PlayerInteractor);
        f.Raised.Clear();

        f.Level.ArcadeLevelStart();
        Assert.Equal(GamePhase.ARCADE_PHASE, LevelManager._gamePhase);
        Assert.False(f.Player.IsInteracting);
        Assert.Equal(new[] { "CheckUpgradesAndUnlocksEvent", "CameraToArcadeOrderTakingEvent" }, f.Raised);

        f.Raised.Clear();
        f.LevelCompleteEvent.Raise();
        // Input and lobby are switched off before the result is shown; the list is compared in
        // this order.
        Assert.Equal(new[] { "EnableInputEvent:False", "EnableLobbyUIEvent:False", "EnableLevelCompleteUIEvent:True" }, f.Raised);
        Assert.Equal(GamePhase.ARCADE_PHASE, LevelManager._gamePhase);

        // The receipt's restart reloads this scene, which starts idle again.
        f.LevelRestartEvent.Raise();
        // Two frames cover the reload and the new scene's first frame, in which the phase goes
        // back to idle.
        f.RunFrames(2);
        Assert.Equal(CafeIndex, f.ActiveIndex);
        Assert.Equal(GamePhase.IDLE_PHASE, LevelManager._gamePhase);
    }

    [Fact]
    public void Vibration_pops_only_when_enabled_and_the_switch_is_stored_at_once()
    {
        using var f = new LevelTestScenes();
        f.Settings.SetInt("EnableVibration", 0);
        f.Load(CafeIndex);
        f.RunFrames(1);
        Assert.False(f.Level.vibrationEnabled);
        // Start-up writes the setting back, so the stored "off" must come through as 0 and not as
        // the default.
        Assert.Equal(0, f.Store.Int("EnableVibration"));

        f.VibratePop.Raise();
        Assert.Equal(0, f.Haptics.Pops);

        f.ChangeFunctionality.Raise(true);
        // Read with no frame in between: the switch is stored when it is flipped.
        Assert.Equal(1, f.Store.Int("EnableVibration"));
        f.VibratePop.Raise();
        Assert.Equal(1, f.Haptics.Pops);
    }

    [Fact]
    public void Vibration_defaults_on_and_start_up_stores_it()
    {
        using var f = new LevelTestScenes();
        f.Load(CafeIndex);
        f.RunFrames(1);
        // No setting is stored beforehand, so both the value and its 1 in the store come from the
        // default.
        Assert.True(f.Level.vibrationEnabled);
        Assert.Equal(1, f.Store.Int("EnableVibration"));
    }

    [Fact]
    public void Assigning_a_transform_without_an_interactor_keeps_the_player_and_warns()
    {
        using var f = new LevelTestScenes();
        f.Load(CafeIndex);
        f.RunFrames(1);
        // A valid player comes first, so that the failed assignment has something it could wrongly
        // replace.
        f.AssignPlayerEvent.Raise(f.Player.transform);
        f.AssignPlayerEvent.Raise(f.Interior.transform);
        Assert.Same(f.Player, f.Level.PlayerInteractor);
        Assert.Contains(f.Warnings, w => w.Contains("no Interactor"));
    }
}
