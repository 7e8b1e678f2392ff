/*
 * Tests serving at a station: an actor placed at a unit waits out the production time and receives
 * the order's items, or is refused. Actors are moved by setting their position, and the host then
 * runs for a time just short of or just past the 2 s production, so the outcome is read from the
 * actor's hands, the unit's state and the recorded events. Employees and the player use the same
 * units, but it is an employee's collection that frees a unit and calls for the next job. The last
 * test covers tables, which are announced by event instead.
 */
using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Stations;

public class StationUnitTests
{
    /// <summary>A coffee station with one working unit that makes an order in 2 s (0.5 per second) and pays 5.</summary>
    private static StationTestScene OneWorkingUnit(TestHost t, bool playerCanInteract = false, params float[] itemRewards)
    {
        // Without given rewards the order has two items; passing three rewards makes an order of
        // three, one item for each.
        var f = new StationTestScene(t).Load(new StationSpec
        {
            PlayerCanInteract = playerCanInteract,
            ItemRewards = itemRewards.Length > 0 ? itemRewards : new float[] { 3, 1 },
            Stored = StationSpec.Record(locked: false, level: 1, unlocked: 1, unpacked: 1, reward: 5, prodRate: 0.5f),
        });
        f.Start();
        return f;
    }

    private static GameObject Machine(StationParts s) => s.FoodUnit(0)._machineGO!;
    private static Transform CounterTop(StationParts s) => s.FoodUnit(0)._counterTop!;

    /// <summary>
    /// The marks lie on both sides of the 2 s production: at 1.8 s the unit is occupied, the
    /// machine pulses and the hands are empty, and at 2.2 s the order has been handed over. Event
    /// counts are compared with one taken beforehand, because loading may raise the event too.
    /// </summary>
    [Fact]
    public void An_employee_at_a_reserved_unit_gets_the_order_after_the_production_time_and_frees_the_unit()
    {
        using var t = new TestHost();
        var f = OneWorkingUnit(t);
        var s = f.Station;
        var unitGO = s.Units[0];
        var interactable = unitGO.GetComponent<StationUnitInteractable>()!;
        Assert.Same(s.FoodUnit(0), s.Handler.GetFreeUnit());
        var (employee, carrier) = f.Employee(unitGO);
        int employeeCalls = f.Count("ManageFreeEmployeesEvent");

        employee.transform.position = unitGO.transform.position;
        t.RunSeconds(1.8f);
        Assert.Same(interactable, employee.SelectedInteractable);
        Assert.True(interactable.IsTryingToInteract);
        Assert.Equal(2f, interactable.TimeRequiredToInteract, 5);
        Assert.True(t.Host.Tweens.IsTweening(Machine(s)));
        Assert.False(employee.HasStoredItems());
        Assert.Equal(UnitState.OCCUPIED, s.Unit(0).GetState());

        t.RunSeconds(0.4f);
        var items = employee.GetItems();
        Assert.Equal(2, items.Count);
        for (int i = 0; i < 2; i++)
        {
            var item = items[i].GetComponent<ItemObject>()!;
            Assert.Same(s.Order!._orderItemSOList[i], item.GetItemSO);
            // Each item shows the station's reward of 5, not the 3 and 1 given as item rewards.
            Assert.Equal("5", item.itemPriceText!.text);
        }
        Assert.Equal(UnitState.IDLE, s.Unit(0).GetState());
        Assert.Equal(1, carrier.delivered);
        Assert.Equal(employeeCalls + 1, f.Count("ManageFreeEmployeesEvent"));
        Assert.False(interactable.IsTryingToInteract);
        Assert.False(t.Host.Tweens.IsTweening(Machine(s)));
        // The machine rests at an uneven scale, so a pulse that ended by setting a uniform one
        // would fail here.
        Assert.Equal(new Vector3(1, 2, 1), Machine(s).transform.localScale);

        // Staying on makes nothing more.
        t.RunSeconds(3f);
        Assert.Equal(2, employee.GetItems().Count);
        Assert.Equal(1, carrier.delivered);
    }

    /// <summary>
    /// Three items meet a capacity of two: the first two are taken and the third waits on the
    /// counter, yet the delivery counts as done.
    /// </summary>
    [Fact]
    public void Items_that_do_not_fit_in_the_hands_stay_on_the_counter_top()
    {
        using var t = new TestHost();
        var f = OneWorkingUnit(t, false, 3, 1, 2);
        var s = f.Station;
        var (employee, carrier) = f.Employee(s.Units[0], capacity: 2);

        employee.transform.position = s.Units[0].transform.position;
        t.RunSeconds(2.2f);

        Assert.Equal(2, employee.GetItems().Count);
        Assert.Equal(1, CounterTop(s).childCount);
        Assert.Same(s.Order!._orderItemSOList[2], CounterTop(s).GetChild(0).GetComponent<ItemObject>()!.GetItemSO);
        Assert.Equal(1, carrier.delivered);
    }

    /// <summary>
    /// Two cups fill the hands before the actor arrives, so even the start of production has to be
    /// refused, not just the handover.
    /// </summary>
    [Fact]
    public void An_actor_with_full_hands_starts_no_production()
    {
        using var t = new TestHost();
        var f = OneWorkingUnit(t);
        var s = f.Station;
        var (employee, carrier) = f.Employee(s.Units[0], capacity: 2);
        employee.StoreItem(t.Host.CreateObject("Cup"));
        employee.StoreItem(t.Host.CreateObject("Cup"));

        employee.transform.position = s.Units[0].transform.position;
        t.RunSeconds(3f);

        Assert.False(s.Units[0].GetComponent<StationUnitInteractable>()!.IsTryingToInteract);
        Assert.Equal(0, CounterTop(s).childCount);
        Assert.Equal(0, carrier.delivered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_is_served_only_where_the_unit_allows_him(bool playerCanInteract)
    {
        using var t = new TestHost();
        var f = OneWorkingUnit(t, playerCanInteract);
        var s = f.Station;
        var player = f.Actor("Player", "Player", InteractorRole.PLAYER);
        int employeeCalls = f.Count("ManageFreeEmployeesEvent");

        player.transform.position = s.Units[0].transform.position;
        t.RunSeconds(2.2f);

        Assert.Equal(playerCanInteract ? 2 : 0, player.GetItems().Count);
        // Once served, the player can take no more, whereas a refused one can still interact.
        Assert.Equal(!playerCanInteract, player.CanInteract());
        // Only an employee's collection frees the unit and calls for the next job.
        Assert.Equal(UnitState.IDLE, s.Unit(0).GetState());
        Assert.Equal(employeeCalls, f.Count("ManageFreeEmployeesEvent"));
    }

    /// <summary>
    /// Leaving at 1.1 s cuts the production short while the machine pulses. Restarting from a grown
    /// scale could pass the limit of 2 * 1.05 = 2.1, for example 2.1 * 1.05 = 2.205, so the peak
    /// height is tracked until the player is served.
    /// </summary>
    [Fact]
    public void A_pulse_left_by_an_actor_who_walked_off_restarts_from_rest_and_ends_at_rest()
    {
        using var t = new TestHost();
        var f = OneWorkingUnit(t, playerCanInteract: true);
        var s = f.Station;
        var player = f.Actor("Player", "Player", InteractorRole.PLAYER);
        var at = s.Units[0].transform.position;

        player.transform.position = at;
        t.RunSeconds(1.1f);
        player.transform.position = StationTestScene.Away;
        t.RunSeconds(0.5f);
        player.transform.position = at;
        float largest = 0;
        Assert.True(t.RunUntil(() =>
        {
            largest = MathF.Max(largest, Machine(s).transform.localScale.Y);
            return player.HasStoredItems();
        }, 3f));

        Assert.True(largest <= 2 * 1.05f + 1e-4f, $"machine grew to {largest}");
        Assert.Equal(new Vector3(1, 2, 1), Machine(s).transform.localScale);
        Assert.False(t.Host.Tweens.IsTweening(Machine(s)));
    }

    /// <summary>
    /// Both stand at the unit at once, and the player's refusal must not block the employee beside
    /// him.
    /// </summary>
    [Fact]
    public void An_employee_is_served_where_the_player_is_refused()
    {
        using var t = new TestHost();
        var f = OneWorkingUnit(t, playerCanInteract: false);
        var s = f.Station;
        var player = f.Actor("Player", "Player", InteractorRole.PLAYER);
        var (employee, carrier) = f.Employee(s.Units[0]);
        s.Handler.GetFreeUnit();

        player.transform.position = s.Units[0].transform.position;
        employee.transform.position = s.Units[0].transform.position + new Vector3(0.5f, 0, 0);
        t.RunSeconds(2.2f);

        Assert.Empty(player.GetItems());
        Assert.Equal(2, employee.GetItems().Count);
        Assert.Equal(1, carrier.delivered);
    }

    /// <summary>
    /// Two tables are unlocked but one is unpacked, so the start announces just the first. Setting
    /// a table occupied adds no event; resetting it announces it again, and unlocking the second
    /// announces that one, which gives the three entries in this order.
    /// </summary>
    [Fact]
    public void A_table_is_announced_free_whenever_it_starts_working_or_is_used_up()
    {
        using var t = new TestHost();
        var f = new StationTestScene(t).Load(new StationSpec
        {
            Name = "Tables",
            Table = true,
            Stored = StationSpec.Record(locked: false, level: 3, unlocked: 2, unpacked: 1),
        });
        var s = f.Station;
        f.Start();
        Assert.Equal(new[] { "FreeTableUnitEvent:Table1" }, f.Raised.Where(r => r.StartsWith("FreeTableUnitEvent")));

        var table = s.Units[0].GetComponent<TableUnit>()!;
        table.SetState(UnitState.OCCUPIED);
        table.ResetUnit();
        s.Unit(1).UnlockUnit();

        Assert.Equal(UnitState.IDLE, table.GetState());
        Assert.Equal(new[] { "FreeTableUnitEvent:Table1", "FreeTableUnitEvent:Table1", "FreeTableUnitEvent:Table2" },
            f.Raised.Where(r => r.StartsWith("FreeTableUnitEvent")));
        Assert.NotSame(table.transform, table.GetDeliveryPoint());
        Assert.NotSame(table.transform, table.GetInteractionPoint());
        // Even with the first table idle the handler hands out none: free tables are made known
        // through the event.
        Assert.Null(s.Handler.GetFreeUnit());
    }
}
