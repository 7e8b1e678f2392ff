/*
 * Checks what a single employee does: its walk speed, its animations, carrying dishes and plates
 * to tables, and leaving its crate. Tests take an employee from an opened Bistro, put items
 * straight into its hands or raise an upgrade, and call its methods directly. Results are read
 * from its state, its order, its interactor's target and the navigation agent's destination. Where
 * arrival matters, the simulation is run until the employee stands still.
 */
using System.Numerics;
using BistroBloom.Engine.Navigation;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Orders;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Employees;

public class EmployeeTests
{
    /// <summary>
    /// The default tolerance of 0.1 suits places where an agent stops; directions are compared with
    /// a tighter one.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float tolerance = 0.1f) => Vector3.Distance(a, b) < tolerance;

    private static NavAgent Agent(Employee e) => e.GetComponent<NavmeshAgentManager>()!.Agent!;

    /// <summary>
    /// The bonuses add up and the speed stays between 2 and 4 for a base of 2. An upgrade of 3
    /// would give 5 and is held at 4; -1 would give 1 and is held at 2; 1.5 and then -0.5 give 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f }, 4f)]
    [InlineData(new[] { -1f }, 2f)]
    [InlineData(new[] { 1f }, 3f)]
    [InlineData(new[] { 0.5f, 0.5f, 5f }, 4f)]
    [InlineData(new[] { 1.5f, -0.5f }, 3f)]
    public void Speed_upgrades_add_to_the_walk_speed_between_the_base_and_twice_the_base(float[] upgrades, float expected)
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var employee = b.Employee(0);
        var movement = employee.GetComponent<EmployeeMovement>()!;
        movement._baseWalkSpeed = 2f;
        // Set up again so that the speed is worked out from the base of 2 written just above.
        movement.SetupMovement(b.Homes[0]);

        foreach (var u in upgrades) b.SpeedUpgrade.Raise(u);

        Assert.Equal(expected, movement.WalkSpeed, 4);
        // The agent does the actual moving, so its speed has to follow the computed one.
        Assert.Equal(expected, Agent(employee).speed, 4);
        // The staff room keeps the bought bonus: a later set-up (a new hire, a restart) walks as fast.
        movement.SetupMovement(b.Homes[0]);
        Assert.Equal(expected, movement.WalkSpeed, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_and_standing_show_whether_the_waiter_carries_something(bool carrying)
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var employee = b.Employee(0);
        var animator = b.Animator(employee);
        if (carrying) b.GiveItem(employee, b.F.Coffee);

        // Walks to one place and faces another: the home is the destination, the table is what it
        // turns to on arrival.
        employee.MoveEmployee(b.Homes[2], b.Table0.transform);
        Assert.Equal(2f, animator.GetFloat("WalkSpeed"));
        Assert.Equal(carrying, animator.GetBool("BaristaCarryWalk"));
        Assert.Equal(!carrying, animator.GetBool("BaristaWalk"));

        b.WalkUntilStill(employee);
        // Both walk flags have to be off after stopping, whichever of them was set, or the walk
        // animation would go on while standing.
        Assert.False(animator.GetBool("BaristaWalk"));
        Assert.False(animator.GetBool("BaristaCarryWalk"));
        Assert.Equal(carrying, animator.GetBool("CarryIdle"));
        var toTable = b.Table0.transform.position - employee.transform.position;
        // The height difference is dropped because the employee's forward direction is compared as
        // a level one.
        toTable.Y = 0;
        Assert.True(Near(Vector3.Normalize(toTable), employee.transform.forward, 1e-3f), "faces the table on arrival");
    }

    [Fact]
    public void Carrying_with_empty_hands_or_without_an_order_does_nothing()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var employee = b.Employee(0);

        // Three ways to have nothing to deliver: no item and no order, an order but no plate, and
        // further down an item but no order. In the second case the order passed in must not be
        // kept, hence the null check.
        employee.DeliverOrder();
        employee.DeliverSpecialOrder(new OrderDetails(b.F.CoffeeOrder, b.Table0));
        Assert.Equal(EmployeeState.IDLE, employee.State);
        Assert.Null(employee.GetOrderDetails());
        Assert.False(employee.GetComponent<NavmeshAgentManager>()!.AgentMoving);

        b.GiveItem(employee, b.F.Coffee);
        employee.DeliverOrder();
        Assert.Equal(EmployeeState.IDLE, employee.State);
        Assert.False(employee.GetComponent<NavmeshAgentManager>()!.AgentMoving);
    }

    [Fact]
    public void Without_the_tutorial_a_plate_from_the_delivery_counter_goes_straight_to_its_tables_delivery_point()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var employee = b.Employee(0);
        b.GivePlate(employee);
        var order = new OrderDetails(b.F.Burger, b.Table0);

        employee.DeliverSpecialOrder(order);

        Assert.Equal(EmployeeState.DELIVERING_FOOD, employee.State);
        Assert.Same(order, employee.GetOrderDetails());
        // The target is the table, which decides where the employee may interact, while the
        // destination is the delivery point it walks to.
        Assert.Same(b.Table0.transform, employee.Interactor!.GetTargetInteractable());
        Assert.True(Near(b.Table0.GetDeliveryPoint().position, Agent(employee).destination));
        Assert.False(b.Part(employee, "Idle FX").activeSelf);
    }

    [Fact]
    public void In_the_tutorial_a_plate_is_served_from_the_special_point_and_the_table_forgets_the_employee_afterwards()
    {
        using var t = new TestHost();
        var b = new Bistro(t, specialTables: 1).Open();
        // The phase is a static field and outlives this test, so it is set back at the end
        // together with the tutorial flag.
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        b.Settings._tutorialOn = true;
        var table = b.F.SpecialTables[0];
        var side = b.TableSide(table);
        var customer = b.Seat(table, b.F.Burger, interactive: true);
        // The customer has to reach its place first, so that it is there to be served when the
        // plate arrives.
        b.F.WalkUntilStill(customer);
        var employee = b.Employee(0);
        b.GivePlate(employee);

        employee.DeliverSpecialOrder(customer.OrderDetails);
        // In the tutorial the destination is the special point, not the table's own delivery point
        // as in the test above.
        Assert.True(Near(b.SpecialPoint.position, Agent(employee).destination));
        b.WalkUntilStill(employee);
        Assert.Same(employee, side.BoundEmployee);
        Assert.True(side.IsTryingToInteract);

        // Runs just past the hand-over time, so the attempt begun on arrival has completed.
        t.RunSeconds(Bistro.HandOverSeconds + 0.1f);
        Assert.Equal(CustomerStates.EXIT, customer.State);
        Assert.Contains("UpdateOrderList:Plate1", b.F.Raised);
        // The table has to let go of the employee, and the employee's interactor has to be free
        // again, before either can take part in another hand-over.
        Assert.Null(side.BoundEmployee);
        Assert.True(employee.Interactor!.CanInteract());
        Assert.Equal(EmployeeState.IDLE, employee.State);
        b.Settings._tutorialOn = false;
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void Unpacking_an_employee_that_is_already_working_changes_nothing()
    {
        using var t = new TestHost();
        var b = new Bistro(t);
        var station = b.Station(b.F.CoffeeOrder, units: 2);
        b.Open();
        var employee = b.Employee(0);
        b.Seat(b.Table0, b.F.CoffeeOrder);
        // Leaves a queued order and a free second unit without raising the event that hands out
        // work. If unpacking looked for work regardless of state, it would find this order and
        // take unit 1.
        b.Seat(b.F.StandardTables[1], b.F.CoffeeOrder, queue: false);
        b.F.Generator.StandardOrders.Add(b.F.ActiveCustomers()[1].OrderDetails!);
        var job = employee.GetOrderDetails();

        employee.UnlockEmployee();

        Assert.Equal(EmployeeState.PREPARING_FOOD, employee.State);
        Assert.Same(job, employee.GetOrderDetails());
        Assert.Equal(BistroBloom.Game.Stations.UnitState.IDLE, b.Unit(station, 1).GetState());
    }

    [Fact]
    public void The_crate_bobs_while_shown_and_rests_in_place_once_the_employee_is_unpacked()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        // The starting employee is already unpacked, so the crate can only be seen on one hired
        // through the event, at index 1.
        b.HireUpgrade.Raise(1);
        var employee = b.Employee(1);
        var crate = b.Part(employee, "Crate");
        // The crate's box hops; its unpack bubble, beside the box, keeps still so that a tap lands on it.
        var box = crate.GetComponentInChildren<CrateAnimator>()!.gameObject;
        var bubble = crate.GetComponentInChildren<BistroBloom.Engine.UI.Button>()!.transform;
        // Read before any frame runs after the hire, so it is the resting place and not a point in
        // the hop.
        var rest = box.transform.localPosition;
        var bubbleAt = bubble.position;

        t.RunSeconds(0.25f);
        Assert.True(t.Host.Tweens.IsTweening(box));
        Assert.True(box.transform.localPosition.Y > rest.Y + 0.1f);
        Assert.Equal(bubbleAt, bubble.position);

        employee.UnlockEmployee();
        Assert.False(crate.activeSelf);
        Assert.False(t.Host.Tweens.IsTweening(box));
        // Compared exactly: stopping the tween is not enough, as the box would stay wherever the
        // hop had taken it.
        Assert.Equal(rest, box.transform.localPosition);
    }
}
