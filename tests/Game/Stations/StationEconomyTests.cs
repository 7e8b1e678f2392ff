/*
 * Pins down the money arithmetic of a station's configuration, apart from any scene: how stats
 * grow, how coins are charged and what is saved. Most tests bind a configuration to an in-memory
 * store and log and call it directly; deductions arrive through an event and are collected in a
 * list. A paid upgrade charges the current cost before that cost grows, so the order of unlock,
 * free step and paid steps decides the expected numbers.
 */
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Game.Stations;

public class StationEconomyTests
{
    /// <summary>
    /// The configuration looks stats up by these strings, and whether a value is rounded depends on
    /// them as well.
    /// </summary>
    private const string Reward = "Reward";
    private const string ProdRate = "ProdRate";
    private const string UpgradeCost = "UpgradeCost";

    /// <summary>A station bound to its own in-memory store, with the coin deductions it raised recorded.</summary>
    private sealed class Station
    {
        public readonly Log Log = new();
        public readonly SettingsStore Store;
        public readonly FloatEvent Deduct = new();
        public readonly List<float> Deducted = new();
        public readonly StationConfig Config;

        /// <summary>
        /// Passing in another station's store gives a second configuration the same saved data,
        /// which is how the tests check a reload.
        /// </summary>
        public Station(StationConfig config, SettingsStore? store = null)
        {
            Store = store ?? SettingsStore.InMemory(Log);
            Config = config;
            Config._deductCoinsEvent = Deduct;
            Deduct.AddListener(Deducted.Add);
            Config.Bind(Store, Log);
        }
    }

    /// <summary>
    /// The sum of the item costs is the base of the reward: Order(3, 1) yields 4 on unlocking,
    /// Order() yields 0.
    /// </summary>
    private static OrderSO Order(params float[] rewardCosts)
    {
        var order = new OrderSO { name = "Dish" };
        foreach (var cost in rewardCosts) order._orderItemSOList.Add(new ItemSO { rewardCost = cost });
        return order;
    }

    /// <summary>The station of the worked example: items worth 3 and 1, reward growth 1.25, upgrade cost 40 growing by 1.5.</summary>
    private static StationConfig ExampleConfig() => new()
    {
        _stationName = "Coffee",
        _unlockCost = 25,
        _orderSO = Order(3, 1),
        _levelToUnlockUnits = new() { 1, 3, 5 },
        _storedData = new StationStoredData
        {
            _stationLocked = true,
            _stats = new()
            {
                new StationStats(Reward, 0, 1.25f),
                new StationStats(ProdRate, 0.5f, 1.3f),
                new StationStats(UpgradeCost, 40, 1.5f),
            },
        },
    };

    /// <summary>
    /// The result is value × rate × multiplier. Reward and UpgradeCost are then rounded to whole
    /// coins, with halves going to the even neighbour: 6.5 becomes 6 and 7.5 becomes 8. ProdRate
    /// keeps its fraction, so 6.5 stays 6.5.
    /// </summary>
    [Theory]
    [InlineData(Reward, 6.5f, 1f, 1f, 6f)]
    [InlineData(Reward, 7.5f, 1f, 1f, 8f)]
    [InlineData(Reward, -2.5f, 1f, 1f, -2f)]
    [InlineData(UpgradeCost, 5f, 1.25f, 1f, 6f)] // 6.25
    [InlineData(UpgradeCost, 2.5f, 1f, 1f, 2f)]
    [InlineData(Reward, 8f, 1.25f, 2f, 20f)]
    [InlineData(ProdRate, 0.5f, 1.3f, 1f, 0.65f)]
    [InlineData(ProdRate, 6.5f, 1f, 1f, 6.5f)]
    public void Growth_step_multiplies_by_rate_and_multiplier_and_rounds_coin_stats_half_to_even(
        string name, float value, float rate, float multiplier, float expected)
    {
        var stat = new StationStats(name, value, rate);
        // The first argument has no influence on the expected results; value, rate and multiplier
        // alone give them.
        stat.UpgradeStat(7, multiplier);
        Assert.Equal(expected, stat.GetValue());
    }

    [Fact]
    public void Worked_example_unlock_then_two_upgrades_then_the_unit_bonus()
    {
        var s = new Station(ExampleConfig());
        var c = s.Config;

        // What the handler does on a purchase: level 0, unlock, then the free level-1 step.
        c._storedData.SetLevel(0);
        c.UnlockStation();
        Assert.Equal(new[] { 25f }, s.Deducted);
        Assert.False(c._storedData.StationLocked);
        Assert.Equal(4, c.GetStatValue(Reward));
        // The free step raises level and stats without a charge: reward 4 × 1.25 = 5, cost 40 ×
        // 1.5 = 60.
        c.UpgradeStation(false);
        Assert.Equal((1, 5f, 60f), (c._storedData.StationLevel, c.GetStatValue(Reward), c.GetStatValue(UpgradeCost)));
        Assert.Equal(new[] { 25f }, s.Deducted);

        // Charges 60, the cost before growth, and then raises it to 90. The reward 5 × 1.25 = 6.25
        // rounds to 6; the step after this gives 7.5, which goes to 8.
        c.UpgradeStation(true);
        Assert.Equal(new[] { 25f, 60f }, s.Deducted);
        Assert.Equal((2, 6f, 90f), (c._storedData.StationLevel, c.GetStatValue(Reward), c.GetStatValue(UpgradeCost)));
        Assert.Equal(6, c._orderSO!._currReward);

        c.UpgradeStation(true);
        Assert.Equal(new[] { 25f, 60f, 90f }, s.Deducted);
        Assert.Equal((3, 8f, 135f), (c._storedData.StationLevel, c.GetStatValue(Reward), c.GetStatValue(UpgradeCost)));

        // Grows the reward alone, 8 × 1.25 × 2 = 20; the level and the upgrade cost are left as
        // they are.
        c.UpgradeSingleStat(Reward, 2);
        Assert.Equal(20, c.GetStatValue(Reward));
        Assert.Equal(20, c._orderSO._currReward);
        Assert.Equal(135, c.GetStatValue(UpgradeCost));

        // Every step saved the record: a fresh configuration reads the same station back.
        var reloaded = new Station(ExampleConfig(), s.Store).Config;
        reloaded.LoadData();
        Assert.Equal((3, false), (reloaded._storedData.StationLevel, reloaded._storedData.StationLocked));
        Assert.Equal(20, reloaded.GetStatValue(Reward));
        // The base value keeps the 4 set on unlocking, while the current value has grown to 20.
        Assert.Equal(4, reloaded._storedData._stats[0].BaseValue);
        Assert.Equal(135, reloaded.GetStatValue(UpgradeCost));
    }

    [Fact]
    public void Station_upgrade_never_changes_the_production_rate()
    {
        var s = new Station(ExampleConfig());
        for (int i = 0; i < 4; i++) s.Config.UpgradeStation(true);
        Assert.Equal(0.5f, s.Config.GetStatValue(ProdRate));
    }

    /// <summary>
    /// The result is held between 0.05 and 2: 0.1 × 1 × 0.1 = 0.01 is lifted to 0.05, and 1.9 × 1.1
    /// = 2.09 is cut to 2. In between it stays unrounded, as with 0.5 × 1.3 × 1.5 = 0.975.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0.1f, 0.05f)]
    [InlineData(0.05f, 1f, 0.5f, 0.05f)]
    [InlineData(1.5f, 1f, 2f, 2f)]
    [InlineData(1.9f, 1.1f, 1f, 2f)]
    [InlineData(1f, 1.2f, 1f, 1.2f)]
    [InlineData(0.5f, 1.3f, 1.5f, 0.975f)]
    public void Production_rate_upgrade_applies_growth_and_multiplier_within_its_bounds(
        float rate, float growth, float multiplier, float expected)
    {
        var s = new Station(new StationConfig
        {
            _storedData = new StationStoredData { _stats = new() { new StationStats(ProdRate, rate, growth) } },
        });
        s.Config.UpgradeSingleStat(ProdRate, multiplier);
        Assert.Equal(expected, s.Config.GetStatValue(ProdRate), 6);
    }

    [Fact]
    public void Single_stat_upgrade_of_the_reward_rounds_and_reaches_the_order()
    {
        var s = new Station(ExampleConfig());
        s.Config._storedData._stats[0].SetValue(5);
        s.Config.UpgradeSingleStat(Reward, 1.5f); // 5 × 1.25 × 1.5 = 9.375
        Assert.Equal(9, s.Config.GetStatValue(Reward));
        Assert.Equal(9, s.Config._orderSO!._currReward);
        Assert.Empty(s.Deducted);
    }

    /// <summary>
    /// The starting cost of 40 is not charged: the free step has raised it to 60 before the first
    /// payment.
    /// </summary>
    [Fact]
    public void First_paid_upgrade_charges_the_cost_already_grown_by_the_free_step()
    {
        var s = new Station(ExampleConfig());
        s.Config.UnlockStation();
        s.Config.UpgradeStation(false);
        s.Config.UpgradeStation(true);
        Assert.Equal(new[] { 25f, 60f }, s.Deducted);
    }

    /// <summary>
    /// The last entry of the list is the limit and is included: level 5 passes, level 6 does not.
    /// An empty list refuses at both levels tried here.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, false)]
    [InlineData(new int[0], 3, false)]
    [InlineData(new[] { 1, 3, 5 }, 1, true)]
    [InlineData(new[] { 1, 3, 5 }, 5, true)]
    [InlineData(new[] { 1, 3, 5 }, 6, false)]
    public void Unit_unlock_is_possible_up_to_the_top_level(int[] levels, int level, bool expected)
    {
        var config = new StationConfig { _levelToUnlockUnits = levels.ToList() };
        config._storedData.SetLevel(level);
        Assert.Equal(expected, config.TryUnlockingUnit());
    }

    [Fact]
    public void Stats_of_the_same_name_all_grow_and_the_first_is_read()
    {
        var s = new Station(new StationConfig
        {
            _storedData = new StationStoredData
            {
                _stats = new() { new StationStats(UpgradeCost, 10, 2), new StationStats(UpgradeCost, 100, 3) },
            },
        });
        // Both entries grow by their own rate, 10 × 2 = 20 and 100 × 3 = 300, but a lookup by name
        // returns the first.
        s.Config.UpgradeStation(false);
        Assert.Equal(20, s.Config.GetStatValue(UpgradeCost));
        Assert.Equal(300, s.Config._storedData._stats[1].GetValue());
    }

    [Fact]
    public void Missing_stats_read_zero_and_grow_nothing()
    {
        var order = Order(5);
        order._currReward = 42;
        var s = new Station(new StationConfig
        {
            _orderSO = order,
            _storedData = new StationStoredData { _stats = new() { new StationStats(UpgradeCost, 10, 1) } },
        });
        Assert.Equal(0, s.Config.GetStatValue(ProdRate));
        s.Config.UpgradeSingleStat(ProdRate, 2);
        s.Config.UpgradeSingleStat("Speed", 2);
        Assert.Equal(10, s.Config.GetStatValue(UpgradeCost));
        // The 42 set above is gone: with no Reward stat, the order ends up with the zero that a
        // missing stat reads as.
        Assert.Equal(0, order._currReward);
    }

    [Fact]
    public void Reward_from_an_order_without_items_is_zero()
    {
        var config = ExampleConfig();
        config._orderSO = Order();
        // The 9 makes it visible that the calculation overwrites the old value and does not just
        // leave a zero in place.
        config._storedData._stats[0].SetValue(9);
        config.CalculateItemReward();
        Assert.Equal(0, config.GetStatValue(Reward));
    }

    [Fact]
    public void Unit_counts_are_saved_and_loading_a_missing_key_keeps_the_editor_record()
    {
        var s = new Station(ExampleConfig());
        Assert.False(s.Config.DataExists());
        var editorRecord = s.Config._storedData;
        s.Config.LoadData();
        // With nothing saved, loading leaves the very same record object in place instead of
        // replacing it by an empty one.
        Assert.Same(editorRecord, s.Config._storedData);

        // These calls save the counts themselves; no separate save is needed before the reload
        // below.
        s.Config.NewUnitUnlocked();
        s.Config.NewUnitUnlocked();
        s.Config.NewUnitUnpacked();
        Assert.True(s.Config.DataExists());
        Assert.True(s.Store.HasKey("Coffee"));

        var reloaded = new Station(ExampleConfig(), s.Store).Config;
        reloaded.LoadData();
        // A reload builds a new record from the store, and values not touched here, the lock and
        // the growth rate, come back with it.
        Assert.NotSame(s.Config._storedData, reloaded._storedData);
        Assert.Equal((2, 1), (reloaded._storedData.UnlockedUnitCount, reloaded._storedData.UnpackedUnitCount));
        Assert.True(reloaded._storedData.StationLocked);
        Assert.Equal(1.3f, reloaded._storedData._stats[1].GrowthRate);
    }
}
