using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// An order noted wrongly, on the real content: the plate is judged against what the guest asked for (so the right
/// burger is still correct and paid), and the order panel's card shows the note as it is: the noted bun ringed green
/// and a red question mark where the patty the guest asked for is missing from the note.
/// </summary>
public class NotedOrderTests
{
    [Fact]
    public void A_note_missing_an_item_shows_a_question_mark_on_its_card_and_the_dish_asked_for_is_still_correct()
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(BuildList.CafeIndex, BuildList.CafeScene, disk);
        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(BuildList.CafeScene);
        var food = game.Catalogue.Food;
        ArcadeOrderTakingTests.TapThrough(game, game.Find<ArcadeStartUI>()._startButtonGO!);
        var desk = game.Find<ReceptionDesk>();
        var view = game.Find<OrderTakingUIHandler>();
        var menu = game.Find<OrderTakingMenuManager>();

        // The first guest asks for a bun and a patty; only the bun is noted.
        Assert.True(game.Test.RunUntil(() => desk.GetInteractingCustomer() is { OrderDetails: not null }, 60f), "no guest ordered");
        game.Test.RunFrames(2);
        var asked = desk.GetInteractingCustomer()!.OrderDetails!.GetOrder()._orderItemSOList;
        Assert.Equal(new[] { food.Bun, food.CookedPatty }, asked);
        var bun = view.FirstCellOf(food.Bun)!;
        ArcadeOrderTakingTests.ShowCell(game, menu, view, bun);
        ArcadeOrderTakingTests.TapThrough(game, bun._selectButton!.gameObject);
        ArcadeOrderTakingTests.TapThrough(game, view.ConfirmButton!.gameObject);
        var generator = ArcadeKitchenTests.NoteEveryOrder(game, started: true, alreadyNoted: 1);
        var chef = game.Find<PlayerController>();
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef was not sent into the kitchen");

        // Its card: the bun in a green ring, then a question mark in a red one.
        var panel = game.Find<OrderUI>();
        var card = panel._gridParent!.GetChild(0).GetComponent<OrderDetailsUI>()!;
        var icons = card.GetComponentsInChildren<ItemIconUI>().FindAll(i => i.gameObject.activeInHierarchy);
        Assert.Equal(2, icons.Count);
        Assert.False(icons[0].ShowsMissing);
        Assert.Equal(icons[0]._correctItemBorderColor, icons[0]._itemBorder!.color);
        Assert.True(icons[1].ShowsMissing, "the patty missing from the note is not shown");
        Assert.Equal(icons[1]._incorrectItemBorderColor, icons[1]._itemBorder!.color);
        // The other cards were noted as asked: no question mark.
        for (int c = 1; c < panel._gridParent.childCount; c++)
            Assert.DoesNotContain(panel._gridParent.GetChild(c).GetComponentsInChildren<ItemIconUI>(), i => i.gameObject.activeInHierarchy && i.ShowsMissing);

        // The burger the guest asked for is judged against the guest's order: correct.
        var hands = chef.GetComponent<Interactor>()!;
        ArcadeKitchenTests.TakeFromPantry(game, food.Bun, food.RawPatty);
        ArcadeKitchenTests.Cook(game, hands);
        ArcadeKitchenTests.Plate(game, hands);
        ArcadeKitchenTests.Deliver(game, hands);
        Assert.Equal("Correct", game.Find<ResultUI>()._deliveryResultText!.text);
        Assert.Contains(generator.OrderResults, r => r._deliveryResult);
        game.AssertNoUnexpectedWarnings();
    }
}
