using BistroBloom.Game.Data;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

/// <summary>
/// The real kitchen's delivery counter with orders set up through the order generation: a plate put down is judged,
/// the banner says so, and a waiter comes for it and carries it off to the order's table.
/// </summary>
public class DeliveryCounterPlacementTests
{
    private static (OrderGeneration gen, TableUnit table) Orders(RealKitchen k, OrderSO customerOrder, params ItemSO[] noted)
    {
        var gen = k.S.Find<OrderGeneration>();
        var table = k.S.FindAll<TableUnit>().First(t => t.GetState() != UnitState.LOCKED);
        gen.SpecialCustomerOrders.Add(new OrderDetails(customerOrder, table));
        gen.StoreSpeciaPlayerNotedOrder(noted.ToList(), table);
        return (gen, table);
    }

    private static string Banner(RealKitchen k)
    {
        var result = k.S.Find<ResultUI>();
        return result._panel!.activeSelf ? result._deliveryResultText!.text : "";
    }

    [Theory]
    [InlineData(true, "Correct")]
    [InlineData(false, "Incorrect")]
    public void A_plate_put_down_is_judged_and_a_waiter_carries_it_to_the_table(bool right, string verdict)
    {
        using var k = RealKitchen.Open(open: false);
        var burger = k.S.Catalogue.Recipes.PattyBurger;
        var (gen, table) = Orders(k, burger, k.Food.Bun, k.Food.CookedPatty);
        var plate = right ? k.GivePlate(k.Food.Bun, k.Food.CookedPatty) : k.GivePlate(k.Food.Bun, k.Food.Cheese);

        k.StandAt(k.Delivery);
        k.RunSeconds(1.1f);
        Assert.Empty(k.Carried());
        Assert.Same(plate.gameObject, k.Delivery.PlacedItem);
        Assert.Equal(verdict, Banner(k));
        Assert.Empty(gen.SpecialCustomerOrders);
        Assert.True(gen.SpecialPlayerNotedOrders[0]._servingOrder);

        // The banner goes after 1.75 s; a waiter takes the plate and heads for the order's table.
        var waiter = k.S.FindAll<Employee>().First(e => e.State != EmployeeState.LOCKED);
        Assert.True(k.S.Test.RunUntil(() => waiter.Interactor!.GetPlateObject() == plate, 30f), "no waiter came for the plate");
        Assert.Null(k.Delivery.PlacedItem);
        Assert.Equal("", Banner(k));
        Assert.Equal(EmployeeState.DELIVERING_FOOD, waiter.State);
        Assert.Same(table, waiter.GetOrderDetails()!.GetTable());
    }

    [Fact]
    public void No_plate_is_taken_while_no_order_waits_for_one()
    {
        using var k = RealKitchen.Open(open: false);
        k.GivePlate(k.Food.Bun, k.Food.CookedPatty);
        k.StandAt(k.Delivery);
        k.RunSeconds(2f);
        Assert.Single(k.Carried());
        Assert.Null(k.Delivery.PlacedItem);
    }
}
