using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// A crate or stack that hands out one kind of item, one per attempt: onto the actor's stack while he has room, or
/// straight onto the plate he carries when that plate accepts the item (an actor holding a plate never receives a
/// loose item). A plate container (its item's template is a plate) hands out an empty plate, or a plate that already
/// holds the actor's top item. The pool of the item sits on the same object.
/// Lifecycle: Awake finds the pool; Start gives it the item's template.
/// </summary>
public class Container : Interactable
{
    private const string CONTAINER_OPEN_ANIM_TRIGGER = "OpenClose";

    /// <summary>The item handed out.</summary>
    [SerializeField] internal ItemSO? _itemSO;

    [SerializeField] internal Animator? _animator;

    internal SceneObjectPoolManager? objectPoolManager;

    private bool _warnedEmptyPool;

    public ItemSO? ItemSO => _itemSO;

    protected override void Awake()
    {
        base.Awake();
        objectPoolManager = GetComponent<SceneObjectPoolManager>();
        if (objectPoolManager is null) Log.Warning($"Container '{name}' has no item pool; it hands out nothing");
    }

    protected override void Start()
    {
        if (_itemSO?.itemPrefab is null)
        {
            if (_itemSO is not null) Log.Warning($"Container '{name}': item '{_itemSO.itemName}' has no template; it hands out nothing");
            return;
        }
        objectPoolManager?.SetPoolObject(_itemSO.itemPrefab);
    }

    /// <summary>The plate of the item's template, when this is a plate container.</summary>
    private PlateObject? TemplatePlate => _itemSO?.itemPrefab?.GetComponent<ItemObject>() as PlateObject;

    public override void Selected(Transform interactorTF)
    {
        base.Selected(interactorTF);
        var actor = _interactor;
        if (actor is null || _itemSO is null) return;
        if (CanDispense(actor)) StartInteracting();
    }

    private bool CanDispense(Interactor actor)
    {
        var templatePlate = TemplatePlate;
        if (templatePlate is not null)
        {
            if (!actor.HasStoredItems()) return true;
            var top = actor.GetTopItem()?.GetItemSO;
            return top is not null && templatePlate.CanAddItem(top);
        }
        var plate = actor.GetPlateObject();
        if (plate is not null) return plate.CanAddItem(_itemSO!);
        return actor.CanStoreItem();
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
        var actor = _interactor;
        if (actor is null) return;
        if (actor.IsHoldingPlate()) StopInteracting();
        else if (TemplatePlate is null && !actor.CanStoreItem()) StopInteracting();
    }

    /// <summary>Hands out one item (or plate) as the actor's situation allows.</summary>
    public override void Interact()
    {
        var actor = _interactor;
        if (actor is null || _itemSO is null) return;
        _animator?.SetTrigger(CONTAINER_OPEN_ANIM_TRIGGER);

        if (TemplatePlate is not null)
        {
            if (actor.HasStoredItems()) PlateWithTopItem(actor);
            else
            {
                var plate = TakeFromPool();
                if (plate is not null) actor.StoreItem(plate);
                StopInteracting();
            }
            return;
        }

        var carriedPlate = actor.GetPlateObject();
        if (carriedPlate is not null)
        {
            if (carriedPlate.CanAddItem(_itemSO)) carriedPlate.AddItem(_itemSO);
            return;
        }
        if (!actor.CanStoreItem()) return;
        var item = TakeFromPool();
        if (item is not null) actor.StoreItem(item);
    }

    // The dish starts with the actor's top item: it goes onto a new plate, which takes its place on the stack.
    private void PlateWithTopItem(Interactor actor)
    {
        var top = actor.GetTopItem();
        var topItemSO = top?.GetItemSO;
        if (top is null || topItemSO is null) return;
        var plateGO = TakeFromPool();
        var plate = plateGO?.GetComponent<ItemObject>() as PlateObject;
        if (plateGO is null || plate is null) return;
        actor.RemoveItem();
        plate.AddItem(topItemSO);
        actor.StoreItem(plateGO);
        ItemPool.Return(top.gameObject);
    }

    // A pool that runs dry hands out nothing; the actor simply gets nothing this time.
    private GameObject? TakeFromPool()
    {
        var go = objectPoolManager?.GetObjectFromPool();
        if (go is null && !_warnedEmptyPool)
        {
            _warnedEmptyPool = true;
            Log.Warning($"Container '{name}': every '{_itemSO?.itemName}' is in use; none is handed out");
        }
        return go;
    }
}
