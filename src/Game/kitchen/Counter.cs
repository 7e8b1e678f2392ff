using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// A free surface for one item. An actor puts his top item down on the empty counter, picks the item up again, or
/// combines it with a plate: the plate he carries takes the counter's item, or the plate on the counter takes his
/// top item. Two plates never combine here (that is the hot plate's job). Each use takes one attempt.
/// </summary>
public class Counter : Interactable
{
    [SerializeField] internal Transform? _counterTopTF;

    /// <summary>The item lying on the counter, if any (a scene may start with one).</summary>
    [SerializeField] internal GameObject? _placedItem;

    public GameObject? PlacedItem => _placedItem;

    private ItemObject? PlacedItemObject => _placedItem?.GetComponent<ItemObject>();

    public override void Selected(Transform interactorTF)
    {
        base.Selected(interactorTF);
        var actor = _interactor;
        if (actor is not null && CanUse(actor)) StartInteracting();
    }

    private bool CanUse(Interactor actor)
    {
        if (actor.HasStoredItems() && _placedItem is null) return true;
        if (_placedItem is null || (!actor.HasStoredItems() && !actor.CanStoreItem())) return false;
        var placed = PlacedItemObject;
        var carriedPlate = actor.GetPlateObject();
        if (carriedPlate is not null)
            return placed is not PlateObject && placed?.GetItemSO is { } item && carriedPlate.CanAddItem(item);
        if (placed is not PlateObject || !actor.HasStoredItems()) return true;
        var top = actor.GetTopItem()?.GetItemSO;
        return top is not null && ((PlateObject)placed).CanAddItem(top);
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
    }

    /// <summary>Puts down, combines or picks up, by the same tests as the start; then the attempt stops.</summary>
    public override void Interact()
    {
        var actor = _interactor;
        if (actor is not null) Use(actor);
        StopInteracting();
    }

    private void Use(Interactor actor)
    {
        if (actor.HasStoredItems() && _placedItem is null)
        {
            var item = actor.RemoveItem();
            if (item is not null) PutDown(item);
            return;
        }
        if (_placedItem is null || (!actor.HasStoredItems() && !actor.CanStoreItem())) return;

        var placed = PlacedItemObject;
        var carriedPlate = actor.GetPlateObject();
        if (carriedPlate is not null)
        {
            if (placed is PlateObject || placed?.GetItemSO is not { } item || !carriedPlate.CanAddItem(item)) return;
            carriedPlate.AddItem(item);
            var used = _placedItem;
            _placedItem = null;
            ItemPool.Return(used);
            return;
        }

        if (placed is PlateObject counterPlate && actor.HasStoredItems())
        {
            var top = actor.GetTopItem();
            if (top?.GetItemSO is not { } topItem || !counterPlate.CanAddItem(topItem)) return;
            actor.RemoveItem();
            counterPlate.AddItem(topItem);
            ItemPool.Return(top.gameObject);
            return;
        }

        // Picking up does not test the capacity: a full actor still takes the counter's item.
        var picked = _placedItem;
        _placedItem = null;
        actor.StoreItem(picked);
    }

    private void PutDown(GameObject item)
    {
        CounterTop.Place(item, _counterTopTF ?? transform);
        _placedItem = item;
    }
}
