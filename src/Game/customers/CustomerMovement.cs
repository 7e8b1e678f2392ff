using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Customers;

/// <summary>
/// Walks a customer between the points of its visit (its queue position, its table, the exit) on the navigation
/// agent wrapper beside it, and reports each arrival to the customer's controller. One walk at a time: a new walk
/// replaces the arrival of the previous one.
/// </summary>
public class CustomerMovement : Component
{
    // Set at run time for each visit.
    private Transform? _receptionPointTF;
    private Transform? _tablePointTF;
    private Transform? _exitPointTF;

    private Interactor? _interactor;
    private NavmeshAgentManager? _agentManager;
    private CustomerController? _controller;
    private Action? _onArrival;

    public Transform? ReceptionPointTF => _receptionPointTF;
    public Transform? TablePointTF => _tablePointTF;
    public Transform? ExitPointTF => _exitPointTF;

    protected override void Awake()
    {
        _interactor = GetComponent<Interactor>();
        _agentManager = GetComponent<NavmeshAgentManager>();
        _controller = GetComponent<CustomerController>();
        // One delegate for the customer's life: starting a walk allocates nothing.
        _onArrival = CustomerMoved;
        if (_agentManager is null) Log.Warning($"{nameof(CustomerMovement)} on '{name}': no {nameof(NavmeshAgentManager)}; the customer cannot walk");
    }

    public void SetMovementPoints(Transform receptionPointTF, Transform endPointTF)
    {
        _receptionPointTF = receptionPointTF;
        _exitPointTF = endPointTF;
    }

    public void SetTablePoint(Transform tablePointTF) => _tablePointTF = tablePointTF;

    /// <summary>The object the customer will interact with and face on arrival.</summary>
    public void SetTargetInteractable(Transform targetInteractable) => _interactor?.SetTargetInteractable(targetInteractable);

    /// <summary>Walks to the point of <paramref name="state"/>: the exit, the table, or the queue position; idle stays.</summary>
    public void MoveCustomer(CustomerStates state)
    {
        Transform? point = state switch
        {
            CustomerStates.EXIT => _exitPointTF,
            CustomerStates.WAITING => _tablePointTF,
            CustomerStates.ORDERING => _receptionPointTF,
            _ => null,
        };
        if (state == CustomerStates.IDLE) return;
        if (point is null)
        {
            Log.Warning($"{nameof(CustomerMovement)} on '{name}': no point to walk to for {state}");
            return;
        }
        MoveToPosition(point.position);
    }

    /// <summary>Starts a walk to <paramref name="targetPos"/>; on arrival <see cref="CustomerMoved"/> runs once.</summary>
    public void MoveToPosition(Vector3 targetPos)
    {
        if (_agentManager is null) return;
        _agentManager.SetupAgentMovement(targetPos, _onArrival);
    }

    /// <summary>Starts a walk to the position of <paramref name="target"/> (a queue position, for instance).</summary>
    public void MoveToPosition(Transform target)
    {
        if (target is not null) MoveToPosition(target.position);
    }

    /// <summary>Arrival callback of every walk: forwarded to the controller on the same object.</summary>
    public void CustomerMoved() => _controller?.CustomerMoved();
}
