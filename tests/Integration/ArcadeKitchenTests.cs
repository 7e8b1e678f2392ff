using System.Numerics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The kitchen half of the arcade round on the real content, played as a player plays it: the round started and
/// every order noted through taps, then the chef steered with the arrow keys to the pantry (taps on its menu), the
/// stove, the hot plate (a tap on its panel) and the delivery counter; the waiter carries each plate to its guest.
/// </summary>
public class ArcadeKitchenTests
{
    private const float Reach = 0.12f;

    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    [InlineData(3, BuildList.BistroScene)]
    [InlineData(4, BuildList.PatisserieScene)]
    public void A_noted_burger_is_cooked_plated_and_served_and_a_wrong_plate_is_judged_incorrect(int buildIndex, string scene)
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(buildIndex, scene, disk);
        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(scene);
        var generator = NoteEveryOrder(game);
        var chef = game.Find<PlayerController>();
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef was not sent into the kitchen");
        var follow = game.Find<FollowCamera>();
        Assert.True(game.Test.RunUntil(() => follow.canFollow, 5f), "the camera does not follow the chef in the kitchen");

        var first = generator.SpecialCustomerOrders[0].GetOrder();
        var food = game.Catalogue.Food;
        Assert.Equal(new[] { food.Bun, food.CookedPatty }, first._orderItemSOList);
        var hands = chef.GetComponent<Interactor>()!;
        var result = game.Find<ResultUI>();

        // The right burger: bun and raw patty from the pantry, the patty grilled, plated, delivered.
        TakeFromPantry(game, food.Bun, food.RawPatty);
        Cook(game, hands);
        Plate(game, hands);
        Deliver(game, hands);
        Assert.Equal("Correct", result._deliveryResultText!.text);
        var served = generator.SpecialPlayerNotedOrders.Find(n => n._servingOrder)!;
        int waiting = generator.SpecialPlayerNotedOrders.Count;
        var guest = game.FindAll<InteractiveCustomer>().Find(c => ReferenceEquals(c.TableUnit, served.GetTable()))!;
        Assert.True(game.Test.RunUntil(() => generator.SpecialPlayerNotedOrders.Count == waiting - 1, 40f), "the burger never reached its table");
        Assert.DoesNotContain(served, generator.SpecialPlayerNotedOrders);
        Assert.NotEqual(CustomerStates.WAITING, guest.State);

        // A plate with the bun alone satisfies nobody.
        TakeFromPantry(game, food.Bun);
        Plate(game, hands);
        Deliver(game, hands);
        Assert.Equal("Incorrect", result._deliveryResultText!.text);
        Assert.Contains(generator.OrderResults, r => r._deliveryResult == false);
        Assert.True(game.Test.RunUntil(() => generator.SpecialPlayerNotedOrders.Count == waiting - 2, 40f), "the wrong plate never reached a table");
        game.AssertNoUnexpectedWarnings();
    }

    // TAKE ORDERS, then every guest's order noted as asked, through taps on the real menu.
    internal static OrderGeneration NoteEveryOrder(GameSession game, bool started = false, int alreadyNoted = 0)
    {
        var start = game.Find<ArcadeStartUI>();
        if (!started) ArcadeOrderTakingTests.TapThrough(game, start._startButtonGO!);
        var counter = game.Find<OrderCounter>();
        var menu = game.Find<OrderTakingMenuManager>();
        var view = game.Find<OrderTakingUIHandler>();
        var desk = game.Find<ReceptionDesk>();
        var noted = new List<CustomerController>();
        if (alreadyNoted > 0 && desk.GetInteractingCustomer() is { } last) noted.Add(last);
        for (int g = alreadyNoted; g < counter.InteractiveCustomersToSpawn; g++)
        {
            Assert.True(game.Test.RunUntil(() => desk.GetInteractingCustomer() is { OrderDetails: not null } c && !noted.Contains(c), 60f), $"guest {g + 1} never ordered");
            game.Test.RunFrames(2);
            var guest = desk.GetInteractingCustomer()!;
            foreach (var item in guest.OrderDetails!.GetOrder()._orderItemSOList)
            {
                var cell = view.FirstCellOf(item)!;
                ArcadeOrderTakingTests.ShowCell(game, menu, view, cell);
                ArcadeOrderTakingTests.TapThrough(game, cell._selectButton!.gameObject);
            }
            ArcadeOrderTakingTests.TapThrough(game, view.ConfirmButton!.gameObject);
            noted.Add(guest);
        }
        return counter.OrderGenerator!;
    }

    // ----- the chef's errands, steered with the arrow keys -----

    internal static void TakeFromPantry(GameSession game, params ItemSO[] items)
    {
        var pantry = game.Find<InventoryManager>();
        var view = game.Find<InventoryUIHandler>();
        var menu = game.Find<InventoryMenuManager>();
        WalkTo(game, Layout.KitchenCenter);
        WalkTo(game, Front(pantry));
        Assert.True(game.Test.RunUntil(() => view.PanelShown, 3f), "standing at the pantry did not open its menu");
        foreach (var item in items)
        {
            var filter = menu.Menu!.GetFilterForItem(item)!;
            if (!ReferenceEquals(menu._selectedFilterSO, filter)) Tap(game, view.FirstTabOf(filter)!.gameObject);
            Tap(game, view.FirstCellOf(item)!.gameObject);
        }
        Tap(game, view.ConfirmButton!.gameObject);
        Assert.False(view.PanelShown);
        Assert.Equal(items, game.Find<PlayerController>().GetComponent<Interactor>()!.GetItems().Select(i => i.GetComponent<ItemObject>()!.GetItemSO).ToArray());
    }

    // At the stove: the raw patty goes on the pan, and he waits there until the cooked one is in his hands.
    internal static void Cook(GameSession game, Interactor hands)
    {
        var stove = game.Find<Processor>();
        WalkTo(game, Front(stove));
        Assert.True(game.Test.RunUntil(() => stove.CurrentState == State.PROCESSING, 3f), "the raw patty was not put on the stove");
        Assert.True(stove._progressBar!.Shown, "the stove shows no progress");
        var cooked = game.Catalogue.Food.CookedPatty;
        Assert.True(game.Test.RunUntil(() => hands.GetItems().Any(i => i.GetComponent<ItemObject>()!.GetItemSO == cooked), Balance.PattyCookTime + 3f),
            "the cooked patty never came off the stove");
    }

    // At the hot plate's put spot the carried items become a plate; the panel's PICK UP button hands it over.
    internal static void Plate(GameSession game, Interactor hands)
    {
        var hotPlate = game.Find<HotPlate>();
        var panel = game.Find<HotPlateUI>();
        WalkTo(game, new Vector3(hotPlate._putItemOnPlateInteractionPoint!.position.X, 0, Layout.KitchenCenter.Z));
        WalkTo(game, hotPlate._putItemOnPlateInteractionPoint.position);
        Assert.True(game.Test.RunUntil(() => hotPlate.PlacedItem is not null && !hands.HasStoredItems(), 3f), "no plate was made on the hot plate");
        Assert.True(panel._panelGO!.activeSelf, "the hot plate panel is not shown");
        Assert.Equal(hotPlate.PlacedPlate!.GetItemSOList().Count, panel.ShownIcons.Count);
        Tap(game, panel._pickButton!.gameObject);
        Assert.True(hands.IsHoldingPlate(), "PICK UP did not hand the plate over");
        WalkTo(game, new Vector3(hands.transform.position.X, 0, Layout.KitchenCenter.Z));
    }

    internal static void Deliver(GameSession game, Interactor hands)
    {
        var counter = game.Find<DeliveryCounter>();
        // The kitchen side of the counter (a waiter takes the plate at its front).
        WalkTo(game, counter.transform.position + new Vector3(-0.9f, 0, 0));
        Assert.True(game.Test.RunUntil(() => !hands.HasStoredItems(), 3f), "the plate was not put on the delivery counter");
        game.Test.RunFrames(2);
        WalkTo(game, Layout.KitchenCenter);
    }

    internal static Vector3 Front(Interactable thing)
    {
        var c = thing.GetComponent<BistroBloom.Engine.Physics.BoxCollider>()!.bounds.center;
        return new Vector3(c.X, 0, c.Z);
    }

    /// <summary>Holds the arrow keys toward <paramref name="target"/> (on the floor) until the chef stands there.</summary>
    internal static void WalkTo(GameSession game, Vector3 target)
    {
        var chef = game.Find<PlayerController>().transform;
        bool arrived = game.Test.RunUntil(() =>
        {
            var d = target - chef.position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= Reach)
            {
                game.Host.Input.KeyAxis = Vector2.Zero;
                return true;
            }
            game.Host.Input.KeyAxis = Vector2.Normalize(flat);
            return false;
        }, 15f);
        game.Host.Input.KeyAxis = Vector2.Zero;
        game.Test.RunFrames(2);
        Assert.True(arrived, $"the chef got stuck at {chef.position} on his way to {target}");
    }

    private static void Tap(GameSession game, BistroBloom.Engine.Scenes.GameObject element)
    {
        ArcadeOrderTakingTests.TapThrough(game, element);
        game.Test.RunFrames(2);
    }
}
