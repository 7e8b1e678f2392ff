/*
 * Builds the ingredient lists, the special orders and the raw-to-cooked pairing from the items of
 * one Food. The constructor does all the work, going through Recipe for each order, and the
 * get-only properties then hand out the same list and order objects to every reader, so a change
 * made to one of them is seen by all.
 */
using BistroBloom.Game.Data;
using BistroBloom.Game.Orders;

namespace BistroBloom.Game.Content;

/// <summary>The kitchen's special orders and their ingredients, shared by every restaurant.</summary>
public sealed class Recipes
{
    internal Recipes(Food f)
    {
        AllIngredients = new List<ItemSO> { f.Bun, f.RawPatty, f.CookedPatty, f.Lettuce, f.Cheese, f.Onion, f.Tomato, f.Ketchup, f.Mustard, f.Pastry, f.Cupcake, f.Croissant };
        // A fresh kitchen can make the patty burger: buns, and patties to cook.
        DefaultIngredients = new List<ItemSO> { f.Bun, f.RawPatty, f.CookedPatty };
        // Kept in its own property and also placed first in All, so both refer to the same OrderSO
        // object.
        PattyBurger = Recipe("Patty Burger", f.Bun, f.CookedPatty);
        All = new OrderListSO { name = "Special Orders" };
        All._orderSOs.AddRange(new[]
        {
            PattyBurger,
            Recipe("Cheeseburger", f.Bun, f.CookedPatty, f.Cheese),
            Recipe("Garden Burger", f.Bun, f.CookedPatty, f.Lettuce, f.Tomato),
            Recipe("Onion Burger", f.Bun, f.CookedPatty, f.Onion, f.Mustard),
            Recipe("Deluxe Burger", f.Bun, f.CookedPatty, f.Cheese, f.Lettuce, f.Tomato, f.Ketchup),
            Recipe("Pastry", f.Pastry),
            Recipe("Cupcake", f.Cupcake),
            Recipe("Croissant", f.Croissant),
        });
        RawToCooked = new[] { new RawProcessedItemPair { rawItemSO = f.RawPatty, processedItemSO = f.CookedPatty } };
    }

    public List<ItemSO> AllIngredients { get; }
    public List<ItemSO> DefaultIngredients { get; }
    public OrderSO PattyBurger { get; }
    public OrderListSO All { get; }
    public RawProcessedItemPair[] RawToCooked { get; }

    private static OrderSO Recipe(string name, params ItemSO[] items)
    {
        var order = new OrderSO { name = name, _orderName = name };
        order._orderItemSOList.AddRange(items);
        // Runs once the items are in the list, so the reward is worked out for the filled order.
        order.CalculateItemReward();
        return order;
    }
}
