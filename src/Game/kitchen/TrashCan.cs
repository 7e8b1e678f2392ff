using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Orders;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// Empties everything the actor carries (a carried plate is emptied too) in one attempt, except a finished plate
/// that a waiting guest ordered: that one is served, never thrown away, so it stays in the hands (with a notice over
/// the bin) while the rest goes.
/// </summary>
public class TrashCan : Interactable
{
    /// <summary>A short haptic pop at each emptying.</summary>
    public VoidEvent? VibratePop;

    /// <summary>Shown over the bin while the actor at it holds a plate that a guest waits for.</summary>
    [SerializeField] internal GameObject? _keptPlateNoticeGO;

    private DeliveryManager? _deliveryManager;

    /// <summary>Handler of the order generation's announcement: the judge of plates sits beside it.</summary>
    public void SetOrderGenerator(object orderGenerator) =>
        _deliveryManager = (orderGenerator as Component)?.GetComponent<DeliveryManager>();

    protected override void Awake()
    {
        base.Awake();
        _keptPlateNoticeGO?.SetActive(false);
    }

    public override void Selected(Transform interactorTF)
    {
        base.Selected(interactorTF);
        if (_interactor is null) return;
        var kept = KeptPlate(_interactor);
        _keptPlateNoticeGO?.SetActive(kept is not null);
        if (HasSomethingToThrow(_interactor, kept)) StartInteracting();
    }

    public override void SelectionRemoved()
    {
        base.SelectionRemoved();
        _keptPlateNoticeGO?.SetActive(false);
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
        if (_interactor is null || !HasSomethingToThrow(_interactor, KeptPlate(_interactor))) StopInteracting();
    }

    public override void Interact()
    {
        if (_interactor is not null && _interactor.HasStoredItems())
        {
            var kept = KeptPlate(_interactor);
            if (kept is null) _interactor.RemoveAllItems();
            else _interactor.RemoveAllItemsExcept(kept.gameObject);
        }
        VibratePop?.Raise();
    }

    /// <summary>The carried plate a waiting guest ordered, if any: it is not thrown away.</summary>
    public PlateObject? KeptPlate(Interactor actor)
    {
        var plate = actor.GetPlateObject();
        return plate is not null && _deliveryManager is not null && _deliveryManager.IsAwaited(plate) ? plate : null;
    }

    private static bool HasSomethingToThrow(Interactor actor, PlateObject? kept) =>
        actor.GetItems().Count > (kept is null ? 0 : 1);
}
