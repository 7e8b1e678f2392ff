using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Employees;

/// <summary>What an employee needs of a counter where a plate waits for it (the kitchen's delivery counter).</summary>
public interface IDeliveryCounter
{
    /// <summary>The counter itself, which the employee faces and uses.</summary>
    Transform transform { get; }

    /// <summary>Where an employee stands to take the plate.</summary>
    Transform GetInteractionPoint();
}

/// <summary>
/// Beside the <see cref="EmployeeManagement"/>: keeps the food stations (in the order they were announced) and the
/// counters holding a plate that waits for an employee (oldest first), and finds a free food unit for an order.
/// Awake creates the counter queue and finds the management on the same object.
/// </summary>
public class DeliveryCoordinator : Component
{
    private readonly List<StationHandler> _standardStations = new();
    private EmployeeManagement? _employeeManager;

    /// <summary>Counters holding a plate that waits for an employee, oldest first.</summary>
    public List<IDeliveryCounter> DeliveryCounters { get; private set; } = new();

    /// <summary>The food stations, in the order they were announced.</summary>
    public IReadOnlyList<StationHandler> StandardStations => _standardStations;

    protected override void Awake()
    {
        DeliveryCounters = new List<IDeliveryCounter>(8);
        _employeeManager = GetComponent<EmployeeManagement>();
        if (_employeeManager is null) Log.Warning($"{nameof(DeliveryCoordinator)} on '{name}' has no {nameof(EmployeeManagement)} beside it");
    }

    /// <summary>Handler of the stations' announcement (payload: a food <see cref="StationHandler"/>).</summary>
    public void StoreStandardDeliveryCounters(object station)
    {
        if (station is StationHandler handler) _standardStations.Add(handler);
        else Log.Warning($"{nameof(DeliveryCoordinator)} on '{name}': announced station '{station}' is no station handler");
    }

    /// <summary>Handler of a delivery counter's plate-waiting announcement (payload: the counter): queues it and looks for a free employee.</summary>
    public void StoreSpecialDeliveryCounters(object deliveryCounter)
    {
        if (deliveryCounter is not IDeliveryCounter counter)
        {
            Log.Warning($"{nameof(DeliveryCoordinator)} on '{name}': '{deliveryCounter}' is no delivery counter");
            return;
        }
        DeliveryCounters.Add(counter);
        _employeeManager?.ManageFreeEmployees();
    }

    /// <summary>
    /// Reserves a free unit for <paramref name="orderSO"/> at the first station that makes it; none when that station
    /// has no free unit (later stations of the same order are not asked) or no station makes it.
    /// </summary>
    public StationUnit? GetUnitForOrder(OrderSO orderSO)
    {
        for (int i = 0; i < _standardStations.Count; i++)
        {
            var station = _standardStations[i];
            if (station is not null && ReferenceEquals(station.OrderSO, orderSO)) return station.GetFreeUnit();
        }
        return null;
    }
}
