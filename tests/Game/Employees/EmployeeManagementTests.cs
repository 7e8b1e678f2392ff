/*
 * Exercises hiring, the saved staff count and the way work is handed to free employees. A test
 * opens a Bistro on a TestHost, then drives it by raising events for hiring, waiting plates or
 * free employees, and reads back employee states, the two work queues and the settings. Settings
 * and stations are put in place before Open, because opening hires the stored staff. The queues
 * are the generator's standard orders and the coordinator's delivery counters, and the standard
 * orders are looked at first.
 */
using System.Numerics;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Employees;

public class EmployeeManagementTests
{
    /// <summary>
    /// Settings key of the saved staff count. Reads in these tests pass -1 as the default, so a key
    /// that was never written cannot pass for a real count.
    /// </summary>
    private const string HIRED = "HiredEmployees";

    /// <summary>
    /// Compares by distance, strictly under 0.001, so float rounding in a position does not fail a
    /// test.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Fact]
    public void First_run_hires_one_employee_unpacked_at_once_at_the_first_home_carrying_two_and_saves_the_count()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();

        var employee = Assert.Single(b.Management.Employees);
        Assert.Equal(1, t.Host.Settings.GetInt(HIRED, -1));
        // The starting employee skips the crate: it is IDLE at once, while one bought through
        // HireUpgrade begins LOCKED.
        Assert.Equal(EmployeeState.IDLE, employee.State);
        Assert.True(Near(b.Homes[0].position, employee.transform.position));
        Assert.Same(b.Homes[0], employee.GetComponent<EmployeeMovement>()!.StartPoint);
        Assert.Equal(2, employee.Interactor!.MaxStorage);
        Assert.Equal(BistroBloom.Game.Kitchen.InteractorRole.EMPLOYEE, employee.Interactor._interactorRole);
        Assert.False(b.Part(employee, "Crate").activeSelf);
        Assert.True(b.Part(employee, "Model").activeSelf);
        Assert.True(b.Part(employee, "Idle FX").activeSelf);
        Assert.True(b.Part(employee, "Cloud Burst").activeSelf);
        Assert.Contains("PlaySFX:UnlockUnit", b.F.Raised);
    }

    [Fact]
    public void The_stored_staff_is_hired_again_in_order_with_the_stored_capacity_and_all_start_working()
    {
        using var t = new TestHost();
        // Both values are written before Open, which hires from the count and gives each employee
        // the stored capacity.
        t.Host.Settings.SetInt(HIRED, 3);
        t.Host.Settings.SetInt("MaxStorageEMPLOYEE", 4);
        var b = new Bistro(t).Open();

        Assert.Equal(3, b.Management.Employees.Count);
        for (int i = 0; i < 3; i++)
        {
            var employee = b.Employee(i);
            Assert.Equal(EmployeeState.IDLE, employee.State);
            Assert.True(Near(b.Homes[i].position, employee.transform.position));
            Assert.Equal(b.Homes[i].rotation, employee.transform.rotation);
            Assert.Equal(4, employee.Interactor!.MaxStorage);
        }
    }

    /// <summary>
    /// The hire value is cut to a whole number and the sum is capped. Stored 1 with 2.9 gives 1 + 2
    /// = 3; stored 2 with 2.9 would give 4 and stops at 3; 0.99 becomes 0. Negative values and NaN
    /// add nobody, and a stored 5 with a maximum of 3 ends at 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2.9f, 3)]
    [InlineData(2, 3, 2.9f, 3)]
    [InlineData(3, 3, 1f, 3)]
    [InlineData(1, 3, 0.99f, 1)]
    [InlineData(1, 3, -2f, 1)]
    [InlineData(1, 3, float.NaN, 1)]
    [InlineData(5, 3, 1f, 3)]
    public void Hiring_adds_the_truncated_count_up_to_the_maximum_and_saves_what_was_reached(int stored, int max, float hire, int expected)
    {
        using var t = new TestHost();
        t.Host.Settings.SetInt(HIRED, stored);
        var b = new Bistro(t, maxEmployees: max).Open();
        // Counted after opening, so the loop below looks only at those the raise added. It runs
        // zero times when nobody was hired.
        int before = b.Management.Employees.Count;

        b.HireUpgrade.Raise(hire);

        // The reported count, the list and the saved setting have to agree, or the next start
        // would hire a different staff.
        Assert.Equal(expected, b.Management.HiredEmployees);
        Assert.Equal(expected, b.Management.Employees.Count);
        Assert.Equal(expected, t.Host.Settings.GetInt(HIRED, -1));
        for (int i = before; i < expected; i++)
        {
            var hired = b.Employee(i);
            Assert.Equal(EmployeeState.LOCKED, hired.State);
            Assert.True(b.Part(hired, "Crate").activeSelf, "a new hire waits in its crate");
            Assert.False(b.Part(hired, "Model").activeSelf);
            Assert.True(Near(b.Homes[i].position, hired.transform.position));
        }
    }

    [Fact]
    public void A_crated_employee_is_offered_no_work_until_it_is_unpacked()
    {
        using var t = new TestHost();
        var b = new Bistro(t);
        // Two units, so a lack of free units cannot be what keeps the second order waiting.
        var station = b.Station(b.F.CoffeeOrder, units: 2);
        b.Open();
        var first = b.Employee(0);
        b.HireUpgrade.Raise(1);
        var hired = b.Employee(1);

        // Seat queues the order by default and the free employee takes it within the call, with no
        // frame run in between.
        b.Seat(b.Table0, b.F.CoffeeOrder);
        Assert.Equal(EmployeeState.PREPARING_FOOD, first.State);
        b.Seat(b.F.StandardTables[1], b.F.CoffeeOrder);
        Assert.Equal(EmployeeState.LOCKED, hired.State);
        // The second order stays queued because the first employee is busy and the other is still
        // LOCKED.
        Assert.Single(b.F.Generator.StandardOrders);

        // Unpacking looks for work by itself: no event is raised here, yet the queued order is
        // taken. It gets unit 1, as the first order already holds unit 0.
        hired.UnlockEmployee();
        Assert.Equal(EmployeeState.PREPARING_FOOD, hired.State);
        Assert.Same(b.Unit(station, 1).transform, hired.Interactor!.GetTargetInteractable());
        Assert.Empty(b.F.Generator.StandardOrders);
    }

    [Fact]
    public void The_first_queued_order_with_a_free_unit_is_taken_and_the_orders_before_it_keep_their_place()
    {
        using var t = new TestHost();
        var b = new Bistro(t);
        var coffee = b.Station(b.F.CoffeeOrder);
        var cake = b.Station(b.F.CakeOrder);
        b.Open();
        var employee = b.Employee(0);
        // Leaves the coffee order without a free unit, so it cannot be served although it stands
        // first in the queue.
        b.Unit(coffee, 0).SetState(UnitState.OCCUPIED);
        // With queue: false nothing is handed out while seating. Both orders are then added by
        // hand, so the coordinator sees the full queue, coffee before cake, when the event is
        // raised.
        var coffeeCustomer = b.Seat(b.Table0, b.F.CoffeeOrder, queue: false);
        var cakeCustomer = b.Seat(b.F.StandardTables[1], b.F.CakeOrder, queue: false);
        b.F.Generator.StandardOrders.Add(coffeeCustomer.OrderDetails!);
        b.F.Generator.StandardOrders.Add(cakeCustomer.OrderDetails!);

        b.F.ManageFreeEmployees.Raise();

        Assert.Equal(EmployeeState.PREPARING_FOOD, employee.State);
        Assert.Same(cakeCustomer.OrderDetails, employee.GetOrderDetails());
        Assert.Same(b.Unit(cake, 0).transform, employee.Interactor!.GetTargetInteractable());
        // The unit is reserved when the order is assigned, before the employee has walked
        // anywhere, so nobody else can be sent to it.
        Assert.Equal(UnitState.OCCUPIED, b.Unit(cake, 0).GetState());
        Assert.Same(coffeeCustomer.OrderDetails, Assert.Single(b.F.Generator.StandardOrders));
    }

    [Fact]
    public void A_queue_that_cannot_be_served_keeps_the_employee_free_and_a_waiting_plate_waits_too()
    {
        using var t = new TestHost();
        var b = new Bistro(t);
        var coffee = b.Station(b.F.CoffeeOrder);
        b.Open();
        var employee = b.Employee(0);
        var unit = b.Unit(coffee, 0);
        unit.SetState(UnitState.OCCUPIED);
        b.Seat(b.Table0, b.F.CoffeeOrder);
        var counter = b.Counter("Pass", new Vector3(-4, 0, -4));

        b.PlateWaiting.Raise(counter);

        // A queued standard order holds back the plates even when it cannot be served: the
        // employee is free and a counter waits, yet neither is taken.
        Assert.Equal(EmployeeState.IDLE, employee.State);
        Assert.Same(counter, Assert.Single(b.Coordinator.DeliveryCounters));
        Assert.Single(b.F.Generator.StandardOrders);

        // The unit frees up and says so: the standard order goes first.
        unit.ResetUnit();
        b.F.ManageFreeEmployees.Raise();
        Assert.Equal(EmployeeState.PREPARING_FOOD, employee.State);
        Assert.Same(unit.transform, employee.Interactor!.GetTargetInteractable());
        // The plate is still queued because the only employee now works on the coffee.
        Assert.Single(b.Coordinator.DeliveryCounters);
    }

    [Fact]
    public void Waiting_plates_are_served_oldest_first_by_whoever_is_free_once_no_standard_order_is_queued()
    {
        using var t = new TestHost();
        t.Host.Settings.SetInt(HIRED, 2);
        var b = new Bistro(t).Open();
        var a = b.Counter("Pass A", new Vector3(-4, 0, -4));
        var c = b.Counter("Pass B", new Vector3(-6, 0, -4));
        var d = b.Counter("Pass C", new Vector3(-8, 0, -4));

        // Three plates for two employees: the first two raises each occupy one employee, in hiring
        // order, and the third has to wait.
        b.PlateWaiting.Raise(a);
        b.PlateWaiting.Raise(c);
        b.PlateWaiting.Raise(d);

        Assert.Same(a.transform, b.Employee(0).Interactor!.GetTargetInteractable());
        Assert.Same(c.transform, b.Employee(1).Interactor!.GetTargetInteractable());
        Assert.Equal(EmployeeState.PREPARING_FOOD, b.Employee(0).State);
        Assert.Equal(EmployeeState.PREPARING_FOOD, b.Employee(1).State);
        Assert.Same(d, Assert.Single(b.Coordinator.DeliveryCounters));

        // Releasing an employee hands out the next job within the same call, so the third plate
        // leaves the queue without another event.
        b.Employee(1).ReleaseEmployeeAsFree();
        Assert.Same(d.transform, b.Employee(1).Interactor!.GetTargetInteractable());
        Assert.Empty(b.Coordinator.DeliveryCounters);

        b.WalkUntilStill(b.Employee(0));
        // The walk ends at the counter's point and not at the counter itself; 0.1 allows for where
        // the agent stops.
        Assert.True(Vector3.Distance(a.point!.position, b.Employee(0).transform.position) < 0.1f);
    }

    [Fact]
    public void Clearing_the_staff_deletes_the_stored_count_so_the_next_restaurant_starts_with_one()
    {
        using var t = new TestHost();
        t.Host.Settings.SetInt(HIRED, 3);
        t.Host.Settings.SetFloat("EmployeeSpeedBonus", 0.8f);
        var b = new Bistro(t).Open();
        b.Management.ClearEmployeeData();
        // The key is removed, not set to zero, so the next opening counts as a first run and hires
        // one employee.
        Assert.False(t.Host.Settings.HasKey(HIRED));
        Assert.False(t.Host.Settings.HasKey("EmployeeSpeedBonus"), "the next restaurant's waiters would start fast");
    }
}
