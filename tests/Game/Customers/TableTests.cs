/*
 * Checks the table side that binds customers and employees and runs the timed hand-over of a dish.
 * Tests seat customers through Bistro.Seat, load an employee through Carry, let them walk, then
 * run past HandOverSeconds and inspect coins, raised events, hands and states. Passive customers
 * pay coins, whereas an interactive one served in the arcade phase has its plate reported instead.
 * Seating with queue: false keeps the order out of the standard list, so a test chooses who
 * delivers it. Arcade tests set the static phase after building the Bistro, because its
 * constructor resets it.
 */
using System.Numerics;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Game.Employees;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Customers;

public class TableTests
{
    /// <summary>Sends the employee with <paramref name="order"/> (and an item or plate in hand) to the order's table.</summary>
    private static void Carry(Bistro b, Employee employee, OrderDetails order, bool plate = false)
    {
        // Something must be in hand, since an empty-handed employee starts no hand-over. The item
        // is coffee whatever the order says, so a mismatch in a test comes from the order details
        // alone.
        if (plate) b.GivePlate(employee);
        else b.GiveItem(employee, b.F.Coffee);
        employee.DeliverSpecialOrder(order);
    }

    [Fact]
    public void One_actor_of_each_kind_is_bound_at_a_time_and_a_slot_frees_when_its_actor_walks_out()
    {
        using var t = new TestHost();
        // Stored before Open, whose first frames hire the staff from this setting.
        t.Host.Settings.SetInt("HiredEmployees", 2);
        var b = new Bistro(t).Open();
        var side = b.TableSide(b.Table0);
        var first = b.Seat(b.Table0, b.F.CoffeeOrder, queue: false);
        var second = b.Seat(b.Table0, b.F.CoffeeOrder, queue: false);
        // Both employees are sent empty-handed, so they compete for the employee slot without
        // starting a hand-over.
        foreach (var e in b.Management.Employees) e.MoveEmployee(b.Table0.GetDeliveryPoint(), b.Table0.transform);
        b.F.WalkUntilStill(first);
        b.WalkUntilStill(b.Employee(1));

        var boundCustomer = side.BoundPassiveCustomer;
        Assert.NotNull(boundCustomer);
        // Either customer may reach the table first, so the test works out who was left waiting
        // instead of assuming an order. The employees below are treated the same way.
        var waitingCustomer = boundCustomer == first ? second : first;
        Assert.True(waitingCustomer.GetComponent<Interactor>()!.CanInteract());
        Assert.False(boundCustomer.GetComponent<Interactor>()!.CanInteract());
        var boundEmployee = side.BoundEmployee;
        Assert.NotNull(boundEmployee);
        var waitingEmployee = boundEmployee == b.Employee(0) ? b.Employee(1) : b.Employee(0);
        Assert.True(waitingEmployee.Interactor!.CanInteract());
        Assert.False(side.IsTryingToInteract); // empty hands: nothing to hand over
        Assert.True(side.CanInteract(), "the interactive slot is still free");

        // Resetting sends the bound employee away. Once it has walked out, it can interact again
        // and the waiting one takes the slot without a new move order.
        boundEmployee.ResetEmployee();
        b.WalkUntilStill(boundEmployee);
        Assert.True(boundEmployee.Interactor!.CanInteract());
        Assert.Same(waitingEmployee, side.BoundEmployee);
    }

    [Fact]
    public void The_passive_customer_pays_the_orders_current_reward_once_and_no_plate_is_reported()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var side = b.TableSide(b.Table0);
        var customer = b.Seat(b.Table0, b.F.CoffeeOrder, queue: false);
        b.F.WalkUntilStill(customer);
        var employee = b.Employee(0);
        Carry(b, employee, customer.OrderDetails!);
        b.F.CoffeeOrder._currReward = 20; // the station was upgraded while the dish was on its way

        b.WalkUntilStill(employee);
        Assert.True(side.IsTryingToInteract);
        // The timer is running but nothing is paid yet: coins come at the end of the hand-over,
        // not at its start.
        Assert.Empty(b.F.Coins);
        t.RunSeconds(Bistro.HandOverSeconds + 1f);

        // The order was seated before the reward became 20, so this shows the amount is read from
        // the order at payment. The one-element array also rules out a second payment.
        Assert.Equal(new[] { 20f }, b.F.Coins);
        Assert.DoesNotContain(b.F.Raised, r => r.StartsWith("UpdateOrderList"));
        Assert.Single(b.F.Raised, "PlaySFX:OrderDelivered");
        Assert.Equal(CustomerStates.EXIT, customer.State);
        Assert.Equal(UnitState.IDLE, b.Table0.GetState());
        Assert.False(employee.Interactor!.HasStoredItems());
        Assert.Equal(EmployeeState.IDLE, employee.State);
    }

    /// <summary>
    /// Three cases: the customer's own order in the idle phase is served, a cake order for the same
    /// table is refused, and that same cake order is accepted in the arcade phase.
    /// </summary>
    [Theory]
    [InlineData(GamePhase.IDLE_PHASE, true, true)]
    [InlineData(GamePhase.IDLE_PHASE, false, false)]
    [InlineData(GamePhase.ARCADE_PHASE, false, true)]
    public void The_hand_over_needs_the_customers_own_dish_except_in_the_arcade_phase(GamePhase phase, bool sameDish, bool served)
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        LevelManager._gamePhase = phase;
        var side = b.TableSide(b.Table0);
        var customer = b.Seat(b.Table0, b.F.CoffeeOrder, queue: false);
        b.F.WalkUntilStill(customer);
        var employee = b.Employee(0);
        Carry(b, employee, sameDish ? customer.OrderDetails! : new OrderDetails(b.F.CakeOrder, b.Table0));

        b.WalkUntilStill(employee);
        t.RunSeconds(Bistro.HandOverSeconds + 0.2f);

        // For the refused case this passes as long as the customer has not left. The checks below
        // add that no coin was paid and that the employee still holds the item and stays in
        // DELIVERING_FOOD.
        Assert.Equal(served, side.IsTryingToInteract is false && customer.State == CustomerStates.EXIT);
        Assert.Equal(served ? 1 : 0, b.F.Coins.Count);
        Assert.Equal(!served, employee.Interactor!.HasStoredItems());
        Assert.Equal(served ? EmployeeState.IDLE : EmployeeState.DELIVERING_FOOD, employee.State);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void An_arcade_hand_over_reports_the_full_plate_then_empties_it_back_into_its_pool()
    {
        using var t = new TestHost();
        var b = new Bistro(t, specialTables: 1).Open();
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        var table = b.F.SpecialTables[0];
        var customer = b.Seat(table, b.F.Burger, interactive: true);
        var employee = b.Employee(0);
        Carry(b, employee, customer.OrderDetails!, plate: true);
        var plate = employee.Interactor!.GetPlateObject()!;
        // Starts at -1 so that an event that was never raised cannot be mistaken for an empty
        // plate.
        int itemsWhenReported = -1;
        // The count is taken inside the listener because the plate is emptied afterwards. Reading
        // it at the end of the test would give 0 instead of 2.
        b.UpdateOrderList.AddListener(o => itemsWhenReported = ((PlateObject)o).GetItemSOList().Count);

        Assert.True(t.RunUntil(() => customer.State == CustomerStates.EXIT, 10f));

        // Two items, bun and patty, are the valid items Bistro puts on its plate template.
        Assert.Equal(2, itemsWhenReported);
        Assert.Single(b.F.Raised, "UpdateOrderList:" + plate.name);
        Assert.False(plate.HasItems());
        Assert.False(plate.gameObject.activeSelf);
        Assert.Contains(plate.gameObject, b.PlatePool.GetAllPooledObjects());
        // Three is the pool size Bistro sets, so the used plate went back without the pool growing
        // or shrinking.
        Assert.Equal(3, b.PlatePool.GetObjectPoolCount());
        Assert.False(employee.Interactor.HasStoredItems());
        Assert.Empty(b.F.Coins);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void With_both_kinds_of_customer_bound_only_the_passive_one_is_served()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var passive = b.Seat(b.Table0, b.F.CoffeeOrder, queue: false);
        var interactive = b.Seat(b.Table0, b.F.Burger, interactive: true);
        // Waiting for the interactive customer first has it at the table before the employee is
        // loaded and sent.
        b.F.WalkUntilStill(interactive);
        var employee = b.Employee(0);
        Carry(b, employee, passive.OrderDetails!);

        Assert.True(t.RunUntil(() => passive.State == CustomerStates.EXIT, 10f));
        t.RunSeconds(1f);

        Assert.Single(b.F.Coins);
        Assert.Equal(CustomerStates.WAITING, interactive.State);
        Assert.Same(interactive, b.TableSide(b.Table0).BoundInteractiveCustomer);
    }

    [Fact]
    public void A_customer_walking_off_during_the_hand_over_stops_it_and_nothing_is_handed_over()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var side = b.TableSide(b.Table0);
        var customer = b.Seat(b.Table0, b.F.CoffeeOrder, queue: false);
        b.F.WalkUntilStill(customer);
        var employee = b.Employee(0);
        Carry(b, employee, customer.OrderDetails!);
        b.WalkUntilStill(employee);
        // The hand-over must already be running, otherwise the checks below would pass without any
        // interruption.
        Assert.True(side.IsTryingToInteract);

        customer.ResetCustomer();
        // Half a second more than a full hand-over, so an uninterrupted timer would have finished
        // and paid.
        t.RunSeconds(Bistro.HandOverSeconds + 0.5f);

        Assert.Null(side.BoundPassiveCustomer);
        Assert.False(side.IsTryingToInteract);
        Assert.Empty(b.F.Coins);
        Assert.True(employee.Interactor!.HasStoredItems());
        Assert.Equal(EmployeeState.DELIVERING_FOOD, employee.State);
    }
}
