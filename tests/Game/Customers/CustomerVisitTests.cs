/*
 * Follows single customers through a visit: walking in, ordering, sitting down, leaving and
 * returning to the pool. Open builds the house in the idle phase and unlocks the tables, after
 * which the counter spawns customers by itself as time runs. The tests play the desk by calling
 * CustomerInteraction and the kitchen by calling OrderDelivered, and use WalkUntilStill to let
 * each walk finish. State changes are checked both before and after walks, since leaving starts at
 * once but ends only on arrival.
 */
using System.Numerics;
using BistroBloom.Engine.Navigation;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Customers;

public class CustomerVisitTests
{
    private static FrontOfHouse Open(TestHost t, int tables = 1, int queue = 3)
    {
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        var f = new FrontOfHouse(t, queuePositions: queue, standardTables: tables);
        // Two frames let the components start before the tables are unlocked, because unlocking
        // announces the tables as free and the listeners must be in place by then.
        t.RunFrames(2);
        f.UnlockTables();
        return f;
    }

    /// <summary>
    /// A walk may end a tiny distance from its goal, so positions are compared within a thousandth
    /// of a unit instead of exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Fact]
    public void Passive_customer_walks_in_orders_sits_pays_after_its_table_is_freed_and_goes_back_to_the_pool_at_the_exit()
    {
        using var t = new TestHost();
        var f = Open(t);
        // The house spawns at a rate of one second by default, so 1.1 seconds bring in exactly one
        // customer.
        t.RunSeconds(1.1f);

        var customer = Assert.Single(f.ActiveCustomers());
        Assert.IsType<PassiveCustomer>(customer);
        Assert.Equal(CustomerStates.ORDERING, customer.State);
        Assert.Same(f.Reception.transform, customer.GetComponent<BistroBloom.Game.Kitchen.Interactor>()!.GetTargetInteractable());
        f.WalkUntilStill(customer);
        Assert.True(Near(f.QueuePositions[0].position, customer.transform.position));
        // The desk is at the origin and the first position at z = -1, so facing the desk means
        // facing along positive Z.
        Assert.True(Near(Vector3.UnitZ, customer.transform.forward), "faces the desk on arrival");

        // The fake desk has no customer bound, so the order is taken only when the test makes this
        // call.
        f.Counter.CustomerInteraction(customer);
        var table = f.StandardTables[0];
        Assert.Equal(CustomerStates.WAITING, customer.State);
        Assert.Same(table, customer.TableUnit);
        var ui = customer.GetComponent<CustomerUI>()!;
        Assert.True(ui.OrderUIShown);
        // Coffee is the first of the two orders given to the generator, and its reward of 7 is the
        // amount paid further down.
        Assert.Same(f.Coffee.itemIcon, ui._orderIconImage!.sprite);
        Assert.Null(f.Queue.CustomerAt(0));
        f.WalkUntilStill(customer);
        Assert.True(Near(table.GetInteractionPoint().position, customer.transform.position));

        f.Raised.Clear();
        customer.OrderDelivered();
        // The table is released before the coins are added; comparing the whole list fixes that
        // order.
        Assert.Equal(new[] { "StandardFree:Table0", "AddCoins:7" }, f.Raised);
        Assert.False(ui.OrderUIShown);
        Assert.Equal(CustomerStates.EXIT, customer.State);
        Assert.Equal(UnitState.IDLE, table.GetState());

        // The customer was standing still at its table when it was sent out. One frame later it
        // must still be leaving, so the end of the earlier walk is not mistaken for reaching the
        // exit.
        t.RunFrames(1);
        Assert.Equal(CustomerStates.EXIT, customer.State);
        f.WalkUntilStill(customer);
        Assert.Equal(CustomerStates.IDLE, customer.State);
        Assert.False(customer.gameObject.activeSelf);
        // Going back to the pool means being switched off, not destroyed: the object is still
        // among the pooled ones and stays where it left.
        Assert.Contains(customer.gameObject, f.PassivePool.GetAllPooledObjects());
        Assert.True(Near(FrontOfHouse.ExitPos, customer.transform.position));
    }

    [Fact]
    public void When_the_arcade_phase_starts_a_queuing_passive_customer_walks_out_and_one_walking_to_its_table_keeps_going()
    {
        using var t = new TestHost();
        var f = Open(t, tables: 2);
        // Two tables and 2.1 seconds give two customers, one to seat and one to keep in line.
        t.RunSeconds(2.1f);
        var customers = f.ActiveCustomers();
        Assert.Equal(2, customers.Count);
        var seated = customers[0];
        var queuing = customers[1];
        f.WalkUntilStill(queuing);
        f.Counter.CustomerInteraction(seated);
        Assert.Equal(CustomerStates.WAITING, seated.State);

        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        // The phase is changed before the event is raised, so listeners that read it already see
        // the arcade phase.
        f.ArcadeStart.Raise();
        Assert.Equal(CustomerStates.WAITING, seated.State);
        Assert.Equal(CustomerStates.EXIT, queuing.State);

        f.WalkUntilStill(queuing);
        Assert.False(queuing.gameObject.activeSelf);
        Assert.True(seated.gameObject.activeSelf);
        Assert.True(Near(f.StandardTables[0].GetInteractionPoint().position, seated.transform.position));
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void ResetCustomer_sends_any_customer_out_and_it_is_idle_only_once_it_arrives()
    {
        using var t = new TestHost();
        var f = Open(t);
        t.RunSeconds(1.1f);
        var customer = f.ActiveCustomers()[0];
        customer.ResetCustomer();
        Assert.Equal(CustomerStates.EXIT, customer.State);
        t.RunFrames(3);
        Assert.Equal(CustomerStates.EXIT, customer.State);
        // The customer stays visible for the whole walk out; switching it off at the reset would
        // make it vanish in the middle of the room.
        Assert.True(customer.gameObject.activeSelf);
        f.WalkUntilStill(customer);
        Assert.Equal(CustomerStates.IDLE, customer.State);
        Assert.False(customer.gameObject.activeSelf);
    }

    [Fact]
    public void A_reused_customer_starts_its_next_visit_from_the_exit_with_no_order_of_the_last_visit()
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        // With a single pooled passive customer, the next visitor has to be the same object, so
        // leftovers of its first visit would show up here.
        var f = new FrontOfHouse(t, standardTables: 1, passivePool: 1);
        t.RunFrames(2);
        f.UnlockTables();
        t.RunSeconds(1.1f);
        var customer = f.ActiveCustomers()[0];
        f.WalkUntilStill(customer);
        f.Counter.CustomerInteraction(customer);
        f.WalkUntilStill(customer);
        customer.OrderDelivered();
        f.WalkUntilStill(customer);
        Assert.False(customer.gameObject.activeSelf);

        // The freed table lets the spawner send the one pooled customer again.
        Assert.True(t.RunUntil(() => customer.gameObject.activeSelf, 3f));
        Assert.Equal(CustomerStates.ORDERING, customer.State);
        Assert.Null(customer.OrderDetails);
        Assert.Null(customer.TableUnit);
        // The customer may already have walked for a frame or so at 5 units a second, so a wider
        // margin than Near is needed.
        Assert.True(Vector3.Distance(customer.transform.position, FrontOfHouse.ExitPos) < 0.2f);
        f.WalkUntilStill(customer);
        Assert.True(Near(f.QueuePositions[0].position, customer.transform.position));
    }
}
