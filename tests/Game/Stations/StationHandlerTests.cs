/*
 * Runs whole stations in a test scene: restoring saved units, unlocking, paid upgrades, free unit
 * jumps, purchase offers and progress reports. A StationSpec describes the station and, through
 * Stored, the record saved beforehand; Load builds the scene and Start sets it going, so flags set
 * between the two are in place when the station starts. Raised lists the events as text in the
 * order they came, often with a payload after a colon, and Deducted lists the coin charges. Some
 * tests clear Raised first, to drop the events of the start before checking exact sequences.
 */
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Stations;

public class StationHandlerTests
{
    /// <summary>
    /// Reads the record back from the settings store, so a check on it covers what was saved, not
    /// what the handler holds in memory. A record of that name must exist, since the result is used
    /// without a null check.
    /// </summary>
    private static StationStoredData Stored(string name, TestHost t) =>
        Serializer.Load<StationStoredData>(t.Host.Settings, t.Log, name)!;

    /// <summary>
    /// The working units are the smaller of the two counts: with 3 unlocked and 5 unpacked, 3 work;
    /// with 3 and 1, one works and two stay in their crates.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 1, 1)]
    public void Restores_the_stored_units_at_their_spawn_positions_with_the_unpacked_count_clamped(int unlocked, int unpacked, int working)
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Stored = StationSpec.Record(locked: false, level: 3, unlocked: unlocked, unpacked: unpacked, reward: 20, upgradeCost: 135),
        });
        var s = f.Station;
        f.Start();

        Assert.Equal(unlocked, s.Units.Count);
        for (int i = 0; i < unlocked; i++)
        {
            // Unit i stands at spawn point i, and the working units come first. The expected
            // record holds counts, not which unit was unpacked, so restoring fills from the front.
            Assert.Equal(s.SpawnPoints[i].position, s.Units[i].transform.position);
            Assert.Equal(s.SpawnPoints[i].rotation, s.Units[i].transform.rotation);
            var unit = s.Unit(i);
            bool works = i < working;
            Assert.Equal(works ? UnitState.IDLE : UnitState.LOCKED, unit.GetState());
            Assert.Equal(works, unit._bodyGO!.activeSelf);
            Assert.Equal(!works, unit._crateGO!.activeSelf);
            Assert.Equal(!works, unit._unlockUnitButtonGO!.activeSelf);
            Assert.Same(s.Handler, s.FoodUnit(i).Station);
            Assert.Same(s.Order, s.FoodUnit(i).Order);
        }
        Assert.Equal(Math.Min(unpacked, unlocked), s.Handler._stationConfig._storedData.UnpackedUnitCount);

        // Restoring counts, saves and plays nothing; the station is announced as unlocked.
        Assert.DoesNotContain("PlaySFX:UnlockUnit", f.Raised);
        // The clamp applies to the record in memory. In the first row that record says 3 while the
        // store still says 5, because restoring does not save.
        Assert.Equal(unpacked, Stored("Coffee", t).UnpackedUnitCount);
        Assert.Equal(20, s.Order!._currReward);
        Assert.Equal(1, f.Count("StationUnlockedEvent:Coffee"));
        Assert.Equal(1, f.Count("ShowStationUnlockUIEvent"));
        Assert.True(s.Canvas.activeSelf);
        Assert.True(s.UpgradePanelButton.activeSelf);
        Assert.False(s.UnlockPanelButton.activeSelf);
        // Only a station whose single unit comes back announces its dish.
        Assert.Equal(unlocked == 1 && working == 1 ? 1 : 0, f.Count("StationUnitUnlockedEvent:Coffee"));
        // The marker waits where the next unit will appear.
        Assert.Equal(s.SpawnPoints[Math.Min(unlocked, 2)].position, s.Marker.position);
    }

    [Fact]
    public void A_first_run_stores_the_editor_record_and_a_locked_station_waits_for_its_unlock()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec());
        var s = f.Station;
        // Checked between Load and Start: the editor record is in the store before the station has
        // started.
        Assert.True(t.Host.Settings.HasKey("Coffee"));
        f.Start();

        Assert.True(s.Handler.StationLocked);
        Assert.Equal(0, s.Handler.StationLevel);
        Assert.Empty(s.Units);
        Assert.False(s.Canvas.activeSelf);
        Assert.True(s.UnlockPanelButton.activeSelf);
        Assert.False(s.UpgradePanelButton.activeSelf);
        Assert.Equal(s.SpawnPoints[0].position, s.Marker.position);
        Assert.Empty(f.Deducted);
        Assert.DoesNotContain("StationUnlockedEvent:Coffee", f.Raised);
        // Index 2 is the upgrade cost, still at its starting 40 because no step has run.
        Assert.Equal(40, Stored("Coffee", t)._stats[2].GetValue());
    }

    [Fact]
    public void Unlock_and_paid_upgrades_through_the_unit_unlock_levels_spawn_units_and_double_the_reward_growth()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec());
        var s = f.Station;
        var h = s.Handler;
        f.Start();
        f.Raised.Clear();

        // One call does several things: it charges 25, sets the starting reward of 4, then takes
        // the free step to level 1, giving 4 × 1.25 = 5 and 40 × 1.5 = 60. Level 1 is a unit
        // level, so the first unit arrives in its crate and the marker moves on to the next point.
        h.UnlockStation();
        Assert.Equal(new[] { 25f }, f.Deducted);
        Assert.Equal((1, 5f, 60f), (h.StationLevel, h.ItemReward, h.UpgradeCost));
        Assert.Single(s.Units);
        Assert.Equal(UnitState.LOCKED, s.Unit(0).GetState());
        Assert.Equal(s.SpawnPoints[1].position, s.Marker.position);
        Assert.True(s.UpgradePanelButton.activeSelf);
        Assert.False(s.UnlockPanelButton.activeSelf);
        Assert.Equal(new[]
        {
            "DeductCoinsEvent:25", "PlaySFX:RewardBonus", "CheckKitchenUpgradesButtonVisibilityEvent:Coffee",
            "StationUnlockedEvent:Coffee", "UpgradeCoinsEvent", "PlaySFX:UIOpenClose", "ShowStationUnlockUIEvent",
        }, f.Raised);
        Assert.Equal(5, s.Order!._currReward);

        // Level 2 is no unit level: the reward grows once, 5 × 1.25 = 6.25 to 6, and no unit is
        // added.
        h.UpgradeStation();
        Assert.Equal((2, 6f, 90f), (h.StationLevel, h.ItemReward, h.UpgradeCost));
        Assert.True(s.CoinBurst.activeSelf);

        f.Raised.Clear();
        // The normal step comes first, 6 × 1.25 = 7.5 to the even 8, and the bonus then works on
        // that rounded value.
        h.UpgradeStation();
        // Level 3 gains the second unit and the bonus: 8 × 1.25 × 2.
        Assert.Equal((3, 20f, 135f), (h.StationLevel, h.ItemReward, h.UpgradeCost));
        Assert.Equal(2, s.Units.Count);
        Assert.Equal(s.SpawnPoints[2].position, s.Marker.position);
        Assert.Equal(new[] { "DeductCoinsEvent:90", "PlaySFX:RewardBonus" }, f.Raised);

        // The cost rounds half to even too: 135 × 1.5 = 202.5 becomes 202, which later grows to
        // 303. The reward is back to a single step, 20 × 1.25 = 25.
        h.UpgradeStation();
        Assert.Equal((4, 25f, 202f), (h.StationLevel, h.ItemReward, h.UpgradeCost));
        Assert.DoesNotContain(f.Raised, r => r.StartsWith("MaxStationLevelReachedEvent"));

        h.UpgradeStation();
        // Top level: the third unit, 31 × 1.25 × 2 = 77.5 to the even 78, the maximum reported.
        Assert.Equal((5, 78f, 303f), (h.StationLevel, h.ItemReward, h.UpgradeCost));
        Assert.Equal(3, s.Units.Count);
        Assert.Equal(78, s.Order._currReward);
        Assert.Equal(1, f.Count("MaxStationLevelReachedEvent:Coffee"));
        Assert.Equal(2, f.Count("PlaySFX:RewardBonus")); // levels 3 and 5, since the unlock

        // At the top level the call does nothing: no sixth charge, no change in level or reward,
        // and no second report of the maximum.
        h.UpgradeStation();
        Assert.Equal(new[] { 25f, 60f, 90f, 135f, 202f }, f.Deducted);
        Assert.Equal((5, 78f), (h.StationLevel, h.ItemReward));
        Assert.Equal(1, f.Count("MaxStationLevelReachedEvent:Coffee"));

        // Every step was saved.
        var stored = Stored("Coffee", t);
        // Unpacked is 0 because no crate was opened; spawning a unit raises just the unlocked
        // count.
        Assert.Equal((false, 5, 3, 0), (stored.StationLocked, stored.StationLevel, stored.UnlockedUnitCount, stored.UnpackedUnitCount));
        Assert.Equal(78, stored._stats[0].GetValue());
    }

    [Fact]
    public void Unit_levels_beyond_the_spawn_positions_still_play_the_bonus_and_double_the_reward_growth()
    {
        using var t = new TestHost();
        // Both spawn points are taken at level 4, so unit level 5 has no place for a third unit.
        // The unlocked count must stay 2, yet the sound, the bonus and the report of the maximum
        // still follow.
        var f = new StationTestScene(t).Load(new StationSpec
        {
            SpawnPositions = 2,
            Stored = StationSpec.Record(locked: false, level: 4, unlocked: 2, unpacked: 2, reward: 20, upgradeCost: 100),
        });
        var s = f.Station;
        f.Start();
        f.Raised.Clear();

        s.Handler.UpgradeStation();

        Assert.Equal(2, s.Units.Count);
        Assert.Equal(2, s.Handler._stationConfig._storedData.UnlockedUnitCount);
        // 20 × 1.25 = 25, then the bonus 25 × 1.25 × 2 = 62.5 to the even 62.
        Assert.Equal(62, s.Reward);
        Assert.Equal(1, f.Count("PlaySFX:RewardBonus"));
        Assert.Equal(1, f.Count("MaxStationLevelReachedEvent:Coffee"));
    }

    [Fact]
    public void A_second_unlock_of_an_unlocked_station_charges_nothing_and_keeps_its_level()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec());
        var s = f.Station;
        f.Start();
        s.Handler.UnlockStation();
        s.Handler.UpgradeStation();

        // The repeated call warns and stops there. Without that guard it would charge 25 again and
        // start the levels over.
        s.Handler.UnlockStation();

        Assert.Equal(new[] { 25f, 60f }, f.Deducted);
        Assert.Equal(2, s.Handler.StationLevel);
        Assert.Single(s.Units);
        Assert.Contains(t.Warnings, w => w.Contains("already unlocked"));
    }

    [Fact]
    public void A_station_unlocked_at_the_start_of_the_level_is_charged_and_stands_at_level_one_with_its_unit()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec { UnlockAtStart = true });
        var s = f.Station;
        // Start performs the unlock itself here, with the usual charge of 25 and the free step to
        // level 1. The unit still arrives in a crate, unlike the table in the next test.
        f.Start();

        Assert.False(s.Handler.StationLocked);
        Assert.Equal(1, s.Handler.StationLevel);
        Assert.Equal(new[] { 25f }, f.Deducted);
        Assert.Single(s.Units);
        Assert.Equal(UnitState.LOCKED, s.Unit(0).GetState());
        Assert.True(s.Canvas.activeSelf);
        Assert.True(s.UpgradePanelButton.activeSelf);
        Assert.Equal(1, f.Count("StationUnlockedEvent:Coffee"));
    }

    [Fact]
    public void Tables_unlocked_at_the_start_of_the_level_are_unpacked_and_announced_free()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec { Name = "Tables", Table = true, Levels = new() { 1, 2, 3 }, UnlockAtStart = true });
        var s = f.Station;
        f.Start();

        Assert.Single(s.Units);
        // The table is out of its crate without an UnlockUnit call from the test, and it is
        // counted as unpacked as well.
        Assert.Equal(UnitState.IDLE, s.Unit(0).GetState());
        Assert.Equal(1, f.Count("FreeTableUnitEvent:Table1"));
        Assert.Equal(1, f.Count("PlaySFX:UnlockUnit"));
        Assert.Equal(1, s.Handler._stationConfig._storedData.UnpackedUnitCount);
    }

    [Fact]
    public void Only_the_first_unit_of_a_food_station_announces_its_dish_and_each_unpacking_is_counted()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec());
        var s = f.Station;
        f.Start();
        s.Handler.UnlockStation();

        s.Unit(0).UnlockUnit();
        Assert.Equal(UnitState.IDLE, s.Unit(0).GetState());
        Assert.True(s.Unit(0)._bodyGO!.activeSelf);
        Assert.False(s.Unit(0)._crateGO!.activeSelf);
        Assert.False(s.Unit(0)._unlockUnitButtonGO!.activeSelf);
        Assert.True(s.Unit(0)._cloudBurstFXGO!.activeSelf);
        Assert.Equal(1, f.Count("StationUnitUnlockedEvent:Coffee"));
        Assert.Equal(1, f.Count("ManageFreeEmployeesEvent"));
        Assert.Equal(1, f.Count("PlaySFX:UnlockUnit"));

        // Two paid upgrades take the station from level 1 to 3, the next unit level, where the
        // second unit appears. Its unpacking is counted and raises the employee event, but the
        // dish is not announced again.
        s.Handler.UpgradeStation();
        s.Handler.UpgradeStation();
        s.Unit(1).UnlockUnit();
        Assert.Equal(1, f.Count("StationUnitUnlockedEvent:Coffee"));
        Assert.Equal(2, f.Count("ManageFreeEmployeesEvent"));
        Assert.Equal(2, Stored("Coffee", t).UnpackedUnitCount);
    }

    [Fact]
    public void A_unit_that_unlocks_on_spawn_works_at_once()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec { UnlockOnInit = true });
        var s = f.Station;
        f.Start();

        // The test makes no UnlockUnit call: with UnlockOnInit the unit opens itself while the
        // station unlocks, and the opening is announced and saved like one done by hand.
        s.Handler.UnlockStation();

        Assert.Equal(UnitState.IDLE, s.Unit(0).GetState());
        Assert.Equal(1, f.Count("StationUnitUnlockedEvent:Coffee"));
        Assert.Equal(1, Stored("Coffee", t).UnpackedUnitCount);
    }

    /// <summary>
    /// The fraction of unitCount is dropped: 2.7 gives two jumps, level 1 to 3, and 0.9 gives none.
    /// A count beyond the list stops at the top, so 10 ends at level 4.
    /// </summary>
    [Theory]
    [InlineData(2.7f, true, 3)]
    [InlineData(0.9f, true, 1)]
    [InlineData(10f, true, 4)]
    [InlineData(1f, false, 2)]
    public void UnlockNextUnit_jumps_through_the_unit_levels_and_unpacks_tables_when_asked(float unitCount, bool unpackAfterSpawning, int expectedLevel)
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Name = "Tables",
            Table = true,
            Levels = new() { 1, 2, 3, 4 },
            SpawnPositions = 4,
            UnlockUnitAfterSpawning = unpackAfterSpawning,
            Stored = StationSpec.Record(locked: false, level: 1, unlocked: 1, unpacked: 1, reward: 0, upgradeCost: 60),
        });
        var s = f.Station;
        f.Start();
        f.Raised.Clear();

        s.Handler.UnlockNextUnit(unitCount);

        Assert.Equal(expectedLevel, s.Handler.StationLevel);
        Assert.Equal(expectedLevel, s.Units.Count);
        // Jumps are free and leave the upgrade cost where it was; a paid step would have charged
        // 60 and raised it.
        Assert.Equal(60, s.Handler.UpgradeCost);
        Assert.Empty(f.Deducted);
        for (int i = 1; i < s.Units.Count; i++)
            Assert.Equal(unpackAfterSpawning ? UnitState.IDLE : UnitState.LOCKED, s.Unit(i).GetState());
        Assert.Equal(unpackAfterSpawning ? expectedLevel - 1 : 0, f.Raised.Count(r => r.StartsWith("FreeTableUnitEvent")));
        Assert.Equal(expectedLevel - 1, f.Count("PlaySFX:RewardBonus"));
        // The top level reached by jumps counts for renovation like a paid one.
        Assert.Equal(expectedLevel == 4 ? 1 : 0, f.Count("MaxStationLevelReachedEvent:Tables"));
        var stored = Stored("Tables", t);
        Assert.Equal((expectedLevel, expectedLevel), (stored.StationLevel, stored.UnlockedUnitCount));
    }

    [Fact]
    public void UnlockNextUnit_leaves_a_station_between_unit_levels_where_it_is()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Stored = StationSpec.Record(locked: false, level: 2, unlocked: 1, unpacked: 1),
        });
        var s = f.Station;
        f.Start();

        // The unit levels are 1, 3 and 5, so level 2 is not on the list and even a request for two
        // units changes nothing.
        s.Handler.UnlockNextUnit(2);

        Assert.Equal(2, s.Handler.StationLevel);
        Assert.Single(s.Units);
    }

    [Fact]
    public void UnlockNextUnit_adds_the_reward_bonus_from_the_second_unit_on()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Stored = StationSpec.Record(locked: false, level: 1, unlocked: 1, unpacked: 1, reward: 8),
        });
        var s = f.Station;
        f.Start();

        // Jumps from level 1 straight to 3. The reward gets the bonus step alone, 8 × 1.25 × 2 =
        // 20, with no ordinary growth for the levels passed.
        s.Handler.UnlockNextUnit(1);

        Assert.Equal(3, s.Handler.StationLevel);
        Assert.Equal(20, s.Reward);
        Assert.Equal(20, s.Order!._currReward);
    }

    [Fact]
    public void GetFreeUnit_reserves_working_units_in_spawn_order_and_never_one_in_its_crate()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Stored = StationSpec.Record(locked: false, level: 5, unlocked: 3, unpacked: 2),
        });
        var s = f.Station;
        f.Start();

        // A call both finds and reserves: it returns the first idle unit and marks it occupied, so
        // a second call gets the next. With both taken the result is null, since unit 2 is still
        // in its crate. ResetUnit makes a unit available again, and it is found first by its place
        // in the order.
        Assert.Same(s.FoodUnit(0), s.Handler.GetFreeUnit());
        Assert.Equal(UnitState.OCCUPIED, s.Unit(0).GetState());
        Assert.Same(s.FoodUnit(1), s.Handler.GetFreeUnit());
        Assert.Null(s.Handler.GetFreeUnit());
        Assert.Equal(UnitState.LOCKED, s.Unit(2).GetState());

        s.Unit(0).ResetUnit();
        Assert.Same(s.FoodUnit(0), s.Handler.GetFreeUnit());
    }

    /// <summary>
    /// Coins equal to the cost are enough: 60 for a cost of 60 brings the offer, 59 does not. In
    /// the arcade phase even 1000 coins bring none.
    /// </summary>
    [Theory]
    [InlineData(false, 59f, false)]
    [InlineData(false, 60f, true)]
    [InlineData(true, 1000f, false)]
    public void Upgrade_is_offered_while_the_coins_cover_its_cost_and_never_in_the_arcade_phase(bool arcade, float coins, bool offered)
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Stored = StationSpec.Record(locked: false, level: 1, unlocked: 1, unpacked: 1, upgradeCost: 60),
        });
        var s = f.Station;
        f.Start();
        // The phase is static and outlives the test, so the old value is kept and put back in a
        // finally block; an exception in CheckUpgrade would otherwise leave the changed phase to
        // later tests.
        var phase = LevelManager._gamePhase;
        try
        {
            LevelManager._gamePhase = arcade ? GamePhase.ARCADE_PHASE : GamePhase.IDLE_PHASE;
            s.Handler.CheckUpgrade(coins);
        }
        finally
        {
            LevelManager._gamePhase = phase;
        }
        Assert.Equal(offered, s.UpgradeAvailable.activeSelf);
        Assert.Equal(offered, s.UpgradeButton.interactable);
    }

    [Theory]
    [InlineData(false, 24f, false)]
    [InlineData(false, 25f, true)]
    [InlineData(true, 1000f, false)]
    public void Unlock_is_offered_while_the_coins_cover_it_and_never_in_the_arcade_phase(bool arcade, float coins, bool offered)
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec());
        var s = f.Station;
        f.Start();
        var phase = LevelManager._gamePhase;
        try
        {
            LevelManager._gamePhase = arcade ? GamePhase.ARCADE_PHASE : GamePhase.IDLE_PHASE;
            s.Handler.CheckUnlock(coins);
        }
        finally
        {
            LevelManager._gamePhase = phase;
        }
        Assert.Equal(offered, s.UnlockAvailable.activeSelf);
        Assert.Equal(offered, s.UnlockButton.interactable);
    }

    [Fact]
    public void An_unlocked_station_ignores_the_unlock_affordability()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Stored = StationSpec.Record(locked: false, level: 1, unlocked: 1, unpacked: 1),
        });
        var s = f.Station;
        f.Start();
        s.UnlockAvailable.SetActive(true);

        s.Handler.CheckUnlock(1000);

        Assert.True(s.UnlockAvailable.activeSelf);
    }

    [Fact]
    public void The_juice_station_reports_level_progression_around_each_paid_upgrade()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec { Name = "Juice", Juice = true, ProgressionOffset = 10 });
        var s = f.Station;
        f.Start();

        // The free step to level 1 is not reported. The paid step from 1 to 2 then completes 10 +
        // 1 = 11 and starts 10 + 2 = 12, with ProgressionOffset added to both.
        s.Handler.UnlockStation();
        Assert.DoesNotContain(f.Raised, r => r.Contains("ProgressionEvent"));

        s.Handler.UpgradeStation();
        Assert.Equal(new[] { "LevelCompleteProgressionEvent:11", "LevelStartProgressionEvent:12" },
            f.Raised.Where(r => r.Contains("ProgressionEvent")));
    }

    [Fact]
    public void Other_stations_and_tables_report_no_progression()
    {
        using var t = new TestHost();
        // A food station that is not the juice one, and a table. Both start unlocked at level 1
        // with one unpacked unit, so the upgrades below are ordinary paid steps.
        var f = new StationTestScene(t).Load(
            new StationSpec { Stored = StationSpec.Record(false, 1, 1, 1) },
            new StationSpec { Name = "Tables", Table = true, Stored = StationSpec.Record(false, 1, 1, 1) });
        f.Start();

        f.Stations[0].Handler.UpgradeStation();
        f.Stations[1].Handler.UpgradeStation();

        Assert.DoesNotContain(f.Raised, r => r.Contains("ProgressionEvent"));
    }

    [Fact]
    public void An_upgrade_past_level_14_in_the_tutorial_shows_the_renovate_prompt_once()
    {
        using var t = new TestHost();
        // The levels 1 and 20 keep the top far off, so steps around 14 are not refused at the
        // maximum and add no unit.
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Levels = new() { 1, 20 },
            SpawnPositions = 2,
            Stored = StationSpec.Record(locked: false, level: 13, unlocked: 1, unpacked: 1),
        });
        f.GameSettings._tutorialOn = true;
        var s = f.Station;
        f.Start();

        s.Handler.UpgradeStation();
        Assert.Equal(0, f.Count("ShowRenovatePromptEvent"));

        // Reaching 14 was not enough; the step from 14 to 15 brings the prompt. The flags are set
        // in the configuration and in the store, and the step to 16 stays silent.
        s.Handler.UpgradeStation();
        Assert.Equal(1, f.Count("ShowRenovatePromptEvent"));
        Assert.True(f.TutorialConfig._renovatePromptShown);
        Assert.True(f.TutorialConfig._renovateBtnUnlocked);
        Assert.Equal(1, t.Host.Settings.GetInt(StoreKeys.RENOVATE_PROMPT, 0));
        Assert.Equal(1, t.Host.Settings.GetInt(StoreKeys.RENOVATE_BTN_UNLOCKED, 0));

        s.Handler.UpgradeStation();
        Assert.Equal(1, f.Count("ShowRenovatePromptEvent"));
    }

    [Fact]
    public void No_renovate_prompt_outside_the_tutorial()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Levels = new() { 1, 20 },
            SpawnPositions = 2,
            Stored = StationSpec.Record(locked: false, level: 14, unlocked: 1, unpacked: 1),
        });
        f.Start();

        f.Station.Handler.UpgradeStation();

        Assert.Equal(0, f.Count("ShowRenovatePromptEvent"));
        Assert.False(f.TutorialConfig._renovatePromptShown);
    }

    [Fact]
    public void Clearing_the_station_data_lets_the_next_load_start_from_the_editor_record()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Stored = StationSpec.Record(locked: false, level: 3, unlocked: 2, unpacked: 2),
        });
        f.Start();

        f.Station.Handler.ClearStationData();
        Assert.False(t.Host.Settings.HasKey("Coffee"));

        // Same host, so the same store: if the key were still there, the new scene would restore
        // level 3 and two units. The locked station shows that it fell back to the editor record.
        var reloaded = new StationTestScene(t).Load(new StationSpec());
        reloaded.Start();
        Assert.True(reloaded.Station.Handler.StationLocked);
        Assert.Empty(reloaded.Station.Units);
    }

    [Fact]
    public void The_station_canvas_follows_the_show_and_hide_requests()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec(), new StationSpec { Name = "Tea" });
        f.Start();
        var coffee = f.Stations[0];
        var tea = f.Stations[1];

        // The order decides: another station's order leaves this canvas hidden, its own shows it.
        // The hide and show calls further down take no order to compare.
        coffee.Handler.ShowFistStationUnlockUI(tea.Order!);
        Assert.False(coffee.Canvas.activeSelf);
        coffee.Handler.ShowFistStationUnlockUI(coffee.Order!);
        Assert.True(coffee.Canvas.activeSelf);
        coffee.Handler.HideStationUnlockUI();
        Assert.False(coffee.Canvas.activeSelf);
        coffee.Handler.ShowStationUnlockUI();
        Assert.True(coffee.Canvas.activeSelf);
    }

    [Fact]
    public void Kitchen_upgrades_raise_the_production_rate_within_its_bounds_and_the_reward()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Stored = StationSpec.Record(locked: false, level: 1, unlocked: 1, unpacked: 1, reward: 8, prodRate: 0.5f),
        });
        var s = f.Station;
        f.Start();

        // The first step gives 0.5 × 1.3 × 2 = 1.3. The second would give 1.3 × 1.3 × 2 = 3.38 and
        // is cut to the upper bound of 2.
        s.Handler.UpgradeProdRate(2);
        Assert.Equal(1.3f, s.Handler.ProdRate, 5);
        s.Handler.UpgradeProdRate(2);
        Assert.Equal(2f, s.Handler.ProdRate);

        s.Handler.UpgradeReward(2);
        Assert.Equal(20, s.Reward);
        Assert.Equal(20, s.Order!._currReward);
    }
}
