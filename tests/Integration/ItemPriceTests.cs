using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Data;
using BistroBloom.Game.Menus;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// What an item is worth, as every screen shows it: the order menu's cells, the pantry's and what the round pays all
/// read the item's reward as the kitchen's item upgrades have made it, from the first round after a launch on.
/// </summary>
public class ItemPriceTests
{
    [Fact]
    public void The_bought_item_upgrades_show_on_both_menus_in_the_first_round_after_a_launch_and_as_soon_as_bought()
    {
        var disk = new MemorySettingsBackend();
        using (var first = GameSession.Boot(BuildList.CafeIndex, open: true, settings: disk))
        {
            first.RunUntilScene(BuildList.CafeScene);
            first.Channels.AddCoinsEvent.Raise(Balance.KitchenUnlockCost + 10_000f);
            first.Test.RunFrames(2);
            first.Find<BistroBloom.Game.Upgrades.KitchenUnlockManager>().UnlockKitchen();
            first.Test.RunFrames(2);
            // The toppings' card waits for an order that uses a topping: cheese unlocked (the cheeseburger), as
            // its menu cell does it.
            var cheese = first.Catalogue.Food.Cheese;
            cheese.itemUnlocked = true;
            first.Channels.UnlockIngredientEvent.Raise(cheese);
            first.Channels.AddCoinsEvent.Raise(1f);
            first.Test.RunFrames(2);
            first.BuyKitchenUpgrade("Juicy patties");
            first.BuyKitchenUpgrade("Fresh toppings");
            first.Test.RunSeconds(4f);
            first.Host.Settings.SaveAndWait();
            first.Host.Quit();
        }

        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(BuildList.CafeScene);
        var food = game.Catalogue.Food;
        Assert.Equal(4f * Balance.KitchenRewardScale * Balance.KitchenItemCardReward, food.CookedPatty.rewardCost, 3);
        Assert.Equal(2f * Balance.KitchenRewardScale * Balance.KitchenItemCardReward, food.Cheese.rewardCost, 3);

        // The order menu, open for the first guest.
        ArcadeOrderTakingTests.TapThrough(game, game.Find<BistroBloom.Game.Level.ArcadeStartUI>()._startButtonGO!);
        var desk = game.Find<BistroBloom.Game.Customers.ReceptionDesk>();
        Assert.True(game.Test.RunUntil(() => desk.GetInteractingCustomer() is { OrderDetails: not null }, 60f), "no guest ordered");
        game.Test.RunFrames(2);
        var orderMenu = game.Find<OrderTakingUIHandler>();
        AssertCellsShowRewards(orderMenu, food.CookedPatty, food.Cheese, food.Bun);
        // What the guest's order will pay on the receipt is the sum of what its cells show.
        var order = desk.GetInteractingCustomer()!.OrderDetails!.GetOrder();
        Assert.Equal(order._orderItemSOList.Sum(i => i.rewardCost), order._currReward, 3);
        Assert.Contains(food.CookedPatty, order._orderItemSOList);

        // The pantry's, later in the same round: the same prices.
        ArcadeKitchenTests.NoteEveryOrder(game, started: true);
        var chef = game.Find<BistroBloom.Game.Kitchen.PlayerController>();
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef was not sent into the kitchen");
        var pantry = game.Find<InventoryUIHandler>();
        ArcadeKitchenTests.WalkTo(game, Layout.KitchenCenter);
        ArcadeKitchenTests.WalkTo(game, ArcadeKitchenTests.Front(game.Find<BistroBloom.Game.Kitchen.InventoryManager>()));
        Assert.True(game.Test.RunUntil(() => pantry.PanelShown, 3f), "the pantry did not open");
        AssertCellsShowRewards(pantry, food.RawPatty, food.Bun);

        // A card bought now shows the next time the cells are shown.
        game.Find<InventoryMenuManager>().CloseMenu();
        // The bakery's card, once the pastry is on the menu.
        food.Pastry.itemUnlocked = true;
        game.Channels.UnlockIngredientEvent.Raise(food.Pastry);
        game.Channels.AddCoinsEvent.Raise(10_000f);
        game.Test.RunFrames(2);
        float pastry = food.Pastry.rewardCost;
        game.BuyKitchenUpgrade("Warm bakery");
        ArcadeKitchenTests.WalkTo(game, Layout.KitchenCenter);
        ArcadeKitchenTests.WalkTo(game, ArcadeKitchenTests.Front(game.Find<BistroBloom.Game.Kitchen.InventoryManager>()));
        Assert.True(game.Test.RunUntil(() => pantry.PanelShown, 3f), "the pantry did not open again");
        var bakery = game.Find<InventoryMenuManager>().Menu!.GetFilterForItem(food.Pastry)!;
        ArcadeOrderTakingTests.TapThrough(game, pantry.FirstTabOf(bakery)!.gameObject);
        game.Test.RunFrames(2);
        AssertCellsShowRewards(pantry, food.Pastry);
        Assert.Equal(pastry * Balance.KitchenItemCardReward, food.Pastry.rewardCost, 3);
    }

    private static void AssertCellsShowRewards(MenuUIHandler view, params ItemSO[] items)
    {
        foreach (var item in items)
        {
            var cell = view.FirstCellOf(item)!;
            Assert.Equal(BistroBloom.Game.Core.NumberFormatting.FormatKept(item.rewardCost, "+"), cell._itemRewardCost!.text);
        }
    }
}
