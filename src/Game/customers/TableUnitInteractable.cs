using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Customers;

/// <summary>
/// The hand-over side of a table. Up to three actors sent to this table are bound at once, one per slot: a passive
/// customer, an interactive customer and an employee. When an employee and a customer are both bound and the
/// employee carries the customer's order (any carried order in the arcade phase), the hand-over runs on the
/// interaction timer; at its end the customer is served and pays or is judged, the employee's hands are emptied and
/// it goes back to work. Slots empty as their actors walk out of the volume; a hand-over whose pair breaks up
/// before it ends is dropped.
/// </summary>
public class TableUnitInteractable : Interactable
{
    private const string ORDER_DELIVERED_SFX = "OrderDelivered";

    /// <summary>Raised with the delivered plate in the arcade phase.</summary>
    public ObjectEvent? UpdateOrderListEvent;

    public StringEvent? PlaySFX;
    [SerializeField] internal GameObject? _coinBurstFXGO;

    private Interactor? _idleCustomerInteractor;
    private PassiveCustomer? _passiveCustomer;
    private Interactor? _arcadeCustomerInteractor;
    private InteractiveCustomer? _interactiveCustomer;
    private Interactor? _employeeInteractor;
    private Employee? _employeeController;

    // An employee handed over from outside the volume (the tutorial delivery) never walks out of it, so its slot is
    // emptied by the hand-over instead.
    private bool _employeeSetDirectly;

    public PassiveCustomer? BoundPassiveCustomer => _passiveCustomer;
    public InteractiveCustomer? BoundInteractiveCustomer => _interactiveCustomer;
    public Employee? BoundEmployee => _employeeController;

    private bool HasCustomer => _idleCustomerInteractor is not null || _arcadeCustomerInteractor is not null;
    private bool HandOverReady => _employeeInteractor is not null && HasCustomer;

    protected override void OnTriggerEnter(Collider other) => Consider(other, staying: false);

    protected override void OnTriggerStay(Collider other) => Consider(other, staying: true);

    private void Consider(Collider other, bool staying)
    {
        if (!CheckLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null || (staying && !interactor.CanInteract())) return;
        if (interactor._interactorRole == InteractorRole.PLAYER)
        {
            _visual.Select();
            return;
        }
        if (!interactor.HasTargetInteractable() || interactor.GetTargetInteractable() != transform) return;

        if (interactor.CanInteract() && CanInteract()) FillSlot(interactor);
        if (HandOverReady) Selected(other.transform);
    }

    private void FillSlot(Interactor interactor)
    {
        var go = interactor.gameObject;
        if (_idleCustomerInteractor is null && go.GetComponent<PassiveCustomer>() is { } passive)
        {
            _idleCustomerInteractor = interactor;
            _passiveCustomer = passive;
        }
        else if (_arcadeCustomerInteractor is null && go.GetComponent<InteractiveCustomer>() is { } interactive)
        {
            _arcadeCustomerInteractor = interactor;
            _interactiveCustomer = interactive;
        }
        else if (_employeeInteractor is null && go.GetComponent<Employee>() is { } employee)
        {
            _employeeInteractor = interactor;
            _employeeController = employee;
            _employeeSetDirectly = false;
        }
        else
        {
            return;
        }
        interactor.SetInteraction(this);
    }

    /// <summary>Fills the employee slot without the volume (the employee stops short of the table).</summary>
    public void SetEmployeeInteractor(Interactor emoployeeInteractor, Employee employeeController)
    {
        if (emoployeeInteractor is null || employeeController is null) return;
        _employeeInteractor = emoployeeInteractor;
        _employeeController = employeeController;
        _employeeSetDirectly = true;
    }

    /// <summary>Tries the hand-over for an employee placed with <see cref="SetEmployeeInteractor"/>.</summary>
    public void SelectFromEmployee(Transform interactorTF) => Selected(interactorTF);

    /// <summary>
    /// Starts the hand-over when the bound employee carries an order and items, the bound customer (the passive one
    /// first) has an order, and in the idle phase both orders are the same dish. A running hand-over is left alone.
    /// </summary>
    public override void Selected(Transform interactorTF)
    {
        if (_tryInteracting || _employeeController is null || _employeeInteractor is null) return;
        var employeeOrder = _employeeController.GetOrderDetails();
        var customerOrder = _passiveCustomer is not null ? _passiveCustomer.OrderDetails : _interactiveCustomer?.OrderDetails;
        if (employeeOrder is null || !_employeeInteractor.HasStoredItems() || customerOrder?.GetOrder() is null) return;
        if (LevelManager._gamePhase != GamePhase.ARCADE_PHASE && !ReferenceEquals(employeeOrder.GetOrder(), customerOrder.GetOrder())) return;
        StartInteracting();
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        if (HandOverReady) Interact();
        StopInteracting();
    }

    /// <summary>The hand-over: coins burst, the plate is reported (arcade), the employee is emptied and freed, the customer served.</summary>
    public override void Interact()
    {
        var employeeInteractor = _employeeInteractor;
        var employee = _employeeController;
        var passive = _passiveCustomer;
        var interactive = _interactiveCustomer;

        if (_coinBurstFXGO is not null)
        {
            // Switched off and on so that a burst still playing starts again.
            _coinBurstFXGO.SetActive(false);
            _coinBurstFXGO.SetActive(true);
        }

        if (LevelManager._gamePhase == GamePhase.ARCADE_PHASE && interactive is not null && employeeInteractor is not null)
        {
            var plate = employeeInteractor.GetPlateObject();
            if (plate is not null)
            {
                UpdateOrderListEvent?.Raise(plate);
                // Off the stack first, so that emptying the hands below does not hand it back a second time.
                employeeInteractor.RemoveItem(plate.gameObject);
                plate.ResetPlate();
                var pooled = plate.GetComponent<PooledSceneObject>();
                if (pooled is not null) pooled.ReturnObjectToPool();
                else Destroy(plate.gameObject);
            }
            else
            {
                Log.Warning($"Table '{name}': employee '{employee?.name}' served an arcade customer without a plate");
            }
        }

        PlaySFX?.Raise(ORDER_DELIVERED_SFX);

        employeeInteractor?.RemoveAllItems();
        if (_employeeSetDirectly) ClearEmployeeSlot();
        employee?.ResetEmployee();

        if (passive is not null) passive.OrderDelivered();
        else interactive?.OrderDelivered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!CheckLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null) return;
        if (interactor._interactorRole == InteractorRole.PLAYER)
        {
            _visual.RemoveSelection();
            return;
        }
        if (!interactor.CanExitInteraction(this)) return;

        var go = other.gameObject;
        if (go.GetComponent<PassiveCustomer>() is not null)
        {
            if (_idleCustomerInteractor != interactor) return;
            _idleCustomerInteractor = null;
            _passiveCustomer = null;
        }
        else if (go.GetComponent<InteractiveCustomer>() is not null)
        {
            if (_arcadeCustomerInteractor != interactor) return;
            _arcadeCustomerInteractor = null;
            _interactiveCustomer = null;
        }
        else if (go.GetComponent<Employee>() is not null)
        {
            if (_employeeInteractor != interactor) return;
            ClearEmployeeSlot();
        }
        else
        {
            return;
        }
        interactor.ResetInteraction();
        SelectionRemoved();
    }

    private void ClearEmployeeSlot()
    {
        _employeeInteractor = null;
        _employeeController = null;
        _employeeSetDirectly = false;
    }

    /// <summary>An actor left: a hand-over that lost its pair is dropped; with no one left to serve or be served the highlight goes.</summary>
    public override void SelectionRemoved()
    {
        if (_tryInteracting && !HandOverReady)
        {
            StopInteracting();
            _visual.HideInteractionTimer();
        }
        if (_idleCustomerInteractor is null && _employeeInteractor is null) _visual.RemoveSelection();
    }

    /// <summary>True while a slot is free.</summary>
    public override bool CanInteract() =>
        _idleCustomerInteractor is null || _arcadeCustomerInteractor is null || _employeeInteractor is null;
}
