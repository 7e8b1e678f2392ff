using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Stations;

/// <summary>
/// The walk-up side of a food unit. An actor standing in the unit's volume with a free hand starts production:
/// after 1 / "ProdRate" seconds the order's items go into its hands. An employee then frees the unit, carries the
/// order on (<see cref="IOrderCarrier.DeliverOrder"/>) and the employees are told to look for work. The player may
/// use the unit only when <see cref="playerCanInteract"/> is set.
/// </summary>
public class StationUnitInteractable : Interactable
{
    /// <summary>Whether the player may use the unit; employees always may.</summary>
    public bool playerCanInteract;

    public VoidEvent? ManageFreeEmployeesEvent;

    // Run-time: the unit beside this interactable, found at creation.
    internal StationUnit? stationUnit;

    protected override void Awake()
    {
        base.Awake();
        stationUnit = GetComponent<StationUnit>();
        if (stationUnit is null) Log.Warning($"'{name}' has a {nameof(StationUnitInteractable)} but no {nameof(StationUnit)}");
    }

    public override void Selected(Transform interactorTF)
    {
        base.Selected(interactorTF);
        var interactor = _interactor;
        if (interactor is null) return;

        if (!playerCanInteract && interactor._interactorRole == InteractorRole.PLAYER)
        {
            interactor.ResetInteraction();
            SelectionRemoved();
            return;
        }

        if (!interactor.CanStoreItem()) return;
        var station = stationUnit?.Station;
        if (stationUnit is null || station is null)
        {
            Log.Warning($"Unit '{name}' belongs to no station; nothing is produced");
            return;
        }
        float prodRate = station.ProdRate;
        if (!(prodRate > 0f)) Log.Warning($"Station '{station.name}' has no production rate; its units never finish an order");
        SetInteractionTime(1f / prodRate);
        StartInteracting();
        stationUnit.AnimateStationUnit();
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
        StopInteracting();
        stationUnit?.StopStationUnitAnimation();
    }

    public override void Interact()
    {
        var interactor = _interactor;
        if (interactor is null) return;
        var items = stationUnit?.SpawnItems();
        if (items is null || items.Count == 0) return;

        // What does not fit stays on the counter top.
        foreach (var item in items)
            if (interactor.CanStoreItem()) interactor.StoreItem(item);

        if (interactor._interactorRole != InteractorRole.EMPLOYEE) return;
        stationUnit!.ResetUnit();
        var carrier = interactor.GetComponent<IOrderCarrier>();
        if (carrier is not null) carrier.DeliverOrder();
        else Log.Warning($"Employee '{interactor.name}' collected an order but cannot carry it on");
        ManageFreeEmployeesEvent?.Raise();
    }
}
