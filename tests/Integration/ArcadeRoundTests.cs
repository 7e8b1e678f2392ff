using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// Whole arcade rounds on the real content in one session, played through the real input: the round started from
/// the lobby, every order noted on the menu, each burger cooked and plated in the kitchen (one plate deliberately
/// wrong), the receipt collected, and the restaurant started again in the idle phase. The first restaurant's
/// rounds follow the kitchen purchase in the same session; the player then renovates into the next restaurant
/// and plays a round there.
/// </summary>
public class ArcadeRoundTests
{
    [Fact]
    public void Three_whole_rounds_in_two_restaurants_pay_exactly_the_correct_orders_and_leave_nothing_behind()
    {
        using var game = GameSession.Boot(BuildList.TutorialIndex, open: true, settings: new MemorySettingsBackend(), pastTheLessons: true);
        game.RunUntilScene(BuildList.TutorialScene);
        var coinsIn = new List<float>();
        game.Channels.AddCoinsEvent.AddListener(coinsIn.Add);

        BuyKitchen(game);
        PlayRound(game, coinsIn, wrongPlate: true);
        PlayRound(game, coinsIn, wrongPlate: false);

        // Renovation is reachable in this very session, rounds and restarts included.
        game.DriveEveryStationToTop();
        var renovate = game.Find<RenovateUI>();
        Assert.True(renovate.RenovationEnabled, "renovation is off with every station at its top level");
        renovate.EnableRenovateUI(true);
        game.Test.RunFrames(1);
        ArcadeOrderTakingTests.TapThrough(game, renovate._renovateBtnActiveGO!);
        game.RunUntilScene(BuildList.CafeScene);
        ArcadeOrderTakingTests.TapThrough(game, game.Scene.Find("Opening Screen/Opening Panel/Card/Open Button")!);
        game.Test.RunSeconds(1f);

        BuyKitchen(game);
        PlayRound(game, coinsIn, wrongPlate: false);
        game.AssertNoUnexpectedWarnings();
    }

    private static void BuyKitchen(GameSession game)
    {
        // As a player who has earned the kitchen's price: the first counter is open, so the guests who sat down
        // before the round are served and the waiter is free for the plates.
        var first = game.Find<StationsManager>().StandardStations[0];
        if (first.StationLocked)
        {
            game.Channels.AddCoinsEvent.Raise(first.UnlockCost);
            first.UnlockStation();
            first.UnlockFirstUnit();
        }
        var kitchen = game.Find<KitchenUnlockManager>();
        game.Channels.AddCoinsEvent.Raise(kitchen._unlockCost);
        game.Test.RunFrames(2);
        kitchen.UnlockKitchen();
        // The first restaurant offers the round a few seconds after the purchase, with its prompt.
        game.Test.RunSeconds(4f);
        Assert.True(game.Find<ArcadeStartUI>()._startButtonGO!.activeInHierarchy, "TAKE ORDERS is not offered after the kitchen purchase");
    }

    private static void PlayRound(GameSession game, List<float> coinsIn, bool wrongPlate)
    {
        var scene = game.Scene;
        var food = game.Catalogue.Food;
        float before = game.Coins;
        coinsIn.Clear();
        var freeBefore = FreeCopies(game);
        var pools = SetUp(game);
        var stored = new Dictionary<string, SettingValue>(game.Host.Settings.Values);

        var generator = ArcadeKitchenTests.NoteEveryOrder(game);
        var chef = game.Find<PlayerController>();
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef was not sent into the kitchen");
        var hands = chef.GetComponent<Interactor>()!;
        var orders = generator.SpecialCustomerOrders.ConvertAll(o => o.GetOrder());
        Assert.All(orders, o => Assert.Equal(new[] { food.Bun, food.CookedPatty }, o._orderItemSOList));
        var results = generator.OrderResults;
        var counter = game.Find<DeliveryCounter>();

        for (int i = 0; i < orders.Count; i++)
        {
            if (wrongPlate && i == 1)
            {
                ArcadeKitchenTests.TakeFromPantry(game, food.Bun);
            }
            else
            {
                ArcadeKitchenTests.TakeFromPantry(game, food.Bun, food.RawPatty);
                ArcadeKitchenTests.Cook(game, hands);
            }
            ArcadeKitchenTests.Plate(game, hands);
            // The counter holds one plate: the player waits for the waiter to take the last one.
            Assert.True(game.Test.RunUntil(() => counter.PlacedItem is null, 40f), "the waiter never took the plate from the counter");
            ArcadeKitchenTests.Deliver(game, hands);
        }

        // One second after the last plate reaches its table the receipt comes up.
        var receipt = game.Find<OrderReceipt>();
        Assert.True(game.Test.RunUntil(() => receipt._levelCompletePanelGO!.activeInHierarchy, 60f), "the round never completed");
        Assert.Empty(generator.SpecialPlayerNotedOrders);
        float correct = results.Where(r => r._deliveryResult).Sum(r => r._orderPrice);
        int wrong = results.Count(r => !r._deliveryResult);
        Assert.Equal(wrongPlate ? 1 : 0, wrong);
        Assert.Equal(orders.Sum(o => o._orderItemSOList.Sum(item => item.rewardCost)) - (wrongPlate ? results.First(r => !r._deliveryResult)._orderPrice : 0f), correct, 2);
        Assert.Equal(NumberFormatting.FormatNumber(correct), receipt._totalEarningsText!.text);
        // The receipt has the screen to itself: the emptied order panel is gone from its top.
        Assert.False(game.Find<OrderUI>()._panelGO!.activeInHierarchy, "the empty order panel stays over the receipt");

        // The last card leaves the order panel; then every pool holds what it held before the round, but the
        // receipt's lines on show, and nobody is left halfway.
        game.Test.RunSeconds(3.5f);
        var freeAfter = FreeCopies(game);
        // A menu's page dots stay handed out to the pages it last showed: they follow the menu, not the round.
        var pageDots = game.FindAll<BistroBloom.Game.Menus.PageHandler>().Select(p => (Component?)p._carouselItemsPool).ToHashSet();
        foreach (var (pool, free) in freeBefore)
        {
            if (!pools[pool] || pageDots.Contains(pool)) continue;
            int expected = free - (pool.GetComponentInParent<OrderReceipt>() is not null ? results.Count : 0);
            // Passive guests who were still eating when the round began have left since.
            if (pool is CustomerPoolManager && pool.name.StartsWith("Passive", StringComparison.Ordinal)) Assert.True(freeAfter[pool] >= expected, $"pool '{pool.name}': {freeAfter[pool]} free, was {free}");
            else Assert.True(freeAfter[pool] == expected, $"pool '{pool.name}' has {freeAfter[pool]} free copies, {expected} expected");
        }
        Assert.All(game.FindAll<InteractiveCustomer>(), c => Assert.False(c.gameObject.activeInHierarchy, $"guest '{c.name}' is still about ({c.State})"));
        Assert.All(game.FindAll<Employee>().Where(e => e.State != EmployeeState.LOCKED), e => Assert.True(e.IsIdle, $"waiter '{e.name}' is stuck {e.State}"));
        Assert.False(hands.HasStoredItems());

        // COLLECT pays the correct orders; passive guests paid their own dishes meanwhile, nothing else moved the coins.
        var collect = receipt._levelCompletePanelGO!.transform.Find("Card")!.Find("Collect Button")!.gameObject;
        float passive = coinsIn.Sum();
        ArcadeOrderTakingTests.TapThrough(game, collect);
        Assert.Equal(correct, coinsIn.Sum() - passive, 2);
        Assert.True(game.Test.RunUntil(() => !ReferenceEquals(game.Scene, scene), 1f), "the restaurant did not start again");
        game.Test.RunSeconds(1f);
        Assert.Equal(scene.name, game.Scene.name);
        Assert.Equal(GamePhase.IDLE_PHASE, LevelManager._gamePhase);
        Assert.Equal(before + passive + correct, game.Coins, 2);
        Assert.True(game.Find<ArcadeStartUI>()._startButtonGO!.activeInHierarchy, "the next round is not offered");
        Assert.False(game.Find<OrderUI>()._panelGO!.activeSelf);

        // Every value stored before the round reads the same after the restart, but the balance.
        var now = game.Host.Settings.Values;
        var stations = game.FindAll<StationHandler>().ConvertAll(st => st._stationConfig._stationName);
        foreach (var (key, value) in stored)
        {
            if (key == StoreKeys.COINS) continue;
            Assert.True(now.TryGetValue(key, out var after), $"'{key}' was lost across the round");
            if (stations.Contains(key)) Assert.Equal(Station(game, value), Station(game, after));
            else Assert.True(value.Equals(after) || IsRecordOfChanges(key), $"'{key}' changed across the round: {value} -> {after}");
        }
    }

    // Values a round changes by design: the tutorial's flags as its steps are seen, the guests' next hair styles,
    // the time stamp of the last save.
    private static bool IsRecordOfChanges(string key) =>
        key is StoreKeys.EXIT_TIME or StoreKeys.BOY_HAIR_INDEX or StoreKeys.GIRL_HAIR_INDEX || StoreKeys.TutorialKeys.Contains(key);

    // What a station record means.
    private static string Station(GameSession game, SettingValue value)
    {
        var store = SettingsStore.InMemory(game.Test.Log);
        store.SetString("Station", value.String!);
        var d = Serializer.Load<StationStoredData>(store, game.Test.Log, "Station")!;
        var stats = string.Join(",", d._stats.Select(x => $"{x._name}={x._currValue}"));
        return $"locked {d._stationLocked} level {d._stationLevel} units {d._unlockedUnits} unpacked {d._unpackedUnits} {stats}";
    }

    // Whether each pool has made its copies.
    private static Dictionary<Component, bool> SetUp(GameSession game)
    {
        var result = new Dictionary<Component, bool>();
        foreach (var pool in game.FindAll<ObjectPoolManager<GameObject>>()) result[pool] = pool.GetPoolObject() is not null;
        foreach (var pool in game.FindAll<ObjectPoolManager<OrderSO>>()) result[pool] = true;
        return result;
    }

    private static Dictionary<Component, int> FreeCopies(GameSession game)
    {
        var result = new Dictionary<Component, int>();
        foreach (var pool in game.FindAll<ObjectPoolManager<GameObject>>()) result[pool] = pool.GetObjectPoolCount();
        foreach (var pool in game.FindAll<ObjectPoolManager<OrderSO>>()) result[pool] = pool.GetObjectPoolCount();
        return result;
    }
}
