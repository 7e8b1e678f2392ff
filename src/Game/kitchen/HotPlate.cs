using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// The assembly station for dishes; it holds at most one plate. A loose item that some plate kind accepts makes a
/// new plate of that kind here, further items join it, a carried plate is put down or merged into the one lying
/// here, and the finished plate is picked up. What happens is looked up in two tables (put and pick) by the
/// situation: what he holds and what the hot plate holds. He chooses between
/// putting and picking by the spot he stands on in front of it. While he is engaged the hot plate panel shows the
/// plate's content, with buttons that run either table at once. It belongs to a station unit: a locked unit does
/// nothing, and each action takes 1 / "ProdRate" of its station.
/// Lifecycle: Start gives each plate pool its plate kind's template.
/// </summary>
public class HotPlate : Interactable
{
    internal const string POOL_COUNT_ERROR = "number of items to create pool and number of pool managers don't match";

    /// <summary>How near the actor must stand to the chosen spot.</summary>
    public float minDistToInteract = 1f;

    [SerializeField] internal Transform? _counterTopTF;

    /// <summary>The plate lying on the hot plate, if any.</summary>
    [SerializeField] internal GameObject? _placedItem;

    [SerializeField] internal StationUnit? _unit;
    [SerializeField] internal Transform? _putItemOnPlateInteractionPoint;
    [SerializeField] internal Transform? _pickUpPlateInteractionPoint;

    /// <summary>Shows (true) or hides (false) the hot plate panel.</summary>
    public BoolEvent? EnableHotPlateUIEvent;

    public VoidEvent? DisableTutorialIndicatorEvent;
    public VoidEvent? ShowDeliveryIndicatorEvent;
    public VoidEvent? VibratePop;

    /// <summary>Raised with this hot plate; the panel reads the plate from it.</summary>
    public ObjectEvent? SendStorageInfoEvent;

    /// <summary>Raised after a put in the tutorial, with a new list of the item assets the actor still carries.</summary>
    public ObjectEvent? ArcadeModeTutorialEvent;

    [SerializeField] internal GameSettings? gameSettings;
    [SerializeField] internal TutorialConfig? tutorialConfig;

    /// <summary>A marker at the pick spot, lit while a pick is chosen.</summary>
    [SerializeField] internal Image? _pickInteractionImage;
    [SerializeField] internal Sprite? _pickImageActive;
    [SerializeField] internal Sprite? _pickImageInactive;

    /// <summary>The plate kinds, and one pool per kind in the same order.</summary>
    [SerializeField] internal List<ItemSO> _plateSOs = new();
    [SerializeField] internal List<SceneObjectPoolManager> _plateObjectPoolManagers = new();

    [SerializeField] internal List<StorageActionPair> _pickActionStoragePairs = new();
    [SerializeField] internal List<StorageActionPair> _putActionStoragePairs = new();

    /// <summary>The situation, worked out when the actor is engaged.</summary>
    public StorageInfo storageInfo = new();

    /// <summary>The chosen action: false = put, true = pick.</summary>
    [NonSerialized] public bool actionToggle;

    private bool _poolsReady;
    private readonly List<GameObject> _moved = new(8);

    /// <summary>The plate lying here, if any.</summary>
    public GameObject? PlacedItem => _placedItem;

    public PlateObject? PlacedPlate => _placedItem?.GetComponent<ItemObject>() as PlateObject;

    protected override void Start()
    {
        if (_plateSOs.Count != _plateObjectPoolManagers.Count)
        {
            Log.Error(POOL_COUNT_ERROR);
            return;
        }
        for (int i = 0; i < _plateSOs.Count; i++)
        {
            var template = _plateSOs[i]?.itemPrefab;
            if (template is null || _plateObjectPoolManagers[i] is null)
            {
                Log.Warning($"Hot plate '{name}': plate kind {i + 1} has no template or no pool; it is never made");
                continue;
            }
            _plateObjectPoolManagers[i].SetPoolObject(template);
        }
        _poolsReady = true;
    }

    // ----- engagement -----

    public override void Selected(Transform interactorTF)
    {
        if (_unit is null || _unit.GetState() == UnitState.LOCKED) return;
        base.Selected(interactorTF);
        var actor = _interactor;
        if (actor is null) return;
        GetStorageInfo();
        if (storageInfo.StorageInfoEmpty()) return;

        var station = _unit.Station;
        float prodRate = station?.ProdRate ?? 0f;
        if (!(prodRate > 0f)) Log.Warning($"Hot plate '{name}': its station has no production rate; it never finishes an action");
        SetInteractionTime(1f / prodRate);
        RefreshPanel();

        var at = actor.transform.position;
        float a = _putItemOnPlateInteractionPoint is null ? float.PositiveInfinity : Vector3.Distance(at, _putItemOnPlateInteractionPoint.position);
        float b = _pickUpPlateInteractionPoint is null ? float.PositiveInfinity : Vector3.Distance(at, _pickUpPlateInteractionPoint.position);
        if (a < b)
        {
            if (a > minDistToInteract || storageInfo._interactorStorage == Storage.EMPTY) return;
            actionToggle = false;
        }
        else if (a > b)
        {
            if (b > minDistToInteract || storageInfo._counterStorage == Storage.EMPTY) return;
            actionToggle = true;
            if (_pickInteractionImage is not null) _pickInteractionImage.sprite = _pickImageActive;
        }
        else
        {
            return;
        }
        StartInteracting();
    }

    /// <summary>The actor left: both sides are free, the panel hides and the pick marker goes out.</summary>
    public override void SelectionRemoved()
    {
        base.SelectionRemoved();
        EnableHotPlateUIEvent?.Raise(false);
        if (_pickInteractionImage is not null) _pickInteractionImage.sprite = _pickImageInactive;
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
        StopInteracting();
    }

    public override void Interact()
    {
        DisableTutorialIndicatorEvent?.Raise();
        VibratePop?.Raise();
        if (actionToggle) PickItemsFromHotPlate();
        else PutItemsOnHotPlate();
    }

    /// <summary>Works out the situation into <see cref="storageInfo"/>.</summary>
    public StorageInfo GetStorageInfo()
    {
        var actor = _interactor;
        storageInfo._interactorStorage = actor is null || !actor.HasStoredItems() ? Storage.EMPTY
            : actor.IsHoldingPlate() ? Storage.PLATE : Storage.ITEM;
        storageInfo._counterStorage = _placedItem is null ? Storage.EMPTY
            : PlacedPlate is not null ? Storage.PLATE : Storage.ITEM;
        return storageInfo;
    }

    // ----- the tables -----

    /// <summary>Runs the pick table for the situation as it is now (also the panel's pick button).</summary>
    public void PickItemsFromHotPlate()
    {
        RefreshSituation();
        if (gameSettings is not null && gameSettings._tutorialOn && tutorialConfig is not null && !tutorialConfig._moveToDeliveryPromptShown)
        {
            tutorialConfig._moveToDeliveryPromptShown = true;
            tutorialConfig.SaveConfig(Settings);
            ShowDeliveryIndicatorEvent?.Raise();
        }
        RunTable(_pickActionStoragePairs);
    }

    /// <summary>Runs the put table for the situation as it is now (also the panel's put button).</summary>
    public void PutItemsOnHotPlate()
    {
        RefreshSituation();
        if (!RunTable(_putActionStoragePairs)) return;
        if (gameSettings is null || !gameSettings._tutorialOn) return;
        var carried = new List<ItemSO>();
        var actor = _interactor;
        if (actor is not null)
        {
            var items = actor.GetItems();
            for (int i = 0; i < items.Count; i++)
                if (items[i].GetComponent<ItemObject>()?.GetItemSO is { } item) carried.Add(item);
        }
        ArcadeModeTutorialEvent?.Raise(carried);
    }

    // NOTE: the situation is worked out again before a table runs. Worked out at engagement only, it goes stale
    // as soon as a panel button has acted: after a put, the pick button would look up "loose items, empty hot
    // plate" in the pick table and do nothing while the plate lies right there.
    private void RefreshSituation()
    {
        if (_interactor is not null) GetStorageInfo();
    }

    private bool RunTable(List<StorageActionPair> table)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i] is not null && table[i].TryInteraction(storageInfo)) return true;
        return false;
    }

    // ----- actions (targets of the table entries) -----
    // Each also checks the situation its steps need, so that an entry bound to the wrong situation does no harm.

    /// <summary>A new plate of the first kind that accepts a carried item, holding every carried item it accepts.</summary>
    public void PutItemOnCounterAsPlate()
    {
        var actor = _interactor;
        if (actor is not null && _placedItem is null && actor.HasStoredItems() && !actor.IsHoldingPlate())
        {
            var plateGO = NewPlateFor(actor.GetItems());
            if (plateGO is not null)
            {
                Place(plateGO);
                MoveAcceptedItems(actor, (PlateObject)plateGO.GetComponent<ItemObject>()!);
            }
        }
        RefreshPanel();
    }

    /// <summary>The carried plate (the lowest, when there are several) is put on the empty hot plate.</summary>
    public void PutInteractorPlateOnCounter()
    {
        var plate = _interactor?.GetPlateObject();
        if (plate is null) return;
        if (_placedItem is null)
        {
            _interactor!.RemoveItem(plate.gameObject);
            Place(plate.gameObject);
        }
        RefreshPanel();
    }

    /// <summary>Carried loose items that the hot plate's plate accepts join it.</summary>
    public void AddItemOnPlateAndPutOnCounter()
    {
        var actor = _interactor;
        var plate = PlacedPlate;
        if (actor is not null && plate is not null) MoveAcceptedItems(actor, plate);
        RefreshPanel();
    }

    /// <summary>
    /// The carried plate's items move onto the hot plate's plate (those it does not hold and accepts); an emptied
    /// carried plate goes back to its pool, one that keeps items stays carried. Both plates must hold items.
    /// </summary>
    public void AddInteractorPlateToCounterPlateAndPutOnCounter()
    {
        var actor = _interactor;
        var target = PlacedPlate;
        // NOTE: the carried plate is merged wherever it is in the stack, not only when it is the top item: with
        // loose items carried above it, the plate he holds is still the one he means.
        var source = actor?.GetPlateObject();
        if (actor is not null && target is not null && source is not null && source != target && source.HasItems() && target.HasItems())
        {
            var items = source.GetItemSOList();
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (!target.CanAddItem(item)) continue;
                target.AddItem(item);
                source.RemoveItem(item);
                i--;
            }
            if (!source.HasItems())
            {
                actor.RemoveItem(source.gameObject);
                ItemPool.Return(source.gameObject);
            }
        }
        RefreshPanel();
    }

    /// <summary>The hot plate's plate goes onto the actor's stack (no capacity test).</summary>
    public void PickUpPlate()
    {
        var actor = _interactor;
        if (actor is null || _placedItem is null) return;
        var plate = _placedItem;
        _placedItem = null;
        actor.StoreItem(plate);
        RefreshPanel();
    }

    public void AddItemOnPlateAndPickUpPlate()
    {
        AddItemOnPlateAndPutOnCounter();
        PickUpPlate();
    }

    public void AddInteractorPlateToCounterPlateAndPickUpPlate()
    {
        AddInteractorPlateToCounterPlateAndPutOnCounter();
        if (_interactor is not null && _interactor.CanStoreItem()) PickUpPlate();
    }

    // ----- helpers -----

    private GameObject? NewPlateFor(List<GameObject> carried)
    {
        if (!_poolsReady) return null;
        for (int i = 0; i < carried.Count; i++)
        {
            var item = carried[i].GetComponent<ItemObject>()?.GetItemSO;
            if (item is null) continue;
            for (int p = 0; p < _plateObjectPoolManagers.Count; p++)
            {
                var pool = _plateObjectPoolManagers[p];
                if (pool?.GetPoolObject()?.GetComponent<ItemObject>() is not PlateObject kind || !kind.CanAddItem(item)) continue;
                var plate = pool.GetObjectFromPool();
                if (plate is null) Log.Warning($"Hot plate '{name}': every '{_plateSOs[p]?.itemName}' is in use; no plate is made");
                return plate;
            }
        }
        return null;
    }

    // Every carried loose item, bottom to top, that the plate accepts joins it; their objects go back to their pools.
    private void MoveAcceptedItems(Interactor actor, PlateObject plate)
    {
        _moved.Clear();
        var items = actor.GetItems();
        for (int i = 0; i < items.Count; i++)
        {
            var itemObject = items[i].GetComponent<ItemObject>();
            if (itemObject is null || itemObject is PlateObject || itemObject.GetItemSO is not { } item || !plate.CanAddItem(item)) continue;
            plate.AddItem(item);
            _moved.Add(items[i]);
        }
        for (int i = 0; i < _moved.Count; i++)
        {
            actor.RemoveItem(_moved[i]);
            ItemPool.Return(_moved[i]);
        }
        _moved.Clear();
    }

    private void Place(GameObject plate)
    {
        CounterTop.Place(plate, _counterTopTF ?? transform);
        _placedItem = plate;
    }

    private void RefreshPanel()
    {
        EnableHotPlateUIEvent?.Raise(true);
        SendStorageInfoEvent?.Raise(this);
    }
}
