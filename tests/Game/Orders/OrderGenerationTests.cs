/*
 * Checks which orders the generator draws, which ingredients it unlocks and stores, how it keeps
 * notes and results, and when it ends the round or raises tutorial prompts. The nested Kitchen
 * builds a scene around the generator with a small fixed set of dishes, recipes and ingredients,
 * and writes what the channels raise into Raised as text. Draws are random, so tests repeat them
 * and compare the set of recipes seen. Stored data lives in the settings of the TestHost: a second
 * Kitchen on the same host acts as a later scene of the same run, while a new host starts with
 * nothing stored.
 */
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Orders;

public class OrderGenerationTests
{
    /// <summary>A scene with one order generator: three stations, four recipes over five ingredients.</summary>
    private sealed class Kitchen
    {
        public readonly TestHost T;
        public OrderGeneration Gen = null!;
        public OrderPoolManager NotedPool = null!;
        public TableUnit Table = null!;
        public readonly List<string> Raised = new();
        public readonly ContentCatalogue Cat;
        public GameSettings Settings => Cat.GameSettings;
        public TutorialConfig Tutorial => Cat.TutorialConfig;

        /// <summary>
        /// The rewards differ so that sums can be told apart: BunOnly is worth 2, SaladBun 2 + 1 =
        /// 3, CheeseBun 2 + 3 + 2 = 7 and PattyBurger 2 + 6 = 8.
        /// </summary>
        public readonly ItemSO Bun = Item("Bun", 2), Patty = Item("Patty", 5), CookedPatty = Item("CookedPatty", 6),
            Cheese = Item("Cheese", 3), Lettuce = Item("Lettuce", 1);
        /// <summary>
        /// The first dish of the generator's list, which makes it the default when no station is
        /// unlocked.
        /// </summary>
        public readonly OrderSO Coffee = new() { name = "Coffee", _orderItemSOList = { Item("CoffeeCup", 0) } };
        public readonly OrderSO Juice = new() { name = "Juice" };
        public readonly OrderSO Cake = new() { name = "Cake" };
        /// <summary>
        /// Is not among the dishes given to the generator, so unlocking it must have no effect.
        /// </summary>
        public readonly OrderSO NotAStation = new() { name = "Stray" };
        /// <summary>
        /// Filled in the constructor because the recipes refer to the item fields, and a C# field
        /// initializer cannot read other instance fields.
        /// </summary>
        public OrderSO BunOnly = null!, CheeseBun = null!, PattyBurger = null!, SaladBun = null!;

        public ObjectEvent SetOrderGenerator => Cat.Channels.SetOrderGeneratorEvent;
        public ObjectEvent FirstStation => Cat.Channels.ShowFirstStationUnlockUIEvent;
        public ObjectEvent OTItem => Cat.Channels.ShowOTItemSelectionPromptEvent;
        public ObjectEvent OrderOnUI => Cat.Channels.ShowOrderOnUIEvent;
        public ObjectEvent Receipt => Cat.Channels.ShowOrdersReceiptEvent;
        public VoidEvent OTFilter => Cat.Channels.ShowOTFilterSelectionPromptEvent;
        public VoidEvent TakeOrder => Cat.Channels.ShowTakeOrderPromptEvent;
        public VoidEvent LevelComplete => Cat.Channels.LevelCompleteEvent;
        public BoolEvent EnableOrderUI => Cat.Channels.EnableOrderUIEvent;
        /// <summary>
        /// Raised holds only text, so the pairs and the receipt payload are kept here as objects
        /// for checks by reference.
        /// </summary>
        public readonly List<CustomerAndPlayerNotedOrders> Pairs = new();
        public object? ReceiptPayload;

        private static ItemSO Item(string name, float reward) => new() { name = name, itemName = name, rewardCost = reward };

        /// <summary>
        /// Pass run: false to stop before the first frame, when the generator has not handed itself
        /// out yet. Leaving out the defaults gives bun and lettuce; passing some replaces both.
        /// </summary>
        public Kitchen(TestHost t, bool run = true, params ItemSO[]? defaults)
        {
            T = t;
            Cat = new ContentCatalogue(t.Host);
            BunOnly = new OrderSO { name = "BunOnly", _orderItemSOList = { Bun } };
            CheeseBun = new OrderSO { name = "CheeseBun", _orderItemSOList = { Bun, Cheese, Bun } };
            PattyBurger = new OrderSO { name = "PattyBurger", _orderItemSOList = { Bun, CookedPatty } };
            SaladBun = new OrderSO { name = "SaladBun", _orderItemSOList = { Bun, Lettuce } };
            // Recording starts before the scene loads, so the generator handing itself out is part
            // of the log and comes first in tests that compare all of it.
            Record(SetOrderGenerator, o => "SetOrderGenerator");
            Record(FirstStation, o => "FirstStation:" + o);
            Record(OTItem, o => "OTItem:" + o);
            Record(OrderOnUI, o => { Pairs.Add((CustomerAndPlayerNotedOrders)o); return "OrderOnUI"; });
            Record(Receipt, o => { ReceiptPayload = o; return "Receipt"; });
            Record(OTFilter, _ => "OTFilter");
            Record(TakeOrder, _ => "TakeOrder");
            Record(LevelComplete, _ => "LevelComplete");
            Record(EnableOrderUI, b => "EnableOrderUI:" + b);
            var defaultList = defaults is { Length: > 0 } ? defaults.ToList() : new List<ItemSO> { Bun, Lettuce };

            t.LoadScene(s =>
            {
                // The content's generator; the test's dishes, recipes and ingredients are its data.
                Gen = CustomersContent.OrderGenerator(Cat, s.CreateObject("OrderGeneration"), "Test Dishes", new List<OrderSO> { Coffee, Juice, Cake });
                NotedPool = Gen._specialPlayerNotedOrdersPool!;
                // Small enough for a test to empty with a few notes.
                NotedPool._poolSize = 3;
                Gen._allSpecialOrders = new OrderListSO { _orderSOs = { BunOnly, CheeseBun, PattyBurger, SaladBun } };
                Gen._pattyBurgerOrderSO = PattyBurger;
                Gen._rawPattySO = Patty;
                // With the coins at this price the burger hook may fire; its tests work on either
                // side of 100.
                Patty.unlockCost = 100;
                // One pair serves both directions: unlocking either item brings the other.
                Gen._rawProcessedItemSOPairs = new[] { new RawProcessedItemPair { rawItemSO = Patty, processedItemSO = CookedPatty } };
                Gen._defaultSpecialIngredients = defaultList;
                // The generator lists its unlocked ingredients in this order, whatever order they
                // were unlocked in; the stored record keeps the order of unlocking.
                Gen._allSpecialIngredients = new List<ItemSO> { Bun, Patty, CookedPatty, Cheese, Lettuce };
                Table = s.CreateObject("Table").AddComponent<TableUnit>();
            });
            if (run) t.RunFrames(1);
        }

        /// <summary>
        /// Inside this method T is the payload type and hides the host field of the same name.
        /// </summary>
        private void Record<T>(BaseGameEvent<T> channel, Func<T, string> text) => channel.AddListener(x => Raised.Add(text(x)));

        /// <summary>
        /// Reads the record from the settings and not from the generator, so it shows what a later
        /// scene would load.
        /// </summary>
        public IngredientsConfig? Stored() => Serializer.Load<IngredientsConfig>(T.Host.Settings, T.Log, StoreKeys.UNLOCKED_ITEMS);

        /// <summary>
        /// Collects the distinct orders of many random draws. If three recipes are equally likely,
        /// the chance that 60 draws miss one of them is about 3 × (2/3)^60, less than one in a
        /// billion. Each special draw also numbers the order and opens a result, so tests that
        /// count those do not use this helper first.
        /// </summary>
        public HashSet<OrderSO> Draw(Func<OrderSO?> draw, int times = 60)
        {
            var seen = new HashSet<OrderSO>();
            // The exclamation mark checks nothing at run time: a null order would enter the set
            // and make the caller's comparison fail.
            for (int i = 0; i < times; i++) seen.Add(draw()!);
            return seen;
        }
    }

    [Fact]
    public void The_generator_hands_itself_out_at_the_end_of_the_first_frame_and_prepares_the_noted_order_pool()
    {
        using var t = new TestHost();
        // The frame is held back so that the listener below is attached before the generator
        // raises its event.
        var k = new Kitchen(t, run: false);
        object? received = null;
        k.SetOrderGenerator.AddListener(o => received = o);
        t.RunFrames(1);
        Assert.Same(k.Gen, received);
        Assert.Equal(3, k.NotedPool.GetObjectPoolCount());
    }

    [Fact]
    public void Standard_orders_come_from_unlocked_stations_only_and_the_default_order_stays_among_them()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        Assert.Equal(new[] { k.Coffee }, k.Draw(k.Gen.GenerateStandardOrder));
        // Sixty draws raise the first-station prompt only once.
        Assert.Equal(new[] { "SetOrderGenerator", "FirstStation:Coffee" }, k.Raised);

        // A repeated station, an order that is no dish, a string and null are all ignored. Only
        // the first unlock of the cake changes the list.
        k.Gen.StationUnlocked(k.Cake);
        k.Gen.StationUnlocked(k.Cake);
        k.Gen.StationUnlocked(k.NotAStation);
        k.Gen.StationUnlocked("Juice");
        k.Gen.StationUnlocked(null!);
        // Coffee is listed because the draws above ran while no station was unlocked, and it stays
        // once another station joins.
        Assert.Equal(new[] { k.Coffee, k.Cake }, k.Gen.PossibleStandardOrders);
        var seen = k.Draw(k.Gen.GenerateStandardOrder);
        Assert.Equal(new HashSet<OrderSO> { k.Coffee, k.Cake }, seen);
        Assert.Single(k.Raised, r => r.StartsWith("FirstStation"));
    }

    [Fact]
    public void A_station_unlocked_before_any_order_keeps_the_default_out_of_the_draw()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Gen.StationUnlocked(k.Juice);
        // The juice was there before the first draw, so the default never joined the list. The
        // prompt below still names coffee, so it does not depend on the order drawn.
        Assert.Equal(new[] { k.Juice }, k.Draw(k.Gen.GenerateStandardOrder));
        Assert.Equal(new[] { "SetOrderGenerator", "FirstStation:Coffee" }, k.Raised);
    }

    [Fact]
    public void Special_orders_come_only_from_recipes_whose_every_ingredient_is_unlocked()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        // Bun and lettuce are unlocked by default. That rules out CheeseBun, which needs cheese,
        // and PattyBurger, which needs the cooked patty.
        Assert.Equal(new HashSet<OrderSO> { k.BunOnly, k.SaladBun }, k.Draw(k.Gen.GenerateSpecialOrder));

        k.Gen.UnlockIngredient(k.Cheese);
        Assert.Equal(new HashSet<OrderSO> { k.BunOnly, k.SaladBun, k.CheeseBun }, k.Draw(k.Gen.GenerateSpecialOrder));
        // The tutorial is off in this kitchen, so special orders raise no prompts.
        Assert.DoesNotContain(k.Raised, r => r.StartsWith("OT"));
    }

    [Fact]
    public void Special_orders_are_numbered_in_the_scene_priced_from_their_items_and_each_opens_a_result()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Gen.UnlockIngredient(k.Cheese);
        var drawn = new List<OrderSO>();
        for (int i = 0; i < 3; i++) drawn.Add(k.Gen.GenerateSpecialOrder()!);
        Assert.Equal("Order #3", drawn[2]._orderName);
        Assert.Equal(3, k.Gen.SpecialOrdersCount);
        Assert.Equal(drawn, k.Gen.OrderResults.Select(r => r._orderSO));
        Assert.All(k.Gen.OrderResults, r => Assert.False(r._deliveryResult));
        // Repeated items count each time: CheeseBun holds two buns, so its price is 7 and not 5.
        Assert.All(drawn, o => Assert.Equal(o._orderItemSOList.Sum(i => i.rewardCost), o._currReward));
        Assert.Equal(drawn.Select(o => o._currReward), k.Gen.OrderResults.Select(r => r._orderPrice));
    }

    [Fact]
    public void Drawing_the_same_recipe_twice_names_the_one_asset_after_the_later_number()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        // A single possible recipe forces the same draw twice.
        k.Gen._allSpecialOrders!._orderSOs = new List<OrderSO> { k.BunOnly };
        var first = k.Gen.GenerateSpecialOrder();
        var second = k.Gen.GenerateSpecialOrder();
        // A draw returns the recipe itself and not a copy, so the second number overwrites the
        // first. The results list still gets one entry per draw, both pointing at this recipe.
        Assert.Same(first, second);
        Assert.Equal("Order #2", first!._orderName);
        Assert.Equal(2, k.Gen.OrderResults.Count);
    }

    [Fact]
    public void No_recipe_possible_gives_no_order_no_number_and_no_result()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        // The only recipe needs cheese, which is locked. A failed draw uses up no number, so the
        // count stays at 0.
        k.Gen._allSpecialOrders!._orderSOs = new List<OrderSO> { k.CheeseBun };
        Assert.Null(k.Gen.GenerateSpecialOrder());
        Assert.Equal(0, k.Gen.SpecialOrdersCount);
        Assert.Empty(k.Gen.OrderResults);
        Assert.Contains(t.Warnings, w => w.Contains("no special recipe"));
    }

    [Fact]
    public void A_fresh_install_unlocks_exactly_the_scene_ingredients_that_are_defaults_stores_them_and_mirrors_them_on_the_items()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);

        // The record holds item names, while the generator's list holds the item objects.
        Assert.Equal(new[] { "Bun", "Lettuce" }, k.Stored()!.UnlockedItems);
        Assert.Equal(new[] { k.Bun, k.Lettuce }, k.Gen.UnlockedSpecialIngredients);
        Assert.True(k.Bun.itemUnlocked);
        Assert.True(k.Lettuce.itemUnlocked);
        Assert.False(k.Patty.itemUnlocked);
        Assert.False(k.Cheese.itemUnlocked);
    }

    [Fact]
    public void A_default_ingredient_missing_from_the_scene_ingredients_is_not_unlocked()
    {
        using var t = new TestHost();
        var outsider = new ItemSO { itemName = "Outsider" };
        // Passing the outsider replaces the usual defaults, so bun and lettuce stay locked too. A
        // record is still written, but it is empty.
        var k = new Kitchen(t, true, outsider);
        Assert.Empty(k.Stored()!.UnlockedItems);
        Assert.False(outsider.itemUnlocked);
        Assert.Empty(k.Gen.UnlockedSpecialIngredients);
    }

    [Fact]
    public void Unlocking_a_raw_ingredient_stores_its_processed_partner_too_and_the_next_scene_restores_both()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Gen.UnlockIngredient(k.Patty);
        // Unlocking the same item again must not add a second entry to the record.
        k.Gen.UnlockIngredient(k.Patty);
        // The record appends in the order of unlocking, while the generator's list below follows
        // the scene's ingredient order, which puts the patties before the lettuce.
        Assert.Equal(new[] { "Bun", "Lettuce", "Patty", "CookedPatty" }, k.Stored()!.UnlockedItems);
        Assert.Equal(new[] { k.Bun, k.Patty, k.CookedPatty, k.Lettuce }, k.Gen.UnlockedSpecialIngredients);
        Assert.True(k.CookedPatty.itemUnlocked);

        // A later scene of the run: its own items start locked and are restored from the store.
        var next = new Kitchen(t);
        // The second kitchen has new item objects, and only the settings are shared, so these
        // flags can only come from the stored record.
        Assert.True(next.Patty.itemUnlocked && next.CookedPatty.itemUnlocked && next.Bun.itemUnlocked);
        Assert.False(next.Cheese.itemUnlocked);
        Assert.Contains(next.PattyBurger, next.Draw(next.Gen.GenerateSpecialOrder));
    }

    [Fact]
    public void Unlocking_a_processed_ingredient_on_the_order_menu_brings_the_raw_one_the_pantry_hands_out()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Gen.UnlockIngredient(k.CookedPatty);
        Assert.True(k.CookedPatty.itemUnlocked && k.Patty.itemUnlocked);
        // The item asked for is stored first and its partner after it, the reverse of unlocking
        // the raw patty.
        Assert.Equal(new[] { "Bun", "Lettuce", "CookedPatty", "Patty" }, k.Stored()!.UnlockedItems);
        Assert.Contains(k.PattyBurger, k.Draw(k.Gen.GenerateSpecialOrder));
    }

    [Fact]
    public void A_stored_record_that_names_only_the_raw_patty_still_makes_the_patty_burger()
    {
        // Records written before the cooked patty was stored with its raw partner.
        using var t = new TestHost();
        // Must be saved before the kitchen is built, because the generator reads the record as it
        // starts.
        Serializer.Save(t.Host.Settings, StoreKeys.UNLOCKED_ITEMS, new IngredientsConfig(new List<string> { "Bun", "Patty" }));
        var k = new Kitchen(t);
        Assert.True(k.CookedPatty.itemUnlocked);
        // The cooked patty is added on loading, from the pair with the raw one.
        Assert.Equal(new[] { k.Bun, k.Patty, k.CookedPatty }, k.Gen.UnlockedSpecialIngredients);
        Assert.Contains(k.PattyBurger, k.Draw(k.Gen.GenerateSpecialOrder));
        // Lettuce is a default but not in the record. A readable record replaces the defaults and
        // is not merged with them, so the salad recipe stays out.
        Assert.DoesNotContain(k.SaladBun, k.Draw(k.Gen.GenerateSpecialOrder));
    }

    [Fact]
    public void Clearing_deletes_the_ingredients_and_the_kitchen_lock_so_the_next_scene_starts_from_the_defaults()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Gen.UnlockIngredient(k.Cheese);
        // Set by hand so that the key exists and its deletion can be seen.
        t.Host.Settings.SetInt(StoreKeys.KITCHEN_LOCKED, 0);
        k.Gen.ClearIngredientsData();
        Assert.False(t.Host.Settings.HasKey(StoreKeys.UNLOCKED_ITEMS));
        Assert.False(t.Host.Settings.HasKey(StoreKeys.KITCHEN_LOCKED));
        var next = new Kitchen(t);
        // The cheese unlocked earlier is gone, and the new scene has stored the defaults again.
        Assert.Equal(new[] { "Bun", "Lettuce" }, next.Stored()!.UnlockedItems);
    }

    [Fact]
    public void An_unreadable_ingredient_record_falls_back_to_the_defaults_with_a_warning()
    {
        using var t = new TestHost();
        // Text that cannot be read as a record counts as no record, so the start goes on with the
        // defaults and does not fail.
        t.Host.Settings.SetString(StoreKeys.UNLOCKED_ITEMS, "not a record");
        var k = new Kitchen(t);
        Assert.Equal(new[] { k.Bun, k.Lettuce }, k.Gen.UnlockedSpecialIngredients);
        Assert.Contains(t.Warnings, w => w.Contains("UnlockedItems"));
    }

    [Fact]
    public void Noted_orders_keep_the_picked_items_in_order_and_are_dropped_without_a_table_or_a_free_pooled_order()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Gen.StoreSpeciaPlayerNotedOrder(new List<ItemSO> { k.Bun, k.Cheese, k.Bun }, k.Table);
        var noted = Assert.Single(k.Gen.SpecialPlayerNotedOrders);
        Assert.Equal(new[] { k.Bun, k.Cheese, k.Bun }, noted.GetOrder()._orderItemSOList);
        Assert.Same(k.Table, noted.GetTable());
        Assert.False(noted._servingOrder);

        k.Gen.StoreSpeciaPlayerNotedOrder(new List<ItemSO> { k.Bun }, null);
        Assert.Single(k.Gen.SpecialPlayerNotedOrders);
        k.Gen.StoreSpeciaPlayerNotedOrder(new List<ItemSO> { k.Bun }, k.Table);
        k.Gen.StoreSpeciaPlayerNotedOrder(new List<ItemSO> { k.Bun }, k.Table);
        Assert.Equal(2, k.Gen.SpecialPlayerNotedOrders.Count);
        // The pool starts with three orders, and the first three calls use one each, including the
        // one without a table, which stores no note. The fourth finds the pool empty and is
        // dropped, so two notes are held and none is left in the pool.
        Assert.Equal(0, k.NotedPool.GetObjectPoolCount());
    }

    [Fact]
    public void Serving_and_delivering_noted_orders_and_the_round_ends_one_second_after_the_last_whatever_the_results()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Gen._allSpecialOrders!._orderSOs = new List<OrderSO> { k.BunOnly };
        k.Gen.GenerateSpecialOrder();
        k.Gen.GenerateSpecialOrder();
        k.Gen.StoreSpeciaPlayerNotedOrder(new List<ItemSO> { k.Bun }, k.Table);
        k.Gen.StoreSpeciaPlayerNotedOrder(new List<ItemSO> { k.Lettuce }, k.Table);
        // The pooled orders are fetched here because the notes are separate objects from the
        // recipe, and the calls below look them up by these references.
        var a = k.Gen.SpecialPlayerNotedOrders[0].GetOrder();
        var b = k.Gen.SpecialPlayerNotedOrders[1].GetOrder();

        k.Gen.MarkOrderAsServing(a);
        // BunOnly is what the customers asked for and not a note, so this marks nothing and b
        // stays servable.
        k.Gen.MarkOrderAsServing(k.BunOnly);
        Assert.Equal(new[] { a, b }, k.Gen.GetOrderSOList(k.Gen.SpecialPlayerNotedOrders));
        Assert.Equal(new[] { b }, k.Gen.GetServableOrderSOList(k.Gen.SpecialPlayerNotedOrders));

        // Two guests asked for the same recipe: each verdict goes to one of them, in the order they were served.
        k.Gen.StoreResult(k.BunOnly, true);
        // The first verdict goes to the first result of this recipe and leaves the second as it
        // was.
        Assert.Equal(new[] { true, false }, k.Gen.OrderResults.Select(r => r._deliveryResult));
        k.Gen.StoreResult(k.BunOnly, false);
        Assert.Equal(new[] { true, false }, k.Gen.OrderResults.Select(r => r._deliveryResult));
        // The second result was false from the start, so its value cannot show that a verdict
        // arrived. The stored flag does.
        Assert.All(k.Gen.OrderResults, r => Assert.True(r._resultStored));
        // Both results have their verdict, so a third one finds no open result and changes
        // nothing.
        k.Gen.StoreResult(k.BunOnly, true);
        Assert.Equal(new[] { true, false }, k.Gen.OrderResults.Select(r => r._deliveryResult));

        k.Gen.OrderDelivered(a);
        // The finished note goes back to the pool, which empties its items.
        Assert.Empty(a._orderItemSOList);
        Assert.Equal(new[] { b }, k.Gen.GetOrderSOList(k.Gen.SpecialPlayerNotedOrders));
        // An order that is not among the notes removes nothing, so b remains.
        k.Gen.OrderDelivered(k.BunOnly);
        Assert.Single(k.Gen.SpecialPlayerNotedOrders);
        k.Raised.Clear();

        k.Gen.OrderDelivered(b);
        Assert.Empty(k.Gen.SpecialPlayerNotedOrders);
        t.RunSeconds(0.9f);
        Assert.Empty(k.Raised);
        t.RunSeconds(0.2f);
        Assert.Equal(new[] { "LevelComplete", "Receipt" }, k.Raised);
        // The receipt is given the generator's own results list and not a copy.
        Assert.Same(k.Gen.OrderResults, k.ReceiptPayload);
        Assert.Equal(new[] { true, false }, k.Gen.OrderResults.Select(r => r._deliveryResult));

        // Delivering an order that is not held must not end the round a second time.
        k.Gen.OrderDelivered(b);
        // Longer than the one-second delay, so a second end of the round would have shown up by
        // now.
        t.RunSeconds(1.5f);
        Assert.Equal(2, k.Raised.Count);
    }

    [Fact]
    public void The_order_panel_gets_each_customer_order_with_the_noted_order_at_the_same_position_then_is_enabled()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        // With no orders held there is nothing to show, so the panel must not be enabled.
        k.Gen.PopulateOrderUI();
        Assert.DoesNotContain("EnableOrderUI:True", k.Raised);

        k.Gen.SpecialCustomerOrders.Add(new OrderDetails(k.BunOnly, k.Table));
        k.Gen.SpecialCustomerOrders.Add(new OrderDetails(k.SaladBun, k.Table));
        k.Gen.StoreSpeciaPlayerNotedOrder(new List<ItemSO> { k.Bun }, k.Table);
        k.Gen.StoreSpeciaPlayerNotedOrder(new List<ItemSO> { k.Lettuce }, k.Table);
        k.Raised.Clear();
        k.Gen.PopulateOrderUI();
        Assert.Equal(new[] { "OrderOnUI", "OrderOnUI", "EnableOrderUI:True" }, k.Raised);
        Assert.Equal(new[] { k.BunOnly, k.SaladBun }, k.Pairs.Select(p => p.customerOrder));
        // Pairing goes by position only. The second customer's salad bun is paired with a note of
        // lettuce alone, although the items differ.
        Assert.Equal(k.Gen.GetOrderSOList(k.Gen.SpecialPlayerNotedOrders), k.Pairs.Select(p => p.playerNotedOrder));
    }

    [Fact]
    public void The_first_special_order_of_the_tutorial_raises_the_item_selection_prompt_once_and_saves_the_flag()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        // Switched on after the scene has started, which is enough because the setting counts when
        // the order is drawn.
        k.Settings._tutorialOn = true;
        var first = k.Gen.GenerateSpecialOrder();
        k.Gen.GenerateSpecialOrder();
        Assert.Single(k.Raised, r => r.StartsWith("OTItem"));
        Assert.Contains("OTItem:" + first, k.Raised);
        Assert.True(k.Tutorial._firstSpecialOrderOT);
        // The flag is kept both in the tutorial config and in the settings, so a later scene can
        // know that the prompt was shown.
        Assert.Equal(1, t.Host.Settings.GetInt(StoreKeys.FIRST_SPECIAL_ORDER_OT));
    }

    [Fact]
    public void The_burger_hook_waits_for_the_coins_outside_the_arcade_phase_then_forces_the_patty_burger_once()
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        var k = new Kitchen(t);
        // Arms the hook; nothing is forced until the coins and the phase allow it. 99 coins is one
        // short of the patty's price of 100.
        k.Gen.OrderBurgerWithoutUnlocking();
        t.Host.Settings.SetFloat(StoreKeys.COINS, 99);
        t.RunFrames(2);
        Assert.DoesNotContain("TakeOrder", k.Raised);

        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        // The coins now suffice, so the arcade phase alone holds the prompt back. Returning to
        // idle lets it through on the next frame.
        t.Host.Settings.SetFloat(StoreKeys.COINS, 100);
        t.RunFrames(2);
        Assert.DoesNotContain("TakeOrder", k.Raised);

        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        t.RunFrames(1);
        Assert.Single(k.Raised, r => r == "TakeOrder");
        t.RunFrames(3);
        Assert.Single(k.Raised, r => r == "TakeOrder");

        Assert.False(k.Patty.itemUnlocked);
        // The burger is given out although its patty is still locked, so the forced order skips
        // the check of ingredients. It is numbered like a drawn one.
        Assert.Same(k.PattyBurger, k.Gen.GenerateSpecialOrder());
        Assert.Contains("OTFilter", k.Raised);
        Assert.True(k.Tutorial._burgerSpecialOrderInventory);
        Assert.Equal(1, t.Host.Settings.GetInt(StoreKeys.BURGER_SPECIAL_ORDER_INVENTORY));
        Assert.Equal("Order #1", k.PattyBurger._orderName);
        // The hook is used up, so drawing goes back to recipes with unlocked ingredients, and the
        // burger is not one of them.
        Assert.DoesNotContain(k.PattyBurger, k.Draw(k.Gen.GenerateSpecialOrder));
    }

    [Fact]
    public void The_burger_hook_also_waits_for_the_price_of_the_burger_s_locked_ingredients()
    {
        // The lesson buys them on the order menu on the player's behalf: the coins must cover them first.
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        var k = new Kitchen(t);
        k.CookedPatty.unlockCost = 150;
        k.Gen.OrderBurgerWithoutUnlocking();
        // 120 coins cover the raw patty at 100 but not the cooked one at 150.
        t.Host.Settings.SetFloat(StoreKeys.COINS, 120);
        t.RunFrames(2);
        Assert.DoesNotContain("TakeOrder", k.Raised);
        // 150 is enough, so the raw patty's 100 is not added on top.
        t.Host.Settings.SetFloat(StoreKeys.COINS, 150);
        t.RunFrames(1);
        Assert.Single(k.Raised, r => r == "TakeOrder");
    }

    [Fact]
    public void With_the_tutorial_prompt_due_the_burger_hook_stays_armed_for_the_next_special_order()
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        var k = new Kitchen(t);
        k.Settings._tutorialOn = true;
        k.Gen.OrderBurgerWithoutUnlocking();
        // More than enough coins, so the hook has fired before the first order and only the
        // tutorial prompt is in its way.
        t.Host.Settings.SetFloat(StoreKeys.COINS, 500);
        t.RunFrames(1);
        // The first order goes to the item selection prompt and comes from the normal draw, which
        // cannot give the burger while the patty is locked. The hook then takes the second.
        Assert.NotSame(k.PattyBurger, k.Gen.GenerateSpecialOrder());
        Assert.Same(k.PattyBurger, k.Gen.GenerateSpecialOrder());
    }
}
