using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Customers;

/// <summary>
/// A customer's visit, shared by passive and interactive customers: it walks to its queue position and orders at
/// the desk (<see cref="CustomerStates.ORDERING"/>), walks to its table and waits (<see cref="CustomerStates.WAITING"/>),
/// leaves once served (<see cref="CustomerStates.EXIT"/>) and goes back to its pool on reaching the exit
/// (<see cref="CustomerStates.IDLE"/>). Customers are pooled: a visit starts with <see cref="SetupCustomer"/> and
/// <see cref="OrderAtReception"/>, the state is not reset in between.
/// Lifecycle: Awake finds the parts on the same object; Start makes the interactor a customer's.
/// </summary>
public class CustomerController : Component
{
    /// <summary>Raised with this customer's scene object when it leaves the desk for its table.</summary>
    public SceneObjectEvent? UpdateCustomerQueueEvent;

    protected CustomerMovement? _customerMovement;
    protected CustomerAnimator? _customerAnimator;
    protected AppearanceRandomizer? _appearanceRandomizer;
    protected Interactor? _interactor;
    protected PooledSceneObject? _pooledObject;

    [NonSerialized] private OrderDetails? _orderDetails;
    [NonSerialized] private OrderDetails? _ownOrder;
    [NonSerialized] private TableUnit? _tableUnit;
    [NonSerialized] private CustomerStates _state;

    /// <summary>The order placed in this visit and its table; none before ordering.</summary>
    public OrderDetails? OrderDetails => _orderDetails;

    /// <summary>The table of <see cref="OrderDetails"/>.</summary>
    public TableUnit? TableUnit => _tableUnit;

    public CustomerStates State
    {
        get => _state;
        set => _state = value;
    }

    protected override void Awake()
    {
        _customerMovement = GetComponent<CustomerMovement>();
        _customerAnimator = GetComponent<CustomerAnimator>();
        _appearanceRandomizer = GetComponent<AppearanceRandomizer>();
        _interactor = GetComponent<Interactor>();
        _pooledObject = GetComponent<PooledSceneObject>();
        _state = CustomerStates.IDLE;
        if (_customerMovement is null) Log.Warning($"Customer '{name}' has no {nameof(CustomerMovement)}");
    }

    protected override void Start()
    {
        if (_interactor is null) return;
        _interactor._interactorRole = InteractorRole.CUSTOMER;
        _interactor.MaxStorage = Settings.GetInt(StoreKeys.MAX_STORAGE_CUSTOMER, 2);
    }

    // ----- the visit -----

    /// <summary>Looks and movement points for a new visit; <paramref name="gender"/> 0 is a boy, anything else a girl.</summary>
    public void SetupCustomer(Transform receptionPointTF, Transform exitPointTF, int gender)
    {
        int shown = _appearanceRandomizer is not null ? _appearanceRandomizer.RandomizeAppearance(gender) : (gender != 0 ? 1 : 0);
        _customerAnimator?.SelectGender(shown);
        _customerMovement?.SetMovementPoints(receptionPointTF, exitPointTF);
    }

    /// <summary>Starts the visit: walks to the reception point, with the desk as the object to use.</summary>
    public void OrderAtReception(Transform? targetInteractableTF)
    {
        // A pooled customer must not carry the order of its last visit into this one.
        _orderDetails = null;
        _tableUnit = null;
        _state = CustomerStates.ORDERING;
        MoveCustomer(targetInteractableTF);
    }

    /// <summary>
    /// This guest's own order record, filled with <paramref name="order"/> at <paramref name="table"/>: one record
    /// serves every visit of a pooled guest. A visit starts only after the last one ended (served, paid and walked
    /// out), so by then no order list holds the record; a waiter who served it keeps it only while its hands are empty.
    /// </summary>
    public OrderDetails OrderForVisit(OrderSO order, TableUnit table)
    {
        if (_ownOrder is null) _ownOrder = new OrderDetails(order, table);
        else _ownOrder.Refill(order, table);
        return _ownOrder;
    }

    /// <summary>Keeps the order and its table; the table's interaction point becomes the place to walk to.</summary>
    public void StoreOrder(OrderDetails orderDetails)
    {
        if (orderDetails is null) return;
        _orderDetails = orderDetails;
        _tableUnit = orderDetails.GetTable();
        if (_tableUnit is not null) _customerMovement?.SetTablePoint(_tableUnit.GetInteractionPoint());
    }

    /// <summary>The kind's reaction to having ordered.</summary>
    public virtual void GiveOrder() { }

    /// <summary>Walks to the table and frees the queue position.</summary>
    public void WaitAtTheTable()
    {
        _state = CustomerStates.WAITING;
        MoveCustomer(_tableUnit?.transform);
        UpdateCustomerQueueEvent?.Raise(gameObject);
    }

    /// <summary>Served: walks out and frees the table.</summary>
    public virtual void OrderDelivered()
    {
        _state = CustomerStates.EXIT;
        MoveCustomer(null);
        if (_tableUnit is not null) _tableUnit.ResetUnit();
        else Log.Warning($"Customer '{name}' was served without a table");
    }

    /// <summary>Handler: the customer walks out, whatever it was doing.</summary>
    public void ResetCustomer()
    {
        _state = CustomerStates.EXIT;
        MoveCustomer(null);
    }

    /// <summary>Arrival at the end of any walk: stand, face the object to use, and go back to the pool at the exit.</summary>
    public void CustomerMoved()
    {
        _customerAnimator?.IdleAnim();
        var target = _interactor?.GetTargetInteractable();
        if (target is not null)
        {
            // Faced on the floor plane, so that a table or desk standing higher does not tilt the customer.
            var d = target.position - transform.position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f) transform.forward = d;
        }
        if (_state != CustomerStates.EXIT) return;
        _state = CustomerStates.IDLE;
        if (_pooledObject is not null) _pooledObject.ReturnObjectToPool();
        else Log.Warning($"Customer '{name}' has no pool to go back to");
    }

    protected void MoveCustomer(Transform? targetInteractableTF)
    {
        _customerAnimator?.WalkAnim();
        _customerMovement?.MoveCustomer(_state);
        if (targetInteractableTF is not null) _customerMovement?.SetTargetInteractable(targetInteractableTF);
    }
}
