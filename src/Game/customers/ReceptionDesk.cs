using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Orders;

namespace BistroBloom.Game.Customers;

/// <summary>
/// The desk at the front of the queue. A customer sent to it that stands in its volume for
/// <see cref="Interactable._timeRequiredToInteract"/> seconds places its order through the <see cref="OrderCounter"/>
/// on the same object; it stays bound until it walks out of the volume, and the next customer already waiting inside
/// is picked up in the next physics step. The player stepping up to the desk only switches the kitchen door's
/// collider off.
/// Awake finds the order counter beside it.
/// </summary>
public class ReceptionDesk : Interactable, IReceptionDesk
{
    /// <summary>Raised with false when the player steps up to the desk.</summary>
    public BoolEvent? EnableDoorColliderEvent;

    private OrderCounter? _orderCounter;

    protected override void Awake()
    {
        base.Awake();
        _orderCounter = GetComponent<OrderCounter>();
        if (_orderCounter is null) Log.Warning($"{nameof(ReceptionDesk)} on '{name}' has no {nameof(OrderCounter)} beside it; nobody can order");
    }

    public override void Selected(Transform interactorTF)
    {
        var interactor = interactorTF.GetComponent<Interactor>();
        if (interactor is null) return;
        switch (interactor._interactorRole)
        {
            case InteractorRole.CUSTOMER:
                base.Selected(interactorTF);
                StartInteracting();
                break;
            case InteractorRole.PLAYER:
                EnableDoorColliderEvent?.Raise(false);
                break;
        }
    }

    /// <summary>The customer has stood long enough: it orders once (no success punch for the desk).</summary>
    public override void InteractionAttemptSuccessful()
    {
        _interactionTimer = 0f;
        _visual.HideInteractionTimer();
        Interact();
        StopInteracting();
    }

    public override void Interact()
    {
        var customer = GetInteractingCustomer();
        if (customer is not null) _orderCounter?.CustomerInteraction(customer);
    }

    /// <summary>The customer bound at the desk, or none.</summary>
    public CustomerController? GetInteractingCustomer() => _interactor?.GetComponent<CustomerController>();
}
