/*
 * Tests the counter where the player leaves a finished plate and an employee picks it up. The
 * nested Kitchen builds the station, the arcade orders, the coordinator, the counters and the
 * actors; tests then move actors in and out and let time run. A put-down takes 0.5 s, after which
 * the plate is judged and the counter queues itself for the employees. A pick-up takes another 0.5
 * s and gives the employee the order and its table as the next target. Player and employee have
 * separate slots at the counter, so both can be engaged at once.
 */
using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Game.Orders;
using BistroBloom.Tests.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

public class DeliveryCounterTests
{
    /// <summary>
    /// Parking place for actors: 60 along Z, while the counters stand at Z 0, so nobody touches a
    /// counter until a test moves them.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, 60);

    /// <summary>
    /// The kitchen's delivery side: a delivery station whose "ProdRate" of 2 makes each hand-over take 0.5 s, copies
    /// of the content's delivery counter unit working for it, the arcade round's orders, the content's delivery
    /// coordinator that the counters announce themselves to, a player and employees. Counter channel raises go to
    /// the round's record.
    /// </summary>
    private sealed class Kitchen
    {
        public readonly TestHost T;
        public readonly ArcadeOrders Round;
        public readonly StationTestScene Stations;
        /// <summary>
        /// The three channels come from the station scene's content, so counters, coordinator and
        /// listeners all use the same objects.
        /// </summary>
        public ObjectEvent AddDeliveryCounter => Stations.C.AddDeliveryCounter;
        public VoidEvent DisableTutorialIndicatorEvent => Stations.C.DisableTutorialIndicatorEvent;
        public VoidEvent VibratePop => Stations.C.VibratePop;
        public readonly List<DeliveryCounter> Counters = new();
        public DeliveryCoordinator Coordinator = null!;
        public Interactor Player = null!;

        /// <summary>
        /// The order of the steps matters. The station is started and the orders are built before
        /// the counters, since each counter is given the station's handler and the round's
        /// generator. The coordinator exists before any plate is put down, so it hears the first
        /// announcement.
        /// </summary>
        public Kitchen(TestHost t, int counters = 1)
        {
            T = t;
            Stations = new StationTestScene(t);
            Round = new ArcadeOrders(t, Stations.Cat);
            // These go into the same list as the round's own events, which lets a test check the
            // order across both sources.
            AddDeliveryCounter.AddListener(c => Round.Raised.Add(AddDeliveryCounter.name));
            DisableTutorialIndicatorEvent.AddListener(_ => Round.Raised.Add(DisableTutorialIndicatorEvent.name));
            VibratePop.AddListener(_ => Round.Raised.Add(VibratePop.name));

            Stations.Load(new StationSpec
            {
                Name = "Delivery Counter",
                Standard = false,
                Panels = false,
                Stored = StationSpec.Record(locked: false, level: 1, unlocked: 1, unpacked: 1, prodRate: 2f),
            });
            Stations.Start();
            var scene = t.Host.Scenes.ActiveScene!;
            Round.Build(scene);

            var coordinatorGO = t.Host.CreateObject("Employee Management");
            // Kept inactive while the coordinator is put together and switched on only when that
            // is done.
            coordinatorGO.SetActive(false);
            Coordinator = EmployeesContent.Coordinator(Stations.Cat, coordinatorGO);
            coordinatorGO.SetActive(true);

            // Counters stand 10 apart, at X 30, 40 and so on, so an actor standing at one is clear
            // of the next.
            for (int i = 0; i < counters; i++) Counters.Add(MakeCounter(new Vector3(30 + 10 * i, 0, 0)));
            Player = MakePlayer();
            t.RunFrames(2);
        }

        /// <summary>
        /// Shorthand for tests with one counter; those with more use the list by index.
        /// </summary>
        public DeliveryCounter Counter => Counters[0];
        public StationUnit Unit(DeliveryCounter c) => c._unit!;
        public GameObject Highlight(DeliveryCounter c) => c.GetComponent<InteractableVisual>()!._selectedGO!;
        public GameObject Timer(DeliveryCounter c) => c.GetComponent<InteractableVisual>()!._timerCanvasGO!;

        // A copy of the content's delivery counter unit, working for the delivery station.
        private DeliveryCounter MakeCounter(Vector3 at)
        {
            var go = T.Host.Instantiate(KitchenObjects.UnitTemplate(Stations.Cat, "Delivery Counter", RestaurantTheme.Cafe), null, at, Quaternion.Identity);
            var unit = go.GetComponent<StationUnit>()!;
            // The handler is where the unit gets its station's values, among them the rate behind
            // the hand-over time.
            unit.SetStation(Stations.Station.Handler);
            // Set to IDLE because a LOCKED unit ignores everyone who steps up.
            unit.SetState(UnitState.IDLE);
            var counter = go.GetComponent<DeliveryCounter>()!;
            counter.SetOrderGenerator(Round.Generator);
            return counter;
        }

        /// <summary>
        /// Returns the object still inactive, so that callers can add the component that makes it a
        /// player or an employee before switching it on.
        /// </summary>
        private GameObject Actor(string name, string layer)
        {
            var go = T.Host.CreateObject(name);
            go.SetActive(false);
            // The layer is looked up by name, and it differs between player and employee.
            go.layer = T.Host.Physics.NameToLayer(layer);
            go.transform.position = Away;
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<Interactor>();
            return go;
        }

        /// <summary>
        /// Adds the controller before activation, then returns the interactor, which is what the
        /// counter's player slot holds.
        /// </summary>
        private Interactor MakePlayer()
        {
            var go = Actor("Player", "Player");
            go.AddComponent<PlayerController>();
            go.SetActive(true);
            return go.GetComponent<Interactor>()!;
        }

        /// <summary>A hired, unpacked employee sent to <paramref name="target"/> (the counter by default).</summary>
        public Employee Employee(Transform? target = null)
        {
            var go = Actor("Employee", "Employee");
            var employee = go.AddComponent<Employee>();
            go.SetActive(true);
            var home = T.Host.CreateObject("Home").transform;
            employee.SetupEmployee(null!, home, null);
            // The state is set directly, which skips hiring and unpacking; no management takes
            // part, as null is passed for it above.
            employee.State = EmployeeState.PREPARING_FOOD;
            // A counter accepts only an employee who was sent to it, so without this target the
            // employee would be ignored.
            go.GetComponent<Interactor>()!.SetTargetInteractable(target ?? Counter.transform);
            return employee;
        }

        /// <summary>Puts a plate holding <paramref name="items"/> (none: an empty plate) in the player's hands.</summary>
        public PlateObject GivePlayerPlate(params ItemSO[] items)
        {
            var plate = Round.Plate(items);
            // Stored directly, without a pick-up. A second call adds another plate to the ones
            // already held.
            Player.StoreItem(plate.gameObject);
            return plate;
        }

        /// <summary>Moves the actor and runs frames until a physics step has seen it there.</summary>
        public void Move(Component actor, Vector3 to)
        {
            actor.transform.position = to;
            T.RunFrames(2);
        }

        /// <summary>
        /// Goes to the counter's centre, which is how the player steps up; employees are mostly
        /// moved to the interaction point instead.
        /// </summary>
        public void MoveTo(Component actor, DeliveryCounter counter) => Move(actor, counter.transform.position);
    }

    /// <summary>
    /// Both halves are needed: the ID shows which counter holds the actor, and CanInteract being
    /// false shows that it is held at all.
    /// </summary>
    private static bool Engaged(Interactor actor, Interactable counter) =>
        actor.InteractableID == counter.UniqueId && !actor.CanInteract();

    [Fact]
    public void The_player_puts_a_plate_down_after_one_hand_over_and_it_is_judged_while_an_employee_is_called()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        // The plate below carries the same two items as this order, so the verdict is expected to
        // be true.
        var (customer, noted) = k.Round.Customer(new[] { k.Round.Bun, k.Round.Patty });
        var plate = k.GivePlayerPlate(k.Round.Bun, k.Round.Patty);

        k.MoveTo(k.Player, k.Counter);
        Assert.Same(k.Player, k.Counter.PlayerInteractor);
        Assert.True(Engaged(k.Player, k.Counter));
        Assert.Null(k.Counter.EngagedInteractor); // the base's single slot stays empty
        Assert.True(k.Highlight(k.Counter).activeSelf);
        Assert.True(k.Counter.IsTryingToInteract);
        Assert.Equal(0.5f, k.Counter.TimeRequiredToInteract, 4);

        // 0.4 s and then 0.2 s more bracket the 0.5 s hand-over: nothing is down at 0.4, the plate
        // is down at 0.6.
        t.RunSeconds(0.4f);
        Assert.Null(k.Counter.PlacedItem);
        t.RunSeconds(0.2f);
        Assert.Same(plate.gameObject, k.Counter.PlacedItem);
        Assert.Same(k.Counter._counterTopTF, plate.transform.parent);
        // Parented to the counter top with no offset, so the plate sits at that transform and not
        // where the player held it.
        Assert.Equal(Vector3.Zero, plate.transform.localPosition);
        Assert.False(k.Player.HasStoredItems());
        Assert.Same(noted, k.Counter.LastDeliveredOrderSO);
        Assert.True(k.Round.Result(customer));
        // The full list in order: the counter announces itself first, then come the tutorial
        // indicator, the verdict, the delivery and the vibration. An extra or repeated raise would
        // fail here too.
        Assert.Equal(new[] { "AddDeliveryCounter", "DisableTutorialIndicatorEvent", "SetDeliveryResultUIEvent:True", "OrderDeliveredEvent", "VibratePop" }, k.Round.Raised);
        Assert.Equal(new object[] { k.Counter }, k.Coordinator.DeliveryCounters.Cast<object>());
        Assert.False(k.Counter.IsTryingToInteract);
    }

    [Fact]
    public void An_employee_takes_the_waiting_plate_while_the_player_stays_and_carries_it_to_the_table_of_its_order()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        // Two orders wait and the plate matches the later one, so the match has to come from the
        // contents and not from the place in the queue. It is found at index 1.
        k.Round.Customer(new[] { k.Round.Bun });
        k.Round.Customer(new[] { k.Round.Patty });
        var plate = k.GivePlayerPlate(k.Round.Patty);
        k.MoveTo(k.Player, k.Counter);
        t.RunSeconds(0.6f);
        var servedAs = k.Round.Generator.SpecialPlayerNotedOrders[1];
        Assert.Same(servedAs.GetOrder(), k.Counter.LastDeliveredOrderSO);

        var employee = k.Employee();
        var hands = employee.GetComponent<Interactor>()!;
        // Moved to the interaction point, the spot where employees stand, while the player stays
        // at the centre.
        k.Move(employee, k.Counter._interactionPointTF!.position);
        Assert.Same(hands, k.Counter.EmployeeInteractor);
        // The employee's arrival must not push the player out, as each has a slot of its own.
        Assert.Same(k.Player, k.Counter.PlayerInteractor);
        Assert.True(k.Counter.IsTryingToInteract);

        t.RunSeconds(0.6f);
        Assert.Null(k.Counter.PlacedItem);
        Assert.Same(plate.gameObject, Assert.Single(hands.GetItems()));
        // The employee receives the very order the plate was judged against, and the table to walk
        // to comes from it.
        Assert.Same(servedAs, employee.GetOrderDetails());
        Assert.Equal(EmployeeState.DELIVERING_FOOD, employee.State);
        Assert.Equal(servedAs.GetTable().transform, hands.GetTargetInteractable());
        // One vibration for the put-down and one for the pick-up.
        Assert.Equal(2, k.Round.Raised.Count(r => r == "VibratePop"));

        // Walking off frees the employee slot; the player stays engaged.
        k.Move(employee, Away);
        Assert.Null(k.Counter.EmployeeInteractor);
        Assert.True(hands.CanInteract());
        Assert.Same(k.Player, k.Counter.PlayerInteractor);
    }

    /// <summary>
    /// Engaging and starting are separate steps: in all three cases the player gets the slot, but
    /// the attempt does not begin. In the second case there is no plate, so the filled flag has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)] // an empty plate
    [InlineData(false, true, true)] // no plate at all, only an ingredient
    [InlineData(true, true, false)] // a full plate, but no order waits for one
    public void The_player_is_engaged_but_nothing_starts_without_a_filled_plate_and_a_waiting_order(bool plate, bool filled, bool orderWaits)
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        if (orderWaits) k.Round.Customer(new[] { k.Round.Bun });
        if (plate) k.GivePlayerPlate(filled ? new[] { k.Round.Bun } : Array.Empty<ItemSO>());
        else k.Player.StoreItem(t.Host.CreateObject("Bun").AddComponent<ItemObject>().gameObject);

        k.MoveTo(k.Player, k.Counter);
        Assert.Same(k.Player, k.Counter.PlayerInteractor);
        Assert.False(k.Counter.IsTryingToInteract);
        // Twice the hand-over time, so an attempt that had started unnoticed would have finished
        // by now.
        t.RunSeconds(1f);
        Assert.Null(k.Counter.PlacedItem);
        // Nothing left the player's hands, and the empty record shows that neither a verdict nor a
        // call to the employees went out.
        Assert.True(k.Player.HasStoredItems());
        Assert.Empty(k.Round.Raised);
    }

    [Fact]
    public void A_second_plate_waits_until_the_first_is_taken_and_the_player_steps_out_and_in_again()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Round.Customer(new[] { k.Round.Bun });
        k.Round.Customer(new[] { k.Round.Patty });
        k.GivePlayerPlate(k.Round.Bun);
        // The player holds both plates from the start, so only the occupied counter keeps the
        // second one back.
        var second = k.GivePlayerPlate(k.Round.Patty);
        k.MoveTo(k.Player, k.Counter);
        t.RunSeconds(0.6f);
        Assert.NotNull(k.Counter.PlacedItem);
        // One plate fits at a time: a full second passes beside the occupied counter and the
        // second plate stays in hand.
        t.RunSeconds(1f);
        Assert.Contains(second.gameObject, k.Player.GetItems());

        var employee = k.Employee();
        k.Move(employee, k.Counter._interactionPointTF!.position);
        t.RunSeconds(0.6f);
        Assert.Null(k.Counter.PlacedItem);
        // Emptying the counter does not restart the player's attempt. A put-down begins on
        // stepping in, so the player has to leave and return.
        t.RunSeconds(1f);
        Assert.Null(k.Counter.PlacedItem); // still standing there: nothing new starts

        k.Move(k.Player, Away);
        // The highlight goes off with the player, which shows that the slot was really given up
        // before the next step in.
        Assert.False(k.Highlight(k.Counter).activeSelf);
        k.MoveTo(k.Player, k.Counter);
        t.RunSeconds(0.6f);
        Assert.Same(second.gameObject, k.Counter.PlacedItem);
    }

    [Fact]
    public void An_employee_who_comes_while_the_player_puts_the_plate_down_takes_it_once_it_is_down()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Round.Customer(new[] { k.Round.Bun });
        var plate = k.GivePlayerPlate(k.Round.Bun);
        k.MoveTo(k.Player, k.Counter);
        Assert.True(k.Counter.IsTryingToInteract);

        // He is engaged during the put-down, when there is nothing to take yet.
        var employee = k.Employee();
        // The employee steps in only once, before there is a plate, so the pick-up cannot depend
        // on a new entry: it has to begin once the plate is down.
        k.Move(employee, k.Counter._interactionPointTF!.position);
        Assert.NotNull(k.Counter.EmployeeInteractor);
        Assert.True(t.RunUntil(() => k.Counter.PlacedItem is not null, 2f));
        // The limit of 2 s leaves ample room for a 0.5 s pick-up.
        Assert.True(t.RunUntil(() => k.Counter.PlacedItem is null, 2f), "the employee never took the plate");
        Assert.Contains(plate.gameObject, employee.GetComponent<Interactor>()!.GetItems());
    }

    [Fact]
    public void When_the_player_leaves_mid_attempt_beside_an_engaged_employee_the_attempt_runs_out_and_does_nothing()
    {
        using var t = new TestHost();
        var k = new Kitchen(t);
        k.Round.Customer(new[] { k.Round.Bun });
        var employee = k.Employee();
        // The employee is engaged first, with an empty counter, so that somebody is still there
        // when the player leaves.
        k.Move(employee, k.Counter._interactionPointTF!.position);
        Assert.NotNull(k.Counter.EmployeeInteractor);
        Assert.False(k.Counter.IsTryingToInteract); // nothing to take

        var plate = k.GivePlayerPlate(k.Round.Bun);
        k.MoveTo(k.Player, k.Counter);
        Assert.True(k.Counter.IsTryingToInteract);
        k.Move(k.Player, Away);
        Assert.Null(k.Counter.PlayerInteractor);
        // The attempt belongs to the counter and not to the player, so it keeps running while the
        // employee is engaged.
        Assert.True(k.Counter.IsTryingToInteract);

        // When the time is up there is nobody to put a plate down and nothing on the counter to
        // take, so it ends without effect and the plate stays with the player.
        t.RunSeconds(0.6f);
        Assert.False(k.Counter.IsTryingToInteract);
        Assert.Null(k.Counter.PlacedItem);
        Assert.Contains(plate.gameObject, k.Player.GetItems());
        Assert.False(employee.GetComponent<Interactor>()!.HasStoredItems());
        Assert.Empty(k.Round.Raised);

        // With both gone the timer is hidden.
        k.Move(employee, Away);
        Assert.False(k.Timer(k.Counter).activeSelf);
    }

    [Fact]
    public void A_locked_delivery_unit_ignores_everybody_and_employees_only_use_the_counter_they_were_sent_to()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, counters: 2);
        k.Round.Customer(new[] { k.Round.Bun });
        var locked = k.Counters[0];
        // Locked after the build, as the Kitchen makes its counters IDLE.
        k.Unit(locked).SetState(UnitState.LOCKED);
        k.GivePlayerPlate(k.Round.Bun);

        k.MoveTo(k.Player, locked);
        Assert.Null(locked.PlayerInteractor);
        // The player has to stay free, or standing at a locked counter would keep them from using
        // anything else.
        Assert.True(k.Player.CanInteract());
        t.RunSeconds(1f);
        Assert.Null(locked.PlacedItem);

        var employee = k.Employee(target: locked.transform);
        // This counter is IDLE and would accept an employee, so only the target, which is the
        // other counter, keeps this one out.
        k.MoveTo(employee, k.Counters[1]);
        Assert.Null(k.Counters[1].EmployeeInteractor);
        Assert.True(employee.GetComponent<Interactor>()!.CanInteract());
    }

    [Fact]
    public void Counters_with_a_plate_are_queued_for_the_employees_oldest_first()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, counters: 2);
        k.Round.Customer(new[] { k.Round.Bun });
        k.Round.Customer(new[] { k.Round.Patty });
        // Named by list index and used the other way round: the counter at index 1 gets its plate
        // first. A queue that followed the list instead of time would give the opposite order.
        var (second, first) = (k.Counters[1], k.Counters[0]);

        k.GivePlayerPlate(k.Round.Patty);
        k.MoveTo(k.Player, second);
        t.RunSeconds(0.6f);
        // Handed over only after the first plate is down, so the player never has a choice of two.
        k.GivePlayerPlate(k.Round.Bun);
        k.MoveTo(k.Player, first);
        t.RunSeconds(0.6f);

        Assert.Equal(new object[] { second, first }, k.Coordinator.DeliveryCounters.Cast<object>());
        // Read through the interface, which has to give the same point where employees stand.
        Assert.Equal(second._interactionPointTF, ((IDeliveryCounter)second).GetInteractionPoint());
    }
}
