using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// The hand-over point between the kitchen and the dining room in the arcade round. The player puts a finished plate
/// down here: the plate is judged at once and the employees are told that a plate waits. An employee then comes to
/// the interaction point, takes the plate and carries it to the table of the order it was judged to be.
/// Unlike other interactables it serves two actors at once, one player slot and one employee slot, with one shared
/// attempt timer; the base's single engaged actor stays empty. Each hand-over takes 1 / "ProdRate" of the unit's
/// station, and a locked unit ignores everybody. One plate waits at a time.
/// </summary>
public class DeliveryCounter : Interactable, IDeliveryCounter
{
    /// <summary>Raised with this counter when the player has put a plate down.</summary>
    public ObjectEvent? AddDeliveryCounter;

    public VoidEvent? DisableTutorialIndicatorEvent;
    public VoidEvent? VibratePop;

    [SerializeField] internal StationUnit? _unit;
    [SerializeField] internal Transform? _counterTopTF;

    /// <summary>The plate lying on the counter, if any.</summary>
    [SerializeField] internal GameObject? _placedItem;

    [SerializeField] internal Transform? _interactionPointTF;

    private Interactor? _playerInteractor;
    private PlayerController? _playerController;
    private Interactor? _employeeInteractor;
    private Employee? _employeeController;
    private OrderGeneration? _orderGenerator;
    private OrderSO? _lastDeliveredOrderSO;

    public Interactor? PlayerInteractor => _playerInteractor;
    public Interactor? EmployeeInteractor => _employeeInteractor;
    public GameObject? PlacedItem => _placedItem;
    public OrderSO? LastDeliveredOrderSO => _lastDeliveredOrderSO;

    protected override void Awake()
    {
        base.Awake();
        if (_unit is null) Log.Warning($"Delivery counter '{name}' has no unit; it ignores everybody");
    }

    /// <summary>Where an employee stands to take the plate.</summary>
    public Transform GetInteractionPoint() => _interactionPointTF ?? transform;

    /// <summary>Handler of the order generation's announcement (payload: the <see cref="OrderGeneration"/>).</summary>
    public void SetOrderGenerator(object orderGenerator)
    {
        if (orderGenerator is OrderGeneration generator) _orderGenerator = generator;
        else Log.Warning($"{nameof(DeliveryCounter)} on '{name}': '{orderGenerator}' is no order generation");
    }

    /// <summary>True while one of the two slots is free.</summary>
    public override bool CanInteract() => _playerInteractor is null || _employeeInteractor is null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CheckLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null) return;
        TryEngage(interactor, other);
    }

    // Engages an actor who waited inside while his slot was taken, as soon as it frees.
    protected override void OnTriggerStay(Collider other)
    {
        // A waiter engaged while there was nothing to take yet (he came during the player's hand-over) takes the plate
        // as soon as it is down; he would otherwise wait there for ever and the round could not end.
        if (!_tryInteracting && _employeeInteractor is not null && CanTakeAway(requireJudgement: false)
            && ReferenceEquals(other.GetComponent<Interactor>(), _employeeInteractor))
        {
            Selected(other.transform);
            return;
        }
        if (!CanInteract() || !CheckLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null || !interactor.CanInteract()) return;
        TryEngage(interactor, other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!CheckLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null) return;

        if (other.GetComponent<PlayerController>() is not null)
        {
            if (interactor.CanExitInteraction(this) && interactor == _playerInteractor)
            {
                interactor.ResetInteraction();
                _playerInteractor = null;
                _playerController = null;
                _visual.RemoveSelection();
            }
        }
        else if (other.GetComponent<Employee>() is not null && interactor.CanExitInteraction(this) && interactor == _employeeInteractor)
        {
            interactor.ResetInteraction();
            _employeeInteractor = null;
            _employeeController = null;
        }

        if (_playerInteractor is null && _employeeInteractor is null) SelectionRemoved();
    }

    private void TryEngage(Interactor interactor, Collider other)
    {
        if (interactor._interactorRole != InteractorRole.PLAYER)
        {
            if (!interactor.HasTargetInteractable() || interactor.GetTargetInteractable() != transform) return;
        }
        else
        {
            _visual.Select();
        }

        if (_unit is null || _unit.GetState() == UnitState.LOCKED) return;
        if (!interactor.CanInteract() || !CanInteract()) return;

        var player = other.GetComponent<PlayerController>();
        if (player is not null && _playerInteractor is null)
        {
            interactor.SetInteraction(this);
            _playerInteractor = interactor;
            _playerController = player;
        }
        else if (other.GetComponent<Employee>() is Employee employee && _employeeInteractor is null)
        {
            interactor.SetInteraction(this);
            _employeeInteractor = interactor;
            _employeeController = employee;
        }
        else
        {
            return;
        }
        Selected(other.transform);
    }

    /// <summary>
    /// Starts a hand-over when one is possible: the player brings a plate with items to the empty counter while an
    /// order waits for it, or an empty-handed employee comes for the plate lying here. Does not engage anyone.
    /// </summary>
    public override void Selected(Transform interactorTF)
    {
        if (!CanPutDown() && !CanTakeAway(requireJudgement: false)) return;

        var station = _unit?.Station;
        if (station is null)
        {
            Log.Warning($"Delivery counter '{name}' belongs to no station; nothing is handed over");
            return;
        }
        float prodRate = station.ProdRate;
        if (!(prodRate > 0f)) Log.Warning($"Station '{station.name}' has no production rate; the delivery counter never hands over");
        SetInteractionTime(1f / prodRate);
        StartInteracting();
    }

    /// <summary>Stops the shared attempt and hides its timer; the slots are freed by their own exits.</summary>
    public override void SelectionRemoved()
    {
        StopInteracting();
        _visual.HideInteractionTimer();
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
        StopInteracting();
    }

    /// <summary>Carries out the hand-over that the conditions allow now: put down first, else take away.</summary>
    public override void Interact()
    {
        if (CanPutDown()) PutDown();
        else if (CanTakeAway(requireJudgement: true)) TakeAway();
    }

    // The player holds a plate with something on it, the counter is free, and some order can take the plate.
    // Without a waiting order nobody could carry the plate anywhere, so the player keeps it.
    private bool CanPutDown()
    {
        if (_playerInteractor is null || _placedItem is not null) return false;
        var plate = _playerInteractor.GetPlateObject();
        return plate is not null && plate.HasItems() && DeliveryManager is { } manager && manager.HasOrderToDeliver();
    }

    private bool CanTakeAway(bool requireJudgement) =>
        _employeeInteractor is not null && !_employeeInteractor.HasStoredItems() && _placedItem is not null
        && (!requireJudgement || _lastDeliveredOrderSO is not null);

    private DeliveryManager? DeliveryManager => OrderGenerator?.GetComponent<DeliveryManager>();

    // NOTE: the order generation announces itself once, at the end of the scene's first frame. A counter whose unit
    // is spawned later (the kitchen bought during play) never hears it, so it looks the generator up in its scene.
    private OrderGeneration? OrderGenerator
    {
        get
        {
            if (_orderGenerator is null || _orderGenerator.IsDestroyed) _orderGenerator = gameObject.scene?.FindObjectOfType<OrderGeneration>();
            return _orderGenerator;
        }
    }

    private void PutDown()
    {
        var player = _playerInteractor!;
        var plate = player.GetPlateObject()!;
        var plateGO = plate.gameObject;
        _placedItem = plateGO;
        CounterTop.Place(plateGO, _counterTopTF ?? transform);
        AddDeliveryCounter?.Raise(this);
        DisableTutorialIndicatorEvent?.Raise();
        // Judged while the plate is still on the player's stack, before it is taken off.
        _lastDeliveredOrderSO = DeliveryManager?.DeliverOrder(plate);
        player.RemoveItem(plateGO);
        VibratePop?.Raise();
    }

    private void TakeAway()
    {
        var employee = _employeeInteractor!;
        employee.StoreItem(_placedItem!);

        OrderDetails? delivery = null;
        var noted = OrderGenerator?.SpecialPlayerNotedOrders;
        if (noted is not null)
        {
            for (int i = 0; i < noted.Count; i++)
            {
                if (!ReferenceEquals(noted[i].GetOrder(), _lastDeliveredOrderSO)) continue;
                delivery = noted[i];
                break;
            }
        }
        if (delivery is null) Log.Warning($"Delivery counter '{name}': the plate's order is no longer noted; the employee does not know where to take it");
        else if (_employeeController is null) Log.Warning($"Delivery counter '{name}': the plate was taken by someone who is no employee");
        else _employeeController.DeliverSpecialOrder(delivery);

        _placedItem = null;
        VibratePop?.Raise();
    }
}
