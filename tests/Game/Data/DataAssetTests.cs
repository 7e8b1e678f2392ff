/*
 * Checks the game's data assets: menu lookups, order rewards, unlocked ingredient names, tutorial
 * flags, the test batch in the game settings and the asset menu attributes. Most tests build small
 * assets in memory, call one method and compare the result. Those that touch stored settings,
 * warnings or scenes also create a TestHost. The last test loads two scenes that share the same
 * asset objects, to show that changes made at run time survive a scene change.
 */
using System.Reflection;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Data;

public class MenuLookupTests
{
    private readonly ItemSO _bun = new() { itemName = "Bun" };
    private readonly ItemSO _patty = new() { itemName = "Patty" };
    private readonly ItemSO _cheese = new() { itemName = "Cheese" };
    private readonly ItemSO _ketchup = new() { itemName = "Ketchup" };
    private readonly ItemSO _loose = new() { itemName = "Loose" };

    /// <summary>
    /// Copies the items into a new list and keeps duplicates, so removing repeats is left to the
    /// menu lookups under test.
    /// </summary>
    private FilterSO Tab(string name, FilterType type, params ItemSO[] items) =>
        new() { _filterName = name, _filterType = type, _filterItemSOList = items.ToList() };

    [Fact]
    public void An_item_under_two_tabs_is_listed_once_at_its_first_tab()
    {
        var burgers = Tab("Burgers", FilterType.BURGER, _bun, _patty, _bun);
        var toppings = Tab("Toppings", FilterType.TOPPING, _cheese, _patty);
        var menu = new MenuSO { _filterSOs = { burgers, toppings } };

        // Tabs are read in order and repeats dropped: bun, patty, (bun), then cheese, (patty)
        // gives bun, patty, cheese. Patty therefore belongs to the burgers tab, the first that
        // lists it.
        Assert.Equal(new[] { _bun, _patty, _cheese }, menu.GetAllItems());
        Assert.Same(burgers, menu.GetFilterForItem(_patty));
        Assert.Same(toppings, menu.GetFilterForItem(_cheese));
        Assert.Null(menu.GetFilterForItem(_loose));
    }

    [Fact]
    public void Items_for_a_category_come_from_its_first_tab_only_each_once()
    {
        var sauces = Tab("Sauces", FilterType.SAUCE, _ketchup, _ketchup, _cheese);
        var moreSauces = Tab("More sauces", FilterType.SAUCE, _patty);
        var menu = new MenuSO { _filterSOs = { Tab("Burgers", FilterType.BURGER, _bun), sauces, moreSauces } };

        // The second sauce tab holds patty, which must not appear: tabs of the same type are not
        // merged. A type without a tab gives an empty list, not null.
        Assert.Equal(new[] { _ketchup, _cheese }, menu.GetItemsForFilter(FilterType.SAUCE));
        Assert.Empty(menu.GetItemsForFilter(FilterType.BAKERY));
    }

    [Fact]
    public void Lookups_answer_new_lists()
    {
        var menu = new MenuSO { _filterSOs = { Tab("Burgers", FilterType.BURGER, _bun) } };
        var all = menu.GetAllItems();
        // Callers may change the list they receive. Clearing it must leave the menu's own tabs
        // intact, so the next call still finds the bun.
        all.Clear();
        Assert.Single(menu.GetAllItems());
        Assert.NotSame(menu.GetItemsForFilter(FilterType.BURGER), menu._filterSOs[0]._filterItemSOList);
    }

    [Fact]
    public void Items_are_told_apart_by_identity_not_name()
    {
        // Same name, different object: it counts as a second item and is not found in a tab that
        // holds only the first bun.
        var twin = new ItemSO { itemName = "Bun" };
        var menu = new MenuSO { _filterSOs = { Tab("Burgers", FilterType.BURGER, _bun, twin) } };
        Assert.Equal(2, menu.GetAllItems().Count);
        Assert.Null(new MenuSO { _filterSOs = { Tab("Burgers", FilterType.BURGER, _bun) } }.GetFilterForItem(twin));
    }
}

public class OrderRewardTests
{
    [Fact]
    public void Reward_counts_an_item_once_for_every_place_it_holds()
    {
        var bun = new ItemSO { rewardCost = 5 };
        var order = new OrderSO { _orderItemSOList = { bun, bun } };
        order.CalculateItemReward();
        // The same bun twice at 5 gives 10, so repeats add up here, unlike in the menu lookups.
        // Both the base and the current reward are set.
        Assert.Equal(10f, order._baseReward);
        Assert.Equal(10f, order._currReward);
    }

    [Fact]
    public void Order_without_items_keeps_its_rewards()
    {
        // The values differ from each other and from 0, so either writing an empty sum or copying
        // one reward onto the other would show.
        var order = new OrderSO { _baseReward = 3, _currReward = 7 };
        order.CalculateItemReward();
        Assert.Equal(3f, order._baseReward);
        Assert.Equal(7f, order._currReward);
    }
}

public class IngredientsConfigTests
{
    [Fact]
    public void Unlocking_adds_each_name_once_to_the_list_given_to_the_record()
    {
        var names = new List<string> { "Cheese" };
        var config = new IngredientsConfig(names);
        config.UnlockItem(new ItemSO { itemName = "Onion" });
        config.UnlockItem(new ItemSO { itemName = "Cheese" });
        config.UnlockItem(new ItemSO { itemName = "Onion" });
        // The config writes into the very list it was given, so the caller's list shows the
        // result. Cheese was already there and Onion is unlocked twice, yet each appears once, in
        // order of unlocking.
        Assert.Equal(new[] { "Cheese", "Onion" }, names);
    }
}

public class TutorialConfigTests
{
    /// <summary>
    /// Index i here must name the same flag as index i in Flags, since the round-trip test compares
    /// by position. The spellings are the stored keys and must match them exactly, including the
    /// leading underscore on one.
    /// </summary>
    private static readonly string[] Keys =
    {
        "KithenUnlockPromtShown", "TakeOrderPromptShown", "InventoryPromptShown", "MoveToHotPlatePromptShown",
        "MoveToStovePromptShown", "MoveToDeliveryPromptShown", "KitchenUpgradesPromptShown",
        "_KitchenUpgradeUIPromptShown", "RenovatePromptShown", "RenovateBtnUnlocked", "BurgerTutorialShown",
        "FirstSpecialOrderOT", "FirstSpecialOrderInventory", "BurgerSpecialOrderInventory",
    };

    /// <summary>
    /// Keep this in the order of Keys; a new flag needs an entry in both.
    /// </summary>
    private static bool[] Flags(TutorialConfig c) => new[]
    {
        c._kithenUnlockPromtShown, c._takeOrderPromptShown, c._inventoryPromptShown, c._moveToHotPlatePromptShown,
        c._moveToStovePromptShown, c._moveToDeliveryPromptShown, c._kitchenUpgradesPromptShown,
        c._kitchenUpgradeUIPromptShown, c._renovatePromptShown, c._renovateBtnUnlocked, c._burgerTutorialShown,
        c._firstSpecialOrderOT, c._firstSpecialOrderInventory, c._burgerSpecialOrderInventory,
    };

    [Fact]
    public void Fresh_install_loads_every_flag_false()
    {
        using var t = new TestHost();
        // Two flags start out true, so loading must overwrite them with false when no key is
        // stored, not merely leave the defaults.
        var config = new TutorialConfig { _takeOrderPromptShown = true, _renovateBtnUnlocked = true };
        config.LoadConfig(t.Host.Settings);
        Assert.All(Flags(config), Assert.False);
    }

    [Fact]
    public void Save_writes_all_fourteen_keys_as_one_or_zero()
    {
        using var t = new TestHost();
        new TutorialConfig { _kitchenUpgradeUIPromptShown = true }.SaveConfig(t.Host.Settings);
        foreach (var key in Keys)
        {
            Assert.True(t.Host.Settings.HasKey(key), key);
            // The fallback of -1 differs from both valid values, so a missing key cannot pass as a
            // stored 0.
            Assert.Equal(key == "_KitchenUpgradeUIPromptShown" ? 1 : 0, t.Host.Settings.GetInt(key, -1));
        }
    }

    [Fact]
    public void Every_flag_round_trips_under_its_own_key_and_any_non_zero_value_reads_true()
    {
        using var t = new TestHost();
        for (int i = 0; i < Keys.Length; i++)
        {
            // Removes the key from the previous round so that only Keys[i] is stored. Round 0
            // wraps to the last key, which is not stored yet.
            t.Host.Settings.DeleteKey(Keys[i == 0 ? Keys.Length - 1 : i - 1]);
            // Storing 2 instead of 1 shows that a flag is read as "not zero".
            t.Host.Settings.SetInt(Keys[i], 2);
            var config = new TutorialConfig();
            config.LoadConfig(t.Host.Settings);
            var flags = Flags(config);
            // Only the flag at the stored key's position may be true, which catches two flags
            // sharing or swapping keys.
            for (int j = 0; j < flags.Length; j++) Assert.True(flags[j] == (i == j), $"{Keys[i]} stored, flag {j}");
        }
    }
}

public class GameSettingsTests
{
    private sealed class Fixture
    {
        public readonly GameSettings Settings = new();
        /// <summary>
        /// Holds both payloads in the order raised: the object from an order event, or the text
        /// "kitchen" for the move.
        /// </summary>
        public readonly List<object> Raised = new();

        public Fixture(bool isTest, int orders)
        {
            Settings.isTest = isTest;
            Settings._orderListSO = new OrderListSO();
            // Each order gets its own item list, so a raised list can be traced to its order by
            // reference.
            for (int i = 0; i < orders; i++)
                Settings._orderListSO._orderSOs.Add(new OrderSO { _orderItemSOList = { new ItemSO { itemName = $"Item {i}" } } });
            Settings.OrderTakingDoneEvent = new ObjectEvent();
            Settings.GameTestMovePlayerToKitchenEvent = new VoidEvent();
            Settings.OrderTakingDoneEvent.AddListener(o => Raised.Add(o));
            Settings.GameTestMovePlayerToKitchenEvent.AddListener(_ => Raised.Add("kitchen"));
        }
    }

    [Fact]
    public void Test_batch_raises_five_orders_of_the_list_then_the_kitchen_move()
    {
        using var t = new TestHost();
        var f = new Fixture(isTest: true, orders: 3);
        f.Settings.StartTest(t.Host);

        // Five orders plus one kitchen move. The list has only three orders, so some must come up
        // more than once.
        Assert.Equal(6, f.Raised.Count);
        Assert.Equal("kitchen", f.Raised[5]);
        var lists = f.Settings._orderListSO!._orderSOs.Select(o => o._orderItemSOList).ToList();
        // The event carries the order's item list, not the order. Which order is picked is left
        // open; only membership in the list is checked.
        for (int i = 0; i < 5; i++) Assert.Contains(lists, l => ReferenceEquals(l, f.Raised[i]));
    }

    [Fact]
    public void Test_batch_is_off_unless_enabled_and_skips_an_empty_order_list()
    {
        using var t = new TestHost();
        var off = new Fixture(isTest: false, orders: 3);
        off.Settings.StartTest(t.Host);
        Assert.Empty(off.Raised);

        var empty = new Fixture(isTest: true, orders: 0);
        empty.Settings.StartTest(t.Host);
        Assert.Empty(empty.Raised);
        // An enabled batch with no orders raises nothing, not even the kitchen move, and leaves a
        // warning.
        Assert.Contains(t.Warnings, w => w.Contains("test batch skipped"));
    }
}

public class DataAssetKindTests
{
    /// <summary>
    /// The names are compared literally, including the space after the slash in the menu paths.
    /// </summary>
    [Theory]
    [InlineData(typeof(ItemSO), "New Item SO", "Game SOs/ New Item SO")]
    [InlineData(typeof(FilterSO), "New Filter SO", "Game SOs/ New Filter SO")]
    [InlineData(typeof(MenuSO), "New Menu SO", "Game SOs/ New Menu SO")]
    [InlineData(typeof(OrderSO), "New Order SO", "Game SOs/ New Order SO")]
    [InlineData(typeof(OrderListSO), "New Order List SO", "Game SOs/ New Order List SO")]
    [InlineData(typeof(ProcessSO), "New Process SO", "Game SOs/ New Process SO")]
    [InlineData(typeof(GameSettings), "New Game Settings", "Game Settings")]
    [InlineData(typeof(TutorialConfig), "New Tutorial Config", "Tutorial Config")]
    public void Asset_kinds_carry_their_default_name_and_menu_path(Type type, string fileName, string menuName)
    {
        Assert.True(typeof(DataAsset).IsAssignableFrom(type));
        var menu = type.GetCustomAttribute<AssetMenuAttribute>();
        Assert.NotNull(menu);
        Assert.Equal(fileName, menu!.FileName);
        Assert.Equal(menuName, menu.MenuName);
    }

    [Fact]
    public void Run_time_changes_to_shared_assets_last_across_scene_loads()
    {
        using var t = new TestHost();
        var item = new ItemSO { itemName = "Cheese", itemUnlocked = false, rewardCost = 2 };
        var order = new OrderSO { _orderItemSOList = { item }, _orderName = "Cheese plate" };
        // Filled by the second scene's reader, so the values are captured while that scene is
        // being created.
        var seen = new List<(bool unlocked, string name, float reward)>();

        // Two scenes refer to the same assets, as every scene of the game does.
        t.Host.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("First", s => s.CreateObject("Changer").AddComponent<AssetUser>().Set(item, order, change: true)),
            new SceneDefinition("Second", s => s.CreateObject("Reader").AddComponent<AssetUser>().Set(item, order, change: false, seen)),
        });
        t.Host.Scenes.LoadSceneNow(0);
        t.Host.Scenes.LoadScene(1);
        // Gives the requested load of the second scene frames in which to happen before the result
        // is read.
        t.RunFrames(2);

        // A single entry shows the reader woke once. The reward of 9 was written straight to the
        // order by the first scene; the item's cost of 2 plays no part.
        Assert.Equal(new[] { (true, "Special 1", 9f) }, seen);
    }

    /// <summary>Changes the shared assets at creation, or reads them back.</summary>
    public sealed class AssetUser : Component
    {
        private ItemSO? _item;
        private OrderSO? _order;
        private bool _change;
        /// <summary>
        /// Null for the changing user, which never reads it; a reading user must be given a list.
        /// </summary>
        private List<(bool, string, float)>? _seen;

        public void Set(ItemSO item, OrderSO order, bool change, List<(bool, string, float)>? seen = null)
        {
            _item = item;
            _order = order;
            _change = change;
            _seen = seen;
        }

        /// <summary>
        /// Depends on Set having run, because the assets are used without a null check. The scene
        /// builders call Set straight after adding the component, so waking must come later than
        /// that.
        /// </summary>
        protected override void Awake()
        {
            if (_change)
            {
                _item!.itemUnlocked = true;
                _order!._orderName = "Special 1";
                _order._currReward = 9f;
            }
            else
            {
                _seen!.Add((_item!.itemUnlocked, _order!._orderName, _order._currReward));
            }
        }
    }
}
