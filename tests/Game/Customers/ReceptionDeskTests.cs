/*
 * Checks how the reception desk binds the actor standing at it and takes orders on a timer. Each
 * test opens a Bistro on its own TestHost, advances simulated frames or seconds, then reads the
 * desk's state and the event log in F.Raised. Some tests place a bare Interactor at the desk,
 * while others let the spawner send customers who walk the queue. The game phase is static, so the
 * arcade test sets it after building the Bistro, whose constructor resets it to idle.
 */
using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Tests.Game.Employees;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Customers;

public class ReceptionDeskTests
{
    private static readonly Vector3 AtDesk = new(0, 0, -1);

    private static Interactor Actor(TestHost t, string layer, InteractorRole role, Vector3 at)
    {
        var go = t.Host.CreateObject(layer + " Actor");
        go.layer = t.Host.Physics.NameToLayer(layer);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.3f;
        var actor = go.AddComponent<Interactor>();
        actor._interactorRole = role;
        return actor;
    }

    [Fact]
    public void The_player_stepping_up_switches_the_door_collider_off_and_never_starts_the_timer()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var player = Actor(t, "Player", InteractorRole.PLAYER, AtDesk);

        t.RunFrames(3);

        // Bistro logs the channel's bool as text, so "DoorCollider:False" means the event was
        // raised with false.
        Assert.Contains("DoorCollider:False", b.F.Raised);
        Assert.DoesNotContain("DoorCollider:True", b.F.Raised);
        Assert.False(b.Desk.IsTryingToInteract);
        Assert.Null(b.Desk.EngagedInteractor);
        Assert.True(player.CanInteract());
    }

    [Fact]
    public void A_customer_sent_elsewhere_is_not_bound_even_standing_at_the_desk()
    {
        using var t = new TestHost();
        var b = new Bistro(t).Open();
        var customer = Actor(t, "Customer", InteractorRole.CUSTOMER, AtDesk);
        customer.SetTargetInteractable(b.Table0.transform);

        t.RunFrames(3);
        Assert.Null(b.Desk.EngagedInteractor);
        Assert.False(b.Desk.IsTryingToInteract);

        // Only the target changes here. The actor does not move, so the desk must bind someone
        // already inside its volume, not just on entry.
        customer.SetTargetInteractable(b.F.Reception.transform);
        t.RunFrames(2);
        Assert.Same(customer, b.Desk.EngagedInteractor);
        Assert.True(b.Desk.IsTryingToInteract);
    }

    [Fact]
    public void The_front_customer_orders_once_after_standing_long_enough_and_the_next_one_is_picked_up_when_it_leaves()
    {
        using var t = new TestHost();
        var b = new Bistro(t, spawnRate: 0.5f).Open();
        b.F.UnlockTables();

        Assert.True(t.RunUntil(() => b.Desk.EngagedInteractor is not null, 10f));
        var first = b.Desk.GetInteractingCustomer()!;
        Assert.Equal(CustomerStates.ORDERING, first.State);
        Assert.True(b.Desk.IsTryingToInteract);
        // Being bound is not enough to order: the details stay null until DeskSeconds (0.5) have
        // run.
        Assert.Null(first.OrderDetails);

        t.RunSeconds(Bistro.DeskSeconds);
        Assert.Equal(CustomerStates.WAITING, first.State);
        Assert.Same(b.Table0, first.TableUnit);
        Assert.Single(b.F.Raised, "PlaySFX:OrderReceived");

        // Excluding the first customer makes this wait for its successor, not for the guest just
        // served.
        Assert.True(t.RunUntil(() => b.Desk.EngagedInteractor is not null && b.Desk.GetInteractingCustomer() != first, 10f));
        var second = b.Desk.GetInteractingCustomer()!;
        Assert.NotSame(b.Desk, first.GetComponent<Interactor>()!.SelectedInteractable);
        t.RunSeconds(Bistro.DeskSeconds + 0.1f);
        // The first order took table 0, so the second customer must get table 1.
        Assert.Same(b.F.StandardTables[1], second.TableUnit);
        Assert.Equal(2, b.F.Raised.Count(r => r == "PlaySFX:OrderReceived"));
    }

    [Fact]
    public void An_interactive_customer_orders_once_and_stays_bound_while_the_player_notes_its_order()
    {
        using var t = new TestHost();
        var b = new Bistro(t, spawnRate: 0.5f, specialTables: 1).Open();
        b.F.UnlockTables();
        // Set before ArcadeStart is raised and after the constructor, which would overwrite it.
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        b.F.ArcadeStart.Raise();

        Assert.True(t.RunUntil(() => b.Desk.GetInteractingCustomer() is InteractiveCustomer, 10f));
        var customer = b.Desk.GetInteractingCustomer()!;
        // Four times the required 0.5 seconds leaves room for a repeated order, which the single
        // SetCustomerOrderUI entry below rules out.
        t.RunSeconds(Bistro.DeskSeconds * 4);

        Assert.NotNull(customer.OrderDetails);
        Assert.Same(b.F.SpecialTables[0], customer.TableUnit);
        Assert.Same(customer, b.Desk.GetInteractingCustomer());
        Assert.False(b.Desk.IsTryingToInteract);
        Assert.Single(b.F.Raised, r => r.StartsWith("SetCustomerOrderUI"));
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }
}
