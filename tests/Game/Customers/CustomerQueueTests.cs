/*
 * Checks the bookkeeping of the waiting line: who stands at which position, how the line closes
 * up, and which events follow when a customer has ordered. Open builds a FrontOfHouse without
 * tables, and Customers fills its line through the manager. Most tests then call
 * UpdateCustomerQueue directly and read the result from the queue, the agents' destinations and
 * the recorded list of raised events. The game phase is a static field shared by the tests, so it
 * is set before each house is built and returned to idle after arcade tests.
 */
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Level;
using BistroBloom.Game.Orders;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Customers;

public class CustomerQueueTests
{
    private static FrontOfHouse Open(TestHost t, int queue = 3, GamePhase phase = GamePhase.IDLE_PHASE)
    {
        // Set before the house is built, so that its components start up in the phase under test.
        LevelManager._gamePhase = phase;
        var f = new FrontOfHouse(t, queuePositions: queue, standardTables: 0);
        t.RunFrames(2);
        return f;
    }

    /// <summary>
    /// Expects a house with no active customers yet. ActiveCustomers lists the passive pool first,
    /// in hand-out order, so entry i is the customer spawned just before it is read and c[i] stands
    /// at position i.
    /// </summary>
    private static GameObject[] Customers(FrontOfHouse f, int n)
    {
        var list = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            Assert.True(f.Manager.SpawnPassiveCustomer(f.Reception.transform));
            list[i] = f.ActiveCustomers()[i].gameObject;
        }
        return list;
    }

    [Fact]
    public void Front_customer_leaving_moves_everyone_behind_one_position_forward_and_the_next_spawn_takes_the_last_position()
    {
        using var t = new TestHost();
        var f = Open(t);
        var c = Customers(f, 3);
        Assert.Equal(new[] { c[0], c[1], c[2] }, new[] { f.Queue.CustomerAt(0), f.Queue.CustomerAt(1), f.Queue.CustomerAt(2) });
        Assert.Null(f.Queue.GetEmptyQueuePosition());
        // The passive pool holds four by default, so one customer is still available. The refusal
        // comes from the full line of three, and the active count below shows that no customer was
        // taken out for nothing.
        Assert.False(f.Manager.SpawnPassiveCustomer(f.Reception.transform));
        Assert.Equal(3, f.ActiveCustomers().Count);

        f.Manager.UpdateCustomerQueue(c[0]);
        Assert.Same(c[1], f.Queue.CustomerAt(0));
        Assert.Same(c[2], f.Queue.CustomerAt(1));
        Assert.Null(f.Queue.CustomerAt(2));
        Assert.Same(f.QueuePositions[2], f.Queue.GetEmptyQueuePosition());
        // No frames run after the update, so nobody has walked yet. The new destinations are what
        // can be checked at this point, not the customers' own positions.
        Assert.Equal(f.QueuePositions[0].position, c[1].GetComponent<NavAgent>()!.destination);
        Assert.Equal(f.QueuePositions[1].position, c[2].GetComponent<NavAgent>()!.destination);
        Assert.Equal(CustomerStates.ORDERING, c[1].GetComponent<CustomerController>()!.State);

        Assert.True(f.Manager.SpawnPassiveCustomer(f.Reception.transform));
        var d = f.Queue.CustomerAt(2);
        Assert.NotNull(d);
        // Only the two customers still in line are ruled out; the check says nothing about the one
        // that has just left it.
        Assert.DoesNotContain(d, c.Skip(1));
    }

    [Fact]
    public void Shifting_from_the_middle_leaves_the_front_in_place()
    {
        using var t = new TestHost();
        var f = Open(t, queue: 4);
        var c = Customers(f, 3);
        // Three customers stand at 0, 1 and 2 of four positions. Shifting from position 1 drops
        // c[1] and moves c[2] from 2 to 1, which leaves 2 and 3 empty.
        f.Queue.ShiftNextCustomers(f.QueuePositions[1]);
        Assert.Equal(new[] { c[0], c[2], null, null }, Enumerable.Range(0, 4).Select(i => f.Queue.CustomerAt(i)));
        Assert.Same(f.QueuePositions[0], f.Queue.GetQueuePosition(c[0]));
        Assert.Null(f.Queue.GetQueuePosition(c[1]));
    }

    [Fact]
    public void Queue_count_is_the_number_of_positions_and_reset_forgets_who_stands_where_without_moving_them()
    {
        using var t = new TestHost();
        var f = Open(t, queue: 5);
        Assert.Equal(5, f.Manager.GetQueueCount());
        Assert.True(f.Queue.QueueIsEmpty());
        var c = Customers(f, 2);
        Assert.False(f.Queue.QueueIsEmpty());
        f.Manager.ResetQueue();
        Assert.True(f.Queue.QueueIsEmpty());
        Assert.Equal(5, f.Manager.GetQueueCount());
        // A reset clears only the queue's own record. The customer stays active and ORDERING, so a
        // caller that wants it gone has to send it out separately.
        Assert.True(c[0].activeSelf);
        Assert.Equal(CustomerStates.ORDERING, c[0].GetComponent<CustomerController>()!.State);
    }

    [Fact]
    public void In_the_arcade_phase_the_last_customer_ordering_sends_camera_panel_menu_and_player_in_that_order()
    {
        using var t = new TestHost();
        var f = Open(t, phase: GamePhase.ARCADE_PHASE);
        var c = Customers(f, 2);
        // Their orders were noted (the table does not matter here).
        f.Generator.SpecialPlayerNotedOrders.Add(new OrderDetails(f.Burger, null!));
        f.Generator.SpecialPlayerNotedOrders.Add(new OrderDetails(f.Burger, null!));
        // Drops whatever the setup raised, because the comparisons below cover the whole list.
        f.Raised.Clear();

        f.Manager.UpdateCustomerQueue(c[0]);
        // One customer is still in line, so the menu opens again for it and nothing for the
        // kitchen is raised.
        Assert.Equal(new[] { "EnableMenu" }, f.Raised);

        f.Raised.Clear();
        f.Manager.UpdateCustomerQueue(c[1]);
        // The line is now empty and the orders are noted, so the move to the kitchen starts.
        // Comparing the full list fixes the order as well as the contents.
        Assert.Equal(new[] { "CameraToArcade", "PopulateOrderUI", "DisableMenu", "MovePlayerToKitchen:KitchenPoint" }, f.Raised);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void In_the_idle_phase_a_customer_finishing_its_order_only_advances_the_queue()
    {
        using var t = new TestHost();
        var f = Open(t);
        var c = Customers(f, 1);
        f.Raised.Clear();
        f.Manager.UpdateCustomerQueue(c[0]);
        Assert.Empty(f.Raised);
        Assert.True(f.Queue.QueueIsEmpty());
    }

    [Fact]
    public void A_customer_not_on_the_queue_causes_no_shift_but_the_arcade_checks_still_run()
    {
        using var t = new TestHost();
        var f = Open(t, phase: GamePhase.ARCADE_PHASE);
        var c = Customers(f, 2);
        // Forgetting everyone and adding only c[1] back leaves c[0] active but without a position,
        // which is the case under test.
        f.Manager.ResetQueue();
        f.Queue.AddCustomerToQueue(c[1]);
        f.Raised.Clear();
        f.Manager.UpdateCustomerQueue(c[0]);
        Assert.Same(c[1], f.Queue.CustomerAt(0));
        // A missing position must not end the update early: c[1] still waits, so the menu has to
        // open for it.
        Assert.Equal(new[] { "EnableMenu" }, f.Raised);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void Pools_make_every_customer_inactive_at_the_start_point_and_report_their_configured_size()
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        var f = new FrontOfHouse(t, standardTables: 0, passivePool: 3, interactivePool: 2);
        t.RunFrames(1);
        Assert.Equal(3, f.Pools.GetPassiveCustomerPoolSize());
        Assert.Equal(2, f.Pools.GetInteractiveCustomerPoolSize());
        Assert.All(f.PassivePool.GetAllPooledObjects(), g =>
        {
            Assert.False(g.activeSelf);
            Assert.Equal(FrontOfHouse.StartPos, g.transform.position);
            Assert.IsType<PassiveCustomer>(g.GetComponent<CustomerController>());
        });
        Assert.All(f.InteractivePool.GetAllPooledObjects(), g => Assert.IsType<InteractiveCustomer>(g.GetComponent<CustomerController>()));

        // These two calls use up the pool of two. The third then returns null, while the reported
        // size remains 2 because it counts the configured objects, not the free ones.
        Assert.NotNull(f.Pools.GetInteractiveCustomer());
        Assert.NotNull(f.Pools.GetInteractiveCustomer());
        Assert.False(f.Pools.AllowInteractiveCustomerSpawn());
        Assert.Null(f.Pools.GetInteractiveCustomer());
        Assert.Equal(2, f.Pools.GetInteractiveCustomerPoolSize());
        // The passive pool is separate, so an exhausted interactive pool must not block passive
        // customers.
        Assert.True(f.Manager.CanSpawnPassiveCustomer());
    }
}
