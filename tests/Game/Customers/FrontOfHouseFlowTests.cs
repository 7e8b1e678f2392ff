/*
 * Plays complete idle and arcade rounds in which the desk's own timer, not the test, decides when
 * a customer orders. Each test sets the phase, builds a house with the real desk, lets it start,
 * unlocks the tables and waits with RunUntil for a state to be reached. In arcade rounds the test
 * takes the player's part by calling OrderTakingDone, and the recorded events show whether the
 * round goes on, moves to the kitchen or restarts. Arcade tests raise ArcadeStart only after
 * changing the static phase, and put it back at the end.
 */
using System.Numerics;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Customers;

/// <summary>The whole front of house with the game's own reception desk: walking, the desk's timer and the queue together.</summary>
public class FrontOfHouseFlowTests
{
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Fact]
    public void Idle_customers_line_up_order_at_the_desk_one_after_another_and_sit_at_their_tables()
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        var f = new FrontOfHouse(t, queuePositions: 3, standardTables: 2, realDesk: true);
        t.RunFrames(2);
        f.UnlockTables();

        Assert.True(t.RunUntil(() => f.ActiveCustomers().Count == 2, 3f));
        var first = f.ActiveCustomers()[0];
        var second = f.ActiveCustomers()[1];
        // The limit of 10 seconds covers the walk to the desk and the one second the desk needs
        // before it takes an order.
        Assert.True(t.RunUntil(() => first.State == CustomerStates.WAITING, 10f), "the first customer orders at the desk");
        // The desk's volume covers only the front position, so the second customer must not order
        // while it stands behind the first.
        Assert.Equal(CustomerStates.ORDERING, second.State);
        Assert.True(first.GetComponent<CustomerUI>()!.OrderUIShown);

        Assert.True(t.RunUntil(() => second.State == CustomerStates.WAITING, 10f), "the second moves up and orders");
        // Each order must claim a table of its own; two customers sent to the same one would both
        // pass the position checks below.
        Assert.NotSame(first.TableUnit, second.TableUnit);
        f.WalkUntilStill(first);
        f.WalkUntilStill(second);
        Assert.True(Near(first.TableUnit!.GetInteractionPoint().position, first.transform.position));
        Assert.True(Near(second.TableUnit!.GetInteractionPoint().position, second.transform.position));
        Assert.Equal(2, f.Generator.StandardOrders.Count);
        // One sound for each order: more than two would mean that the desk had served a customer
        // again.
        Assert.Equal(2, f.Raised.Count(r => r == "PlaySFX:OrderReceived"));
        Assert.True(f.Queue.QueueIsEmpty());
    }

    [Fact]
    public void An_arcade_round_takes_each_order_on_the_menu_and_sends_the_player_to_the_kitchen_once_the_queue_is_empty()
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        // Only special tables are built here, which are the ones used by arcade guests.
        var f = new FrontOfHouse(t, queuePositions: 3, standardTables: 0, specialTables: 2, realDesk: true);
        t.RunFrames(2);
        f.UnlockTables();
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        f.ArcadeStart.Raise();

        for (int n = 1; n <= 2; n++)
        {
            // Waiting for exactly n orders ties each turn of the loop to one guest, who is then
            // read from the desk.
            Assert.True(t.RunUntil(() => f.Generator.SpecialCustomerOrders.Count == n, 10f), $"customer {n} tells its order");
            var customer = f.RealDesk!.GetInteractingCustomer()!;
            Assert.Equal(CustomerStates.ORDERING, customer.State);
            Assert.Contains("SetCustomerOrderUI:Bun,Patty", f.Raised);
            // The guest stays at the desk for another half second without a second order being
            // made, so the desk's timer must not fire again for the same guest.
            t.RunSeconds(0.5f);
            Assert.Equal(n, f.Generator.SpecialCustomerOrders.Count);
            // Stands for the player confirming the menu. It sends the guest to its table and,
            // through the queue update, lets the next one move up.
            f.Counter.OrderTakingDone(new List<ItemSO> { f.Bun, f.Patty });
            Assert.Equal(CustomerStates.WAITING, customer.State);
        }

        Assert.Equal(2, f.Generator.SpecialPlayerNotedOrders.Count);
        var kitchen = f.Raised.FindIndex(r => r == "CameraToArcade");
        Assert.True(kitchen >= 0);
        // Takes the four events from the first camera move onwards, so nothing else may be raised
        // between them.
        Assert.Equal(new[] { "CameraToArcade", "PopulateOrderUI", "DisableMenu", "MovePlayerToKitchen:KitchenPoint" }, f.Raised.Skip(kitchen).Take(4));
        // With two guests the menu reopens once, after the first. After the last, the kitchen
        // sequence takes its place.
        Assert.Single(f.Raised, r => r == "EnableMenu");
        t.RunSeconds(5f);
        // The round is limited to its two guests: five more seconds bring in no third.
        Assert.Equal(2, f.ActiveCustomers().Count);
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Fact]
    public void A_guest_noted_before_the_next_one_came_in_reopens_the_menu_and_the_kitchen_waits_for_the_last_guest()
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        // A spawn rate of 20 seconds leaves time to note the first guest before the second comes
        // in. The waits of 40 seconds are long enough to span such a gap.
        var f = new FrontOfHouse(t, queuePositions: 3, standardTables: 0, specialTables: 2, realDesk: true, spawnRate: 20f);
        t.RunFrames(2);
        f.UnlockTables();
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        f.ArcadeStart.Raise();

        Assert.True(t.RunUntil(() => f.Generator.SpecialCustomerOrders.Count == 1, 40f), "the first guest tells its order");
        Assert.Equal(1, f.Counter.InteractiveCustomersSpawned);
        f.Raised.Clear();
        f.Counter.OrderTakingDone(new List<ItemSO> { f.Bun, f.Patty });
        // An empty line alone does not end the round. One of two guests has come, so the menu
        // opens again and the camera stays where it is.
        Assert.True(f.Queue.QueueIsEmpty());
        Assert.Contains("EnableMenu", f.Raised);
        Assert.DoesNotContain("CameraToArcade", f.Raised);

        Assert.True(t.RunUntil(() => f.Generator.SpecialCustomerOrders.Count == 2, 40f), "the second guest comes and orders");
        f.Raised.Clear();
        f.Counter.OrderTakingDone(new List<ItemSO> { f.Bun, f.Patty });
        var kitchen = f.Raised.FindIndex(r => r == "CameraToArcade");
        // Now that no guest is left to come, the same call starts the move to the kitchen.
        Assert.True(kitchen >= 0, "the last guest noted did not send the player to the kitchen");
        Assert.Equal(new[] { "CameraToArcade", "PopulateOrderUI", "DisableMenu", "MovePlayerToKitchen:KitchenPoint" }, f.Raised.Skip(kitchen).Take(4));
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_round_with_nothing_noted_closes_the_menu_and_starts_the_restaurant_over_instead_of_going_to_the_kitchen(bool nothingAtTheStart)
    {
        using var t = new TestHost();
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        var f = new FrontOfHouse(t, queuePositions: 3, standardTables: 0, specialTables: 2, realDesk: true);
        // The house does not record this channel itself, so the test adds it to the same list,
        // where its place relative to the other events can be compared.
        f.C.LevelRestartEvent.AddListener(_ => f.Raised.Add("Restart"));
        t.RunFrames(2);
        f.UnlockTables();
        // No recipe can be made: from the start, or only by the time the guests reach the desk.
        if (nothingAtTheStart) f.Generator._allSpecialOrders = new OrderListSO();
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        f.ArcadeStart.Raise();
        // The number of guests is settled when the round starts, which is why emptying the recipes
        // on the next line does not reduce it from 2 to 0.
        Assert.Equal(nothingAtTheStart ? 0 : 2, f.Counter.InteractiveCustomersToSpawn);
        f.Generator._allSpecialOrders = new OrderListSO();

        Assert.True(t.RunUntil(() => f.Raised.Contains("Restart"), 40f), "the round never ended");
        Assert.Equal(nothingAtTheStart ? 0 : 2, f.Counter.InteractiveCustomersSpawned);
        Assert.Empty(f.Generator.SpecialCustomerOrders);
        var end = f.Raised.IndexOf("DisableMenu");
        // IndexOf gives -1 for a missing entry, which would count as earlier than the restart, so
        // the index is checked for being found first.
        Assert.True(end >= 0 && end < f.Raised.IndexOf("Restart"), "the menu was not closed before the restart");
        Assert.DoesNotContain("CameraToArcade", f.Raised);
        Assert.DoesNotContain(f.Raised, r => r.StartsWith("MovePlayerToKitchen", StringComparison.Ordinal));
        Assert.Single(f.Raised, r => r == "Restart");
        t.RunSeconds(5f);
        // Checked again after five seconds, because an ended round must not keep raising the
        // restart while time goes on.
        Assert.Single(f.Raised, r => r == "Restart");
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }
}
