using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Employees;

/// <summary>
/// Hires the restaurant's employees (their number is kept in the settings store) and gives a free employee its next
/// job. Jobs are pulled: an employee asks whenever it becomes free, and one free employee is offered work whenever
/// something new can be served. Queued standard orders come first; plates waiting at delivery counters are only
/// served while no standard order is queued.
/// Awake finds the coordinator and the employee pool on the same object and gives the pool the employee template;
/// staff is hired once the order generation announces itself (<see cref="SetOrderGenerator"/>).
/// </summary>
public class EmployeeManagement : Component
{
    private const int DEFAULT_HIRED = 1;

    [SerializeField] internal int _maxEmployees;

    /// <summary>Where employees carry special orders during the tutorial.</summary>
    [SerializeField] internal Transform? _specialDeliveryPointTF;

    [SerializeField] internal GameObject? _employeePrefab;

    /// <summary>Home positions: the k-th employee hired (from 1) lives at entry k - 1.</summary>
    [SerializeField] internal List<Transform> _startPoints = new();

    private int _hiredEmployees;
    private DeliveryCoordinator? _deliveryCoordinator;
    private EmployeePoolManager? _employeePoolManager;
    private OrderGeneration? _orderGenerator;
    private List<Employee> _employees = new();

    public int HiredEmployees => _hiredEmployees;
    public int MaxEmployees => _maxEmployees;

    /// <summary>The hired employees, in hiring order.</summary>
    public IReadOnlyList<Employee> Employees => _employees;

    public OrderGeneration? OrderGenerator => _orderGenerator;

    protected override void Awake()
    {
        _deliveryCoordinator = GetComponent<DeliveryCoordinator>();
        _employeePoolManager = GetComponent<EmployeePoolManager>();
        if (_deliveryCoordinator is null) Log.Warning($"{nameof(EmployeeManagement)} on '{name}' has no {nameof(DeliveryCoordinator)} beside it; no unit is ever found");
        if (_employeePoolManager is null)
        {
            Log.Warning($"{nameof(EmployeeManagement)} on '{name}' has no {nameof(EmployeePoolManager)} beside it; nobody can be hired");
            return;
        }
        if (_employeePrefab is null) Log.Warning($"{nameof(EmployeeManagement)} on '{name}' has no employee template; nobody can be hired");
        else _employeePoolManager.SetPoolObject(_employeePrefab);
    }

    /// <summary>Handler of the order generation's announcement (payload: the <see cref="OrderGeneration"/>): hires the stored staff, all working at once.</summary>
    public void SetOrderGenerator(object orderGenerator)
    {
        if (orderGenerator is not OrderGeneration generator)
        {
            Log.Warning($"{nameof(EmployeeManagement)} on '{name}': '{orderGenerator}' is no order generation");
            return;
        }
        _orderGenerator = generator;
        _employees = new List<Employee>();
        HireEmployee(Settings.GetInt(StoreKeys.HIRED_EMPLOYEES, DEFAULT_HIRED));
        // Restored employees skip the crate and start working at once.
        for (int i = 0; i < _employees.Count; i++) _employees[i].UnlockEmployee();
    }

    /// <summary>
    /// Handler of the hiring upgrade: hires <paramref name="hireCount"/> (truncated) more employees, each waiting in
    /// its crate at its home position, never more than <see cref="_maxEmployees"/> in all. Saves the count.
    /// </summary>
    public void HireEmployee(float hireCount)
    {
        float truncated = MathF.Truncate(hireCount);
        int n = float.IsNaN(truncated) || truncated <= 0f ? 0 : truncated >= int.MaxValue ? int.MaxValue : (int)truncated;
        for (int i = 0; i < n; i++)
        {
            if (_hiredEmployees + 1 > _maxEmployees)
            {
                // Every later repetition would find the restaurant full too.
                _hiredEmployees = Math.Max(_maxEmployees, 0);
                break;
            }
            if (!HireOne()) break;
        }
        Settings.SetInt(StoreKeys.HIRED_EMPLOYEES, _hiredEmployees);
    }

    private bool HireOne()
    {
        int index = _hiredEmployees;
        if (index >= _startPoints.Count || _startPoints[index] is null)
        {
            Log.Warning($"{nameof(EmployeeManagement)} on '{name}': no home position for employee {index + 1}; not hired");
            return false;
        }
        var go = _employeePoolManager?.GetObjectFromPool();
        if (go is null)
        {
            Log.Warning($"{nameof(EmployeeManagement)} on '{name}': the employee pool is empty; employee {index + 1} not hired");
            return false;
        }
        var employee = go.GetComponent<Employee>();
        if (employee is null)
        {
            Log.Warning($"{nameof(EmployeeManagement)} on '{name}': the employee template has no {nameof(Employee)}; not hired");
            _employeePoolManager!.ReturnObjectToPool(go);
            return false;
        }
        var home = _startPoints[index];
        _hiredEmployees = index + 1;
        go.transform.position = home.position;
        go.transform.rotation = home.rotation;
        go.SetActive(true);
        employee.SetupEmployee(this, home, _specialDeliveryPointTF);
        _employees.Add(employee);
        return true;
    }

    /// <summary>Handler of the "something can be served" channels: offers work to the first free employee, if any.</summary>
    public void ManageFreeEmployees()
    {
        if (_employeePoolManager?.GetFreeEmployee() is Employee free) HandlerOrderDelivery(free);
    }

    /// <summary>
    /// Gives <paramref name="freeEmployee"/> its next job: the first queued standard order whose station has a free
    /// unit; while standard orders are queued but none can be served now, nothing (waiting plates wait too); with no
    /// standard order queued, the oldest plate waiting at a delivery counter.
    /// </summary>
    public void HandlerOrderDelivery(Employee freeEmployee)
    {
        if (freeEmployee is null || freeEmployee.State != EmployeeState.IDLE) return;
        var queue = _orderGenerator?.StandardOrders;
        if (queue is not null && queue.Count > 0)
        {
            if (GetStandardOrder(queue, out var unit, out var order)) freeEmployee.AssignStandardOrder(unit, order);
            return;
        }
        if (_deliveryCoordinator is not null && _deliveryCoordinator.DeliveryCounters.Count > 0) DeliverSpecialOrder(freeEmployee);
    }

    /// <summary>
    /// Handler of the walk-speed upgrade, beside each employee's own: keeps what the bought upgrades add, so that
    /// waiters hired later and every waiter after a restart get it at set-up.
    /// </summary>
    public void SpeedUpgradeBought(float speedIncrease)
    {
        if (!float.IsFinite(speedIncrease)) return;
        Settings.SetFloat(StoreKeys.EMPLOYEE_SPEED_BONUS, Settings.GetFloat(StoreKeys.EMPLOYEE_SPEED_BONUS, 0f) + speedIncrease);
    }

    /// <summary>Handler of renovation: the next restaurant starts with the default staff, at the base speed.</summary>
    public void ClearEmployeeData()
    {
        Settings.DeleteKey(StoreKeys.HIRED_EMPLOYEES);
        Settings.DeleteKey(StoreKeys.EMPLOYEE_SPEED_BONUS);
    }

    // The first queued order that gets a unit leaves the queue; the orders before it keep their places.
    private bool GetStandardOrder(List<OrderDetails> queue, out StationUnit unit, out OrderDetails order)
    {
        if (_deliveryCoordinator is not null)
        {
            for (int i = 0; i < queue.Count; i++)
            {
                var candidate = queue[i];
                var orderSO = candidate?.GetOrder();
                if (orderSO is null) continue;
                var found = _deliveryCoordinator.GetUnitForOrder(orderSO);
                if (found is null) continue;
                queue.RemoveAt(i);
                unit = found;
                order = candidate!;
                return true;
            }
        }
        unit = null!;
        order = null!;
        return false;
    }

    private void DeliverSpecialOrder(Employee freeEmployee)
    {
        var counters = _deliveryCoordinator!.DeliveryCounters;
        var counter = counters[0];
        freeEmployee.State = EmployeeState.PREPARING_FOOD;
        freeEmployee.MoveEmployee(counter.GetInteractionPoint(), counter.transform);
        counters.RemoveAt(0);
    }
}
