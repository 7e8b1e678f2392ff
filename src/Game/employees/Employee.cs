using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Employees;

/// <summary>
/// A hired waiter. It is an interactor with the employee role, so food units, the delivery counter and tables serve
/// it as soon as it stands in their volumes: this component only walks it to the right place and keeps the order it
/// is serving. Hired by <see cref="EmployeeManagement"/> from its pool, it waits in a crate (<see cref="EmployeeState.LOCKED"/>)
/// until <see cref="UnlockEmployee"/>, then asks the management for work whenever it becomes free.
/// Set-up (<see cref="SetupEmployee"/>) finds the interactor, movement and animator beside it.
/// </summary>
public class Employee : Component, IOrderCarrier, IPooledEmployee
{
    private const string UNLOCK_SFX = "UnlockUnit";
    private const int DEFAULT_STORAGE = 2;

    [SerializeField] internal GameObject? _crateGO;
    [SerializeField] internal GameObject? _modelGO;
    [SerializeField] internal GameObject? _idleFXGO;
    [SerializeField] internal GameObject? _cloudBurstFXGO;
    public StringEvent? PlaySFX;
    [SerializeField] internal GameSettings? gameSettings;

    private EmployeeManagement? _manager;
    private EmployeeMovement? _movement;
    private EmployeeAnimator? _animator;
    private Interactor? _interactor;
    private OrderDetails? _order;
    private Transform? _specialDeliveryPointTF;
    private bool _deliveringSpecialOrder;
    private EmployeeState _state = EmployeeState.IDLE;

    public EmployeeState State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>Free for the next job (what the employee pool asks).</summary>
    public bool IsIdle => _state == EmployeeState.IDLE;

    public Interactor? Interactor => _interactor;

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    /// <summary>Puts a freshly hired employee in its crate at its home position. Called once by the management.</summary>
    public void SetupEmployee(EmployeeManagement manager, Transform startPoint, Transform? specialDeliveryPointTTF)
    {
        _interactor = GetComponent<Interactor>();
        _movement = GetComponent<EmployeeMovement>();
        _animator = GetComponent<EmployeeAnimator>();
        if (_interactor is null) Log.Warning($"Employee '{name}' has no {nameof(Interactor)}; it can neither use nor carry anything");
        if (_movement is null) Log.Warning($"Employee '{name}' has no {nameof(EmployeeMovement)}; it cannot walk");

        _crateGO?.SetActive(true);
        // The crate stands for the employee until it is unpacked.
        _modelGO?.SetActive(false);
        _manager = manager;
        _state = EmployeeState.LOCKED;
        _idleFXGO?.SetActive(false);
        _specialDeliveryPointTF = specialDeliveryPointTTF;

        if (_interactor is not null)
        {
            _interactor._interactorRole = InteractorRole.EMPLOYEE;
            _interactor.MaxStorage = Settings.GetInt(StoreKeys.MAX_STORAGE_EMPLOYEE, DEFAULT_STORAGE);
        }
        _movement?.SetupMovement(startPoint);
    }

    /// <summary>Unpacks the employee from its crate; it starts working at once. Only a crated employee unpacks.</summary>
    public void UnlockEmployee()
    {
        // A second unpack would free an employee in the middle of a job and strand the unit it reserved.
        if (_state != EmployeeState.LOCKED) return;
        _crateGO?.SetActive(false);
        _modelGO?.SetActive(true);
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        ReleaseEmployeeAsFree();
        _cloudBurstFXGO?.SetActive(true);
        PlaySFX?.Raise(UNLOCK_SFX);
    }

    /// <summary>Free again: shows the idle effect and asks for work, which may start at once.</summary>
    public void ReleaseEmployeeAsFree()
    {
        _state = EmployeeState.IDLE;
        _idleFXGO?.SetActive(true);
        _manager?.HandlerOrderDelivery(this);
    }

    /// <summary>Goes to collect <paramref name="orderDetails"/> at <paramref name="stationUnit"/>, which is reserved for it.</summary>
    public void AssignStandardOrder(StationUnit stationUnit, OrderDetails orderDetails)
    {
        _order = orderDetails;
        _state = EmployeeState.PREPARING_FOOD;
        _idleFXGO?.SetActive(false);
        MoveEmployee(stationUnit.GetInteractionPoint(), stationUnit.transform);
    }

    /// <summary>Walks to <paramref name="interactionPoint"/>; a given <paramref name="targetInteractable"/> becomes the object to use there.</summary>
    public void MoveEmployee(Transform? interactionPoint, Transform? targetInteractable)
    {
        if (targetInteractable is not null) _interactor?.SetTargetInteractable(targetInteractable);
        _movement?.EmployeeMove(interactionPoint);
        _animator?.PlayWalkAnim();
    }

    /// <summary>
    /// Arrival at the end of a walk: stand and face the object to use. The volumes there start the interaction,
    /// except for a tutorial special delivery, which stops short of the table and hands over directly.
    /// </summary>
    public void StopEmployee()
    {
        _animator?.PlayStandAnim();
        if (_state != EmployeeState.DELIVERING_FOOD || !_deliveringSpecialOrder || !TutorialOn) return;
        _deliveringSpecialOrder = false;
        var table = _interactor?.GetTargetInteractable()?.GetComponent<TableUnitInteractable>();
        if (table is null || _interactor is null)
        {
            Log.Warning($"Employee '{name}' reached the special delivery point but its target is no table");
            return;
        }
        table.SetEmployeeInteractor(_interactor, this);
        table.SelectFromEmployee(transform);
    }

    /// <summary>The order is in hand: walks it to its table's delivery point. Nothing without items or an order.</summary>
    public void DeliverOrder()
    {
        if (_interactor is null || !_interactor.HasStoredItems() || _order is null) return;
        var table = _order.GetTable();
        if (table is null)
        {
            Log.Warning($"Employee '{name}' carries an order without a table");
            return;
        }
        _interactor.SetTargetInteractable(table.transform);
        _idleFXGO?.SetActive(false);
        MoveEmployee(table.GetDeliveryPoint(), null);
        _state = EmployeeState.DELIVERING_FOOD;
    }

    /// <summary>
    /// Carries the plate just taken at the delivery counter for <paramref name="orderDetails"/>: to its table, or
    /// during the tutorial to the special delivery point, from where the table is served directly.
    /// </summary>
    public void DeliverSpecialOrder(OrderDetails? orderDetails)
    {
        if (_interactor is null || !_interactor.HasStoredItems()) return;
        _order = orderDetails;
        if (!TutorialOn || _specialDeliveryPointTF is null)
        {
            if (TutorialOn) Log.Warning($"Employee '{name}': no special delivery point; the plate goes straight to its table");
            DeliverOrder();
            return;
        }
        _deliveringSpecialOrder = true;
        if (orderDetails is null) return;
        var table = orderDetails.GetTable();
        if (table is not null) _interactor.SetTargetInteractable(table.transform);
        _idleFXGO?.SetActive(false);
        MoveEmployee(_specialDeliveryPointTF, null);
        _state = EmployeeState.DELIVERING_FOOD;
    }

    /// <summary>The table took the order: walks home and becomes free (new work, if any, replaces the walk home).</summary>
    public void ResetEmployee()
    {
        _movement?.ResetEmployeePos();
        _animator?.PlayWalkAnim();
        ReleaseEmployeeAsFree();
    }

    public void SetTargetInteractable(Transform targetInteractable) => _interactor?.SetTargetInteractable(targetInteractable);

    /// <summary>The order being served, with its table; none before the first job.</summary>
    public OrderDetails? GetOrderDetails() => _order;

    public void EnableIdleFX(bool enable) => _idleFXGO?.SetActive(enable);
}
