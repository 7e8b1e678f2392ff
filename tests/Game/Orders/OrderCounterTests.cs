/*
 * Drives the order counter inside a front of house with a desk, a queue, tables and pooled
 * customers, and checks who spawns, which table and order each one gets, and what is announced. In
 * the idle phase a passive customer reserves a standard table when it spawns and takes one at the
 * desk. In an arcade round a limited number of interactive customers spawn, and they get a special
 * table only at the desk. Open starts in the idle phase and StartArcade switches to a round. The
 * game phase is static and outlives a test, so the tests that start a round set it back to idle.
 */
using System.Numerics;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Game.Customers;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Orders;

public class OrderCounterTests
{
    /// <summary>
    /// The phase is set before the scene runs because the idle phase begins at the end of the first
    /// frame. Two frames get the counter past that point before the tables are unlocked. With
    /// unlock false the tables exist, but the counter's free lists start empty.
    /// </summary>
    private static FrontOfHouse Open(TestHost t, int queue = 3, int standard = 2, int special = 0, int interactivePool = 4, bool unlock = true)
    {
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        var f = new FrontOfHouse(t, queuePositions: queue, standardTables: standard, specialTables: special, interactivePool: interactivePool);
        t.RunFrames(2);
        if (unlock) f.UnlockTables();
        return f;
    }

    /// <summary>
    /// The phase changes before the event is raised, so that listeners to the start of the round
    /// already see the arcade phase.
    /// </summary>
    private static void StartArcade(FrontOfHouse f)
    {
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        f.ArcadeStart.Raise();
    }

    [Fact]
    public void The_idle_phase_starts_at_the_end_of_the_first_frame_and_sends_the_player_to_the_desk()
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        // Built without Open, which runs two frames and would hide that a single frame is enough.
        var f = new FrontOfHouse(t, standardTables: 0);
        t.RunFrames(1);
        Assert.Contains("MovePlayerToInteractionPoint:PlayerPoint", f.Raised);
        Assert.Same(f.Generator, f.Counter.OrderGenerator);
        Assert.False(f.Counter.ArcadeLevelStarted);
    }

    [Fact]
    public void No_customer_spawns_while_no_standard_table_is_free()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 0);
        t.RunSeconds(3f);
        Assert.Empty(f.ActiveCustomers());
    }

    /// <summary>
    /// Checks at 0.9, 1.1 and 2.1 s find zero, one and two customers. Each spawn moves one table
    /// from the free to the reserved list, in table order, so after the second none is free and
    /// three more seconds bring nobody.
    /// </summary>
    [Fact]
    public void Passive_customers_spawn_a_second_apart_while_a_standard_table_is_free_each_reserving_one()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 2);
        Assert.Equal(2, f.Counter.FreeStandardTableUnits.Count);
        t.RunSeconds(0.9f);
        Assert.Empty(f.ActiveCustomers());
        t.RunSeconds(0.2f);
        Assert.Single(f.ActiveCustomers());
        Assert.Equal(new[] { f.StandardTables[0] }, f.Counter.ReservedStandardTableUnits);
        t.RunSeconds(1f);
        Assert.Equal(2, f.ActiveCustomers().Count);
        Assert.Equal(f.StandardTables, f.Counter.ReservedStandardTableUnits);
        Assert.Empty(f.Counter.FreeStandardTableUnits);
        t.RunSeconds(3f);
        Assert.Equal(2, f.ActiveCustomers().Count);
    }

    [Fact]
    public void With_more_tables_than_queue_positions_a_full_queue_spawns_nobody_and_reserves_no_table()
    {
        using var t = new TestHost();
        var f = Open(t, queue: 1, standard: 3);
        // Spawns would be due at about 1, 2 and 3 s, but the first customer still holds the only
        // queue position. A table must not be reserved for a customer who cannot spawn, hence one
        // reserved and two free.
        t.RunSeconds(3.5f);
        Assert.Single(f.ActiveCustomers());
        Assert.Single(f.Counter.ReservedStandardTableUnits);
        Assert.Equal(2, f.Counter.FreeStandardTableUnits.Count);
    }

    [Fact]
    public void A_table_freed_after_a_long_wait_brings_a_customer_on_the_next_frame()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 1);
        t.RunSeconds(1.1f);
        var first = f.ActiveCustomers()[0];
        f.WalkUntilStill(first);
        // Serving the first customer takes the only table and clears the queue, so from here on
        // only the missing table holds back the next spawn.
        f.Counter.CustomerInteraction(first);
        t.RunSeconds(3f);
        Assert.Single(f.ActiveCustomers());
        f.StandardTables[0].ResetUnit();
        Assert.Equal(new[] { f.StandardTables[0] }, f.Counter.FreeStandardTableUnits);
        // The one-second interval ran out during the three-second wait, so the freed table is used
        // on the next frame and not after another second.
        t.RunFrames(1);
        Assert.Equal(2, f.ActiveCustomers().Count);
    }

    [Fact]
    public void Announcing_a_free_table_twice_keeps_one_entry_and_other_payloads_are_ignored()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 1, special: 1, unlock: false);
        f.Counter.StandardTableUnitFree(f.StandardTables[0]);
        f.Counter.StandardTableUnitFree(f.StandardTables[0]);
        // The handlers take a plain object, so a payload that is not a table has to be skipped
        // without an error.
        f.Counter.StandardTableUnitFree("table");
        f.Counter.SpecialTableUnitFree(f.SpecialTables[0]);
        f.Counter.SpecialTableUnitFree(f.SpecialTables[0]);
        Assert.Equal(new[] { f.StandardTables[0] }, f.Counter.FreeStandardTableUnits);
        Assert.Equal(new[] { f.SpecialTables[0] }, f.Counter.FreeSpecialTableUnits);
    }

    [Fact]
    public void A_passive_customer_at_the_desk_takes_the_oldest_reserved_table_and_a_standard_order_then_employees_are_called()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 2);
        // After 2.1 s both customers have spawned and the tables are reserved in the order 0, 1.
        t.RunSeconds(2.1f);
        var customers = f.ActiveCustomers();
        f.WalkUntilStill(customers[1]);
        f.Raised.Clear();

        // The second customer reaches the desk first: it still gets the table reserved first.
        f.Counter.CustomerInteraction(customers[1]);
        var table = f.StandardTables[0];
        Assert.Equal(UnitState.OCCUPIED, table.GetState());
        Assert.Equal(new[] { f.StandardTables[1] }, f.Counter.ReservedStandardTableUnits);
        var details = Assert.Single(f.Generator.StandardOrders);
        Assert.Same(table, details.GetTable());
        Assert.Same(f.CoffeeOrder, details.GetOrder());
        Assert.Same(details, customers[1].OrderDetails);
        Assert.Equal(CustomerStates.WAITING, customers[1].State);
        // The sequence matters: the queue moves on, then free employees are called, then the sound
        // plays. Raises starting with FirstStation are filtered out because the first standard
        // order also announces the first station.
        Assert.Equal(new[] { "UpdateQueue:" + customers[1].name, "ManageFreeEmployees", "PlaySFX:OrderReceived" },
            f.Raised.Where(r => !r.StartsWith("FirstStation")));
    }

    [Fact]
    public void A_passive_customer_reaching_the_desk_with_no_reserved_table_is_ignored_without_a_sound()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 1);
        t.RunSeconds(1.1f);
        var customer = f.ActiveCustomers()[0];
        f.Counter.CustomerInteraction(customer);
        f.Raised.Clear();

        // The first visit used up the only reservation. This call meets a customer who is already
        // waiting; the next one sets the state back to ORDERING, so that only the missing table
        // can stop it.
        f.Counter.CustomerInteraction(customer);
        customer.State = CustomerStates.ORDERING;
        f.Counter.CustomerInteraction(customer);
        Assert.Empty(f.Raised);
        Assert.Single(f.Generator.StandardOrders);
    }

    [Fact]
    public void An_arcade_round_spawns_at_most_one_customer_per_free_special_table_queue_position_and_pooled_customer()
    {
        using var t = new TestHost();
        var f = Open(t, queue: 5, standard: 0, special: 3, interactivePool: 4);
        StartArcade(f);
        Assert.Equal(3, f.Counter.InteractiveCustomersToSpawn);
        // Eight seconds at one spawn per second would allow more than three customers, so a count
        // of three proves the limit and not a lack of time.
        t.RunSeconds(8f);
        var customers = f.ActiveCustomers();
        Assert.Equal(3, customers.Count);
        Assert.All(customers, c => Assert.IsType<InteractiveCustomer>(c));
        Assert.Equal(3, f.Counter.InteractiveCustomersSpawned);
        // Tables are not reserved at spawn.
        Assert.Equal(3, f.Counter.FreeSpecialTableUnits.Count);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    /// <summary>
    /// Each row makes another limit the smallest: the queue with 2, the pool with 2, then no
    /// special table at all, which gives a round of 0 customers.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 2)]
    [InlineData(5, 3, 2, 2)]
    [InlineData(5, 0, 4, 0)]
    public void The_round_size_is_the_smallest_of_queue_positions_free_special_tables_and_pool_size(int queue, int special, int pool, int expected)
    {
        using var t = new TestHost();
        var f = Open(t, queue: queue, standard: 0, special: special, interactivePool: pool);
        StartArcade(f);
        Assert.Equal(expected, f.Counter.InteractiveCustomersToSpawn);
        t.RunSeconds(8f);
        Assert.Equal(expected, f.ActiveCustomers().Count);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void An_interactive_customer_at_the_desk_gets_a_special_table_and_order_shown_before_the_sound_and_goes_on_once_noted()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 0, special: 2);
        StartArcade(f);
        t.RunSeconds(1.1f);
        var customer = f.ActiveCustomers()[0];
        f.WalkUntilStill(customer);
        f.Raised.Clear();

        f.Counter.CustomerInteraction(customer);
        var table = f.SpecialTables[0];
        Assert.Equal(UnitState.OCCUPIED, table.GetState());
        // The table leaves the free list here, at the desk, and not when the customer spawned.
        Assert.Equal(new[] { f.SpecialTables[1] }, f.Counter.FreeSpecialTableUnits);
        var details = Assert.Single(f.Generator.SpecialCustomerOrders);
        Assert.Same(f.Burger, details.GetOrder());
        Assert.Equal("Order #1", f.Burger._orderName);
        Assert.Single(f.Generator.OrderResults);
        Assert.Equal(new[] { "SetCustomerOrderUI:Bun,Patty", "PlaySFX:OrderReceived" }, f.Raised);
        // The customer stays at the desk, and no queue update is raised, until the player has
        // noted the order.
        Assert.Equal(CustomerStates.ORDERING, customer.State);
        Assert.True(Vector3.Distance(-f.Reception.transform.forward, customer.transform.forward) < 1e-3f);

        // OrderTakingDone receives only the items, so the customer they belong to must be bound to
        // the desk beforehand.
        f.Desk.bound = customer;
        f.Raised.Clear();
        f.Counter.OrderTakingDone(new List<ItemSO> { f.Patty, f.Bun });
        var noted = Assert.Single(f.Generator.SpecialPlayerNotedOrders);
        Assert.Same(table, noted.GetTable());
        // The note keeps the picked sequence, patty before bun, although the recipe lists the bun
        // first.
        Assert.Equal(new[] { f.Patty, f.Bun }, noted.GetOrder()._orderItemSOList);
        Assert.Equal(CustomerStates.WAITING, customer.State);
        Assert.Equal("UpdateQueue:" + customer.name, f.Raised[0]);
        f.WalkUntilStill(customer);
        Assert.True(Vector3.Distance(table.GetInteractionPoint().position, customer.transform.position) < 1e-3f);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void An_interactive_customer_with_no_special_table_left_leaves_unserved_and_the_queue_moves_on()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 0, special: 1);
        StartArcade(f);
        t.RunSeconds(1.1f);
        var first = f.ActiveCustomers()[0];
        f.Counter.CustomerInteraction(first);
        // With one special table the round size is 1, so the second customer is spawned through
        // the manager directly to get past the counter's limit.
        Assert.True(f.Manager.SpawnInteractiveCustomer(f.Reception.transform));
        var second = f.ActiveCustomers()[1];
        Assert.Same(second.gameObject, f.Queue.CustomerAt(1));
        f.Raised.Clear();

        f.Counter.CustomerInteraction(second);
        // The first customer holds the only table and still stands at position 0. The second
        // leaves from position 1 without an order, and the first keeps its place.
        Assert.Equal(CustomerStates.EXIT, second.State);
        Assert.Null(second.OrderDetails);
        Assert.Null(f.Queue.CustomerAt(1));
        Assert.Same(first.gameObject, f.Queue.CustomerAt(0));
        Assert.Equal(new[] { "EnableMenu" }, f.Raised);
        Assert.Single(f.Generator.SpecialCustomerOrders);
        Assert.Contains(t.Warnings, w => w.Contains("no special table is free"));
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void An_order_noted_with_nobody_at_the_desk_is_not_stored()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 0, special: 1);
        f.Counter.OrderTakingDone(new List<ItemSO> { f.Bun });
        Assert.Empty(f.Generator.SpecialPlayerNotedOrders);
        Assert.Contains(t.Warnings, w => w.Contains("no ordering customer"));
    }

    [Fact]
    public void Restarting_the_idle_phase_resets_the_queue_and_serves_passive_customers_again()
    {
        using var t = new TestHost();
        var f = Open(t, standard: 1, special: 1);
        StartArcade(f);
        Assert.True(f.Counter.ArcadeLevelStarted);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        // No time has passed since the round began, so the customer found at 1.1 s comes from the
        // restarted idle phase; its type confirms that.
        f.Counter.StartIdleLevel();
        Assert.False(f.Counter.ArcadeLevelStarted);
        t.RunSeconds(1.1f);
        Assert.IsType<PassiveCustomer>(Assert.Single(f.ActiveCustomers()));
    }
}
