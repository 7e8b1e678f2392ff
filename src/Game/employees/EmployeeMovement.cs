using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Employees;

/// <summary>
/// Walks an employee on the navigation agent wrapper beside it and reports each arrival to the employee. The walk
/// speed starts at <see cref="_baseWalkSpeed"/> plus the speed upgrades bought so far (kept in the settings store by
/// the employee management) at every set-up; an upgrade bought later adds to it; never above twice the base.
/// Awake finds the agent wrapper and the employee on the same object.
/// </summary>
public class EmployeeMovement : Component
{
    [SerializeField] internal float _baseWalkSpeed;

    private float _walkSpeed = 5f;
    private Transform? _startPoint;
    private NavmeshAgentManager? _navmeshAgentManager;
    private Employee? _employeeController;
    private Action? _onArrival;

    /// <summary>The current walk speed.</summary>
    public float WalkSpeed => _walkSpeed;

    /// <summary>The employee's home position.</summary>
    public Transform? StartPoint => _startPoint;

    protected override void Awake()
    {
        _navmeshAgentManager = GetComponent<NavmeshAgentManager>();
        _employeeController = GetComponent<Employee>();
        // One delegate for the employee's life: starting a walk allocates nothing.
        _onArrival = EmployeeStop;
        if (_navmeshAgentManager is null) Log.Warning($"{nameof(EmployeeMovement)} on '{name}': no {nameof(NavmeshAgentManager)}; the employee cannot walk");
    }

    /// <summary>Keeps the home position and starts from the base speed with the speed upgrades already bought.</summary>
    public void SetupMovement(Transform startPoint)
    {
        _startPoint = startPoint;
        _walkSpeed = _baseWalkSpeed;
        // A waiter hired after the upgrade, or any waiter after a restart, walks as fast as the others.
        IncreaseSpeed(Settings.GetFloat(StoreKeys.EMPLOYEE_SPEED_BONUS, 0f));
    }

    /// <summary>Handler of the walk-speed upgrade: adds <paramref name="speedMultiplier"/>, kept between the base and twice the base.</summary>
    public void IncreaseSpeed(float speedMultiplier)
    {
        if (float.IsNaN(speedMultiplier)) return;
        _walkSpeed = MathF.Max(_baseWalkSpeed, MathF.Min(_walkSpeed + speedMultiplier, 2f * _baseWalkSpeed));
        _navmeshAgentManager?.SetSpeed(_walkSpeed);
    }

    /// <summary>Walks to <paramref name="unitInteractionPoint"/>; on arrival the employee's <see cref="Employee.StopEmployee"/> runs once.</summary>
    public void EmployeeMove(Transform? unitInteractionPoint)
    {
        _employeeController?.EnableIdleFX(false);
        if (unitInteractionPoint is null)
        {
            Log.Warning($"{nameof(EmployeeMovement)} on '{name}': no point to walk to");
            return;
        }
        _navmeshAgentManager?.SetupAgentMovement(unitInteractionPoint.position, _onArrival);
    }

    /// <summary>Arrival callback of every walk.</summary>
    public void EmployeeStop() => _employeeController?.StopEmployee();

    /// <summary>Walks home.</summary>
    public void ResetEmployeePos() => EmployeeMove(_startPoint);
}
