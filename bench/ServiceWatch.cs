using BistroBloom.Game.Customers;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Bench;

/// <summary>Follows every guest, food unit and waiter frame by frame and notes what overstays its bound.</summary>
public sealed class ServiceWatch(IdleSimulation sim)
{
    // Bounds for "stuck", in simulated seconds. A seated guest is served in well under a minute even with every
    // table full and one waiter; a unit is busy for one walk plus one production; a job is two walks and a production.
    public const double SeatedBound = 90;
    public const double QueueBound = 120;
    public const double WalkOutBound = 60;
    public const double UnitJobBound = 60;
    public const double OrphanUnitBound = 5;
    public const double EmployeeJobBound = 90;
    public const double CrateBound = 5;

    private sealed class Visit
    {
        public CustomerStates State;
        public double Since;
        public bool Paid;
    }

    private readonly Dictionary<PassiveCustomer, Visit> _guests = new();
    private readonly Dictionary<StationUnit, (OrderDetails? job, double since)> _units = new();
    private readonly Dictionary<Employee, (EmployeeState state, OrderDetails? job, double since)> _staff = new();
    private readonly Dictionary<string, double> _longest = new();
    private readonly HashSet<(string who, double since)> _reported = new();
    private List<Employee> _employees = new();

    public readonly List<string> Faults = new();
    public int Payments { get; private set; }
    public double Paid { get; private set; }
    public int EmployeeCount => _employees.Count;
    public int KitchenUpgradesBought =>
        Scene.FindObjectOfType<KitchenUpgradesManager>(includeInactive: true)?.KitchenUpgradeUIs.Count(c => c.Bought) ?? 0;

    private double Now => sim.Host.Time.Time;
    private Scene Scene => sim.Host.Scenes.ActiveScene!;

    public void Refresh()
    {
        foreach (var c in Scene.FindObjectsOfType<PassiveCustomer>(includeInactive: true))
            if (!_guests.ContainsKey(c)) _guests[c] = new Visit { State = c.State, Since = Now };
        foreach (var u in Scene.FindObjectsOfType<StationUnit>(includeInactive: true))
            if (!_units.ContainsKey(u) && u.Station?.GetComponent<StationUI>() is not null) _units[u] = (null, Now);
        _employees = Scene.FindObjectsOfType<Employee>(includeInactive: false);
    }

    /// <summary>The restaurant started again (after a round): the old scene's guests, units and waiters are gone for good.</summary>
    public void SceneChanged()
    {
        _guests.Clear();
        _units.Clear();
        _staff.Clear();
        _employees = new();
    }

    public void Frame()
    {
        foreach (var (guest, visit) in _guests)
        {
            var state = guest.State;
            if (state != visit.State)
            {
                if (visit.State == CustomerStates.WAITING && state == CustomerStates.EXIT && !visit.Paid)
                    Fault($"guest '{guest.name}' left its table without paying");
                if (state == CustomerStates.ORDERING) visit.Paid = false;
                visit.State = state;
                visit.Since = Now;
            }
            double bound = state switch
            {
                CustomerStates.ORDERING => QueueBound,
                CustomerStates.WAITING => SeatedBound,
                CustomerStates.EXIT => WalkOutBound,
                _ => double.NaN,
            };
            // A guest in the pool (IDLE) waits for its next visit, as long as it takes.
            if (!double.IsNaN(bound)) Check($"guest {state}", guest.name, visit.Since, bound);
        }

        foreach (var e in _employees)
        {
            var state = e.State;
            var job = state is EmployeeState.PREPARING_FOOD or EmployeeState.DELIVERING_FOOD ? e.GetOrderDetails() : null;
            // A job lasts from taking the order to handing it over; a crate from hiring to unpacking.
            if (!_staff.TryGetValue(e, out var seen) || seen.job != job || (seen.state == EmployeeState.LOCKED) != (state == EmployeeState.LOCKED))
                _staff[e] = seen = (state, job, Now);
            if (e.State == EmployeeState.LOCKED) Check("waiter in its crate", e.name, seen.since, CrateBound);
            else if (job is not null) Check("waiter job", e.name, seen.since, EmployeeJobBound);
        }

        foreach (var unit in _units.Keys.ToArray())
        {
            if (unit.GetState() != UnitState.OCCUPIED)
            {
                _units[unit] = (null, Now);
                continue;
            }
            var job = JobAt(unit);
            var seen = _units[unit];
            if (seen.job != job) _units[unit] = seen = (job, Now);
            if (job is null) Check("food unit reserved for nobody", UnitName(unit), seen.since, OrphanUnitBound);
            else Check("food unit busy", UnitName(unit), seen.since, UnitJobBound);
        }
    }

    // The job of the waiter on its way to (or working at) this unit.
    private OrderDetails? JobAt(StationUnit unit)
    {
        foreach (var e in _employees)
            if (e.State == EmployeeState.PREPARING_FOOD && e.Interactor?.GetTargetInteractable() == unit.transform) return e.GetOrderDetails();
        return null;
    }

    /// <summary>A reward paid: it must be the guest just served at its table by a waiter, paying that station's reward.</summary>
    public void CoinsPaid(float amount)
    {
        Payments++;
        Paid += amount;
        var served = _guests.Where(g => g.Key.State == CustomerStates.EXIT && g.Value.State == CustomerStates.WAITING && !g.Value.Paid).ToList();
        if (served.Count != 1)
        {
            Fault($"{amount} coins paid at {Now:F2} s by {served.Count} leaving guests");
            return;
        }
        var (guest, visit) = (served[0].Key, served[0].Value);
        visit.Paid = true;
        var table = guest.TableUnit?.GetComponent<TableUnitInteractable>();
        if (table is null || table.BoundPassiveCustomer != guest || table.BoundEmployee is null)
            Fault($"guest '{guest.name}' paid without a waiter handing the order over at its table");
        var order = guest.OrderDetails?.GetOrder();
        var station = Scene.FindObjectsOfType<StationHandler>().Find(s => ReferenceEquals(s.OrderSO, order));
        if (station is null || MathF.Abs(station.ItemReward - amount) > 0.001f)
            Fault($"guest '{guest.name}' paid {amount} for '{order?._orderName}', its station's reward is {station?.ItemReward}");
    }

    private void Check(string what, string who, double since, double bound)
    {
        double seconds = Now - since;
        if (!_longest.TryGetValue(what, out var longest) || seconds > longest) _longest[what] = seconds;
        // One note per overstay, when it first crosses the bound.
        if (seconds > bound && _reported.Add((who, since))) Fault($"{what}: '{who}' for over {bound} s (since {since:F1} s)");
    }

    private void Fault(string message)
    {
        if (Faults.Count < 100) Faults.Add(message);
    }

    private static string UnitName(StationUnit unit) => $"{unit.Station?.name}/{unit.name}";

    public string Summary() =>
        $"payments {Payments}; longest: " + string.Join(", ", _longest.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value:F1} s"));
}
