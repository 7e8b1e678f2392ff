/*
 * Plays one whole service from the customer's arrival to the payment, with no step pushed by hand
 * after the table is unlocked. The order goes from the customer to the queue, to the employee and
 * the unit, then the dish goes to the table and the coins follow. Each stage is awaited with a
 * time limit, and the state of customer, unit, table and employee is checked there.
 */
using System.Numerics;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Employees;

public class ServiceLoopTests
{
    private static bool Near(Vector3 a, Vector3 b, float tolerance = 0.1f) => Vector3.Distance(a, b) < tolerance;

    [Fact]
    public void A_customer_orders_at_the_desk_the_employee_collects_the_dish_carries_it_to_the_table_and_the_customer_pays_once()
    {
        using var t = new TestHost();
        var b = new Bistro(t, spawnRate: 1f);
        var station = b.Station(b.F.CoffeeOrder, units: 1, prodRate: 2f, reward: 12f);
        b.Open();
        var table = b.Table0;
        table.UnlockStationUnit();
        var employee = b.Employee(0);
        var unit = b.Unit(station, 0);
        Assert.Equal(EmployeeState.IDLE, employee.State);

        Assert.True(t.RunUntil(() => employee.State == EmployeeState.PREPARING_FOOD, 10f), "the order reaches the employee");
        var customer = Assert.Single(b.F.ActiveCustomers());
        Assert.Equal(CustomerStates.WAITING, customer.State);
        Assert.Same(table, customer.TableUnit);
        // The order has left the queue because the employee holds it now, with the unit reserved
        // for it.
        Assert.Empty(b.F.Generator.StandardOrders);
        Assert.Equal(UnitState.OCCUPIED, unit.GetState());
        Assert.Same(unit.transform, employee.Interactor!.GetTargetInteractable());

        Assert.True(t.RunUntil(() => employee.State == EmployeeState.DELIVERING_FOOD, 5f), "the unit hands the dish over");
        Assert.Same(b.F.Coffee, employee.Interactor.GetTopItem()!.itemSO);
        Assert.Equal(UnitState.IDLE, unit.GetState());
        Assert.Same(table.transform, employee.Interactor.GetTargetInteractable());

        // Emptied here so that the comparison below sees only what the payment raises.
        b.F.Raised.Clear();
        Assert.True(t.RunUntil(() => b.F.Coins.Count > 0, 5f), "the customer pays");
        Assert.Equal(new[] { 12f }, b.F.Coins);
        // The order of events counts: sound, table freed, then coins. Raises of
        // ManageFreeEmployees are filtered out, so how often they occur does not matter.
        Assert.Equal(new[] { "PlaySFX:OrderDelivered", "StandardFree:Table0", "AddCoins:12" },
            b.F.Raised.Where(r => !r.StartsWith("ManageFreeEmployees")).ToArray());
        Assert.True(b.TableSide(table)._coinBurstFXGO!.activeSelf);
        Assert.Equal(UnitState.IDLE, table.GetState());
        Assert.Equal(CustomerStates.EXIT, customer.State);
        Assert.Equal(EmployeeState.IDLE, employee.State);
        Assert.False(employee.Interactor.HasStoredItems());

        // Both still stand in the table's volume for a while: nothing is paid twice.
        t.RunSeconds(0.5f);
        Assert.Single(b.F.Coins);
        b.WalkUntilStill(employee);
        Assert.True(Near(b.Homes[0].position, employee.transform.position), "the employee walks home");
        // An interactor still bound to the table could not start its next job.
        Assert.True(employee.Interactor.CanInteract(), "leaving the table released the employee");
    }
}
