using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// The kitchen's pantry. Standing at it opens the inventory menu (steering is off meanwhile): the player chooses as
/// many items as he can carry, what he already carries pre-chosen, and confirming replaces his stack with the
/// chosen items, each taken from the pool of its kind. A chosen ready item whose template is a plate comes out
/// complete, with all its items on it. What the pantry could not give back as it is (a plate put together at the
/// hot plate, more than the menu can pre-choose) is never replaced: it stays in his hands, takes its room from the
/// choice and shows in the menu's slots. Closing the menu leaves the hands as they are. In the tutorial it also picks
/// the next pointer prompt.
/// Lifecycle: Start gives pool i the template of item i.
/// </summary>
public class InventoryManager : Interactable
{
    private const string CONTAINER_OPEN_ANIM_TRIGGER = "OpenClose";
    internal const string POOL_COUNT_ERROR = "number of items to create pool and number of pool managers don't match";

    /// <summary>Items that go straight to the delivery counter.</summary>
    [SerializeField] internal ItemSO[] _directDeliverySOs = Array.Empty<ItemSO>();

    /// <summary>Items that must first go to a processor.</summary>
    [SerializeField] internal ItemSO[] _firstProcessingSOs = Array.Empty<ItemSO>();

    /// <summary>Items that go to the hot plate.</summary>
    [SerializeField] internal ItemSO[] _needHotPlateSOs = Array.Empty<ItemSO>();

    [SerializeField] internal GameSettings? gameSettings;
    [SerializeField] internal TutorialConfig? tutConfig;
    [SerializeField] internal Animator? _animator;

    /// <summary>Raised with the actor's carry capacity before the menu opens.</summary>
    public IntEvent? SetMaxItemSelectionEvent;

    /// <summary>Opens the menu with nothing chosen.</summary>
    public VoidEvent? EnableInventoryMenuEvent;

    /// <summary>Opens the menu with the actor's carried items chosen (payload: his carried list itself).</summary>
    public ObjectEvent? EnableInventoryMenuAndSelectItemsEvent;

    /// <summary>False when the menu opens, true when the choice is done.</summary>
    public BoolEvent? EnableInputEvent;

    /// <summary>Raised before the menu opens with the items that stay in the hands whatever is chosen (a list of <see cref="ItemSO"/>, possibly empty).</summary>
    public ObjectEvent? ShowKeptItemsEvent;

    public VoidEvent? DisableTutorialIndicatorEvent;
    public VoidEvent? ShowMoveToDeliveryIndicatorEvent;
    public VoidEvent? ShowMoveToStoveIndicatorEvent;
    public VoidEvent? ShowMoveToHotPlateIndicatorEvent;
    public VoidEvent? ShowInventoryItemSelectionPromptEvent;
    public VoidEvent? ShowInventoryFilterSelectionPromptEvent;
    public VoidEvent? VibratePop;

    /// <summary>One pool per item kind, in the same order as the items.</summary>
    [SerializeField] internal List<ItemSO> _itemSO = new();
    [SerializeField] internal List<SceneObjectPoolManager> _objectPoolManagers = new();

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    // The carried stack sorted at each use: what the menu offers back (pre-chosen, replaced by the choice) and what
    // stays in the hands; the kept items' kinds for the menu's slots.
    private readonly List<GameObject> _offered = new(6);
    private readonly List<GameObject> _kept = new(6);
    private readonly List<ItemSO> _keptItems = new(6);

    // The actor the menu is open for, from its opening to its confirmation or closing: the choice is his even when
    // something nudged him out of the volume meanwhile, and the pantry does not open it again over his choice.
    private Interactor? _menuActor;

    /// <summary>True from the menu's opening until its confirmation or closing.</summary>
    public bool MenuOpen => _menuActor is not null;

    protected override void Start()
    {
        if (_itemSO.Count != _objectPoolManagers.Count)
        {
            Log.Error(POOL_COUNT_ERROR);
            return;
        }
        for (int i = 0; i < _itemSO.Count; i++)
        {
            var template = _itemSO[i]?.itemPrefab;
            if (template is null || _objectPoolManagers[i] is null)
            {
                Log.Warning($"Inventory '{name}': item {i + 1} has no template or no pool; it is never handed out");
                continue;
            }
            _objectPoolManagers[i].SetPoolObject(template);
        }
    }

    /// <summary>Engages the actor; the menu opens (after the required time) when his hands leave room for a choice.</summary>
    public override void Selected(Transform interactorTF)
    {
        base.Selected(interactorTF);
        if (_interactor is not null && _menuActor is null && RoomToChoose(_interactor) > 0) StartInteracting();
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
        StopInteracting();
    }

    /// <summary>Opens the menu for the engaged actor.</summary>
    public override void Interact()
    {
        var actor = _interactor;
        if (actor is null || _menuActor is not null) return;
        _menuActor = actor;
        _animator?.SetTrigger(CONTAINER_OPEN_ANIM_TRIGGER);
        int room = RoomToChoose(actor);
        ShowKeptItemsEvent?.Raise(_keptItems);
        SetMaxItemSelectionEvent?.Raise(room);
        EnableInputEvent?.Raise(false);
        DisableTutorialIndicatorEvent?.Raise();
        if (_offered.Count > 0) EnableInventoryMenuAndSelectItemsEvent?.Raise(_offered);
        else EnableInventoryMenuEvent?.Raise();
        VibratePop?.Raise();

        if (!TutorialOn || tutConfig is null) return;
        if (!tutConfig._firstSpecialOrderInventory)
        {
            tutConfig._firstSpecialOrderInventory = true;
            tutConfig.SaveConfig(Settings);
            ShowInventoryItemSelectionPromptEvent?.Raise();
        }
        else if (tutConfig._burgerSpecialOrderInventory)
        {
            tutConfig._burgerSpecialOrderInventory = false;
            tutConfig.SaveConfig(Settings);
            ShowInventoryFilterSelectionPromptEvent?.Raise();
        }
    }

    /// <summary>
    /// Handler of the menu's confirmation (payload: the chosen list of <see cref="ItemSO"/>): the actor's stack is
    /// replaced by the chosen items, in order. An item without a pool is skipped.
    /// </summary>
    public void ItemSelectionDone(object selectedItems)
    {
        var actor = _menuActor ?? _interactor;
        _menuActor = null;
        if (actor is null) return;
        // What the menu offered back is replaced by the choice; what it could not stays in the hands.
        RoomToChoose(actor);
        for (int i = 0; i < _offered.Count; i++) actor.DiscardItem(_offered[i]);
        _offered.Clear();
        EnableInputEvent?.Raise(true);

        if (selectedItems is List<ItemSO> chosen)
        {
            for (int i = 0; i < chosen.Count; i++)
            {
                var go = TakeFromPool(chosen[i]);
                if (go is null) continue;
                if (go.GetComponent<ItemObject>() is PlateObject plate) plate.AddAllValidItemsOnPlate();
                actor.StoreItem(go);
            }
        }
        ArcadeModeTutorial(selectedItems);
    }

    /// <summary>Handler of the menu's <c>InventoryMenuClosedEvent</c>: the menu closed without a choice; steering comes back, the hands stay as they are.</summary>
    public void MenuClosed()
    {
        var actor = _menuActor ?? _interactor;
        _menuActor = null;
        if (actor is not null) EnableInputEvent?.Raise(true);
    }

    /// <summary>
    /// Sorts the actor's stack, bottom to top, into what the menu offers back and what stays in his hands, and
    /// answers how many items he may choose: his capacity less what stays. The menu offers back the loose items
    /// the pantry hands out, then at most one of its ready plates (the menu pre-chooses nothing after a plate), as
    /// many as that room holds; a plate put together elsewhere, anything the pantry has no pool for, and what does
    /// not fit stay.
    /// </summary>
    private int RoomToChoose(Interactor actor)
    {
        _offered.Clear();
        _kept.Clear();
        _keptItems.Clear();
        var items = actor.GetItems();
        GameObject? offeredPlate = null;
        for (int i = 0; i < items.Count; i++)
        {
            var go = items[i];
            var item = go.GetComponent<ItemObject>();
            bool returnable = item is not null && HasPoolFor(item.GetItemSO);
            if (item is PlateObject plate)
            {
                returnable &= offeredPlate is null && HoldsExactlyItsItems(plate);
                if (returnable) offeredPlate = go;
                else _kept.Add(go);
            }
            else if (returnable) _offered.Add(go);
            else _kept.Add(go);
        }
        int room = actor.MaxStorage - _kept.Count;
        if (offeredPlate is not null) _offered.Add(offeredPlate);
        // Beyond the room (he picked up more than he can carry), the rest stays in his hands too.
        while (_offered.Count > Math.Max(room, 0))
        {
            _kept.Add(_offered[^1]);
            _offered.RemoveAt(_offered.Count - 1);
        }
        for (int i = 0; i < _kept.Count; i++)
            if (_kept[i].GetComponent<ItemObject>()?.GetItemSO is { } kind) _keptItems.Add(kind);
        return room;
    }

    // A ready plate comes out of the pantry with all its valid items: one holding exactly those can be handed out again.
    private static bool HoldsExactlyItsItems(PlateObject plate)
    {
        var on = plate.GetItemSOList();
        var valid = plate._validItemSO;
        if (on.Count != valid.Count) return false;
        for (int i = 0; i < valid.Count; i++)
            if (!on.Contains(valid[i])) return false;
        return true;
    }

    private bool HasPoolFor(ItemSO? itemSO)
    {
        if (itemSO is null) return false;
        for (int i = 0; i < _objectPoolManagers.Count; i++)
            if (ReferenceEquals(_objectPoolManagers[i]?.GetPoolObject()?.GetComponent<ItemObject>()?.GetItemSO, itemSO)) return true;
        return false;
    }

    private GameObject? TakeFromPool(ItemSO? itemSO)
    {
        if (itemSO is null) return null;
        for (int i = 0; i < _objectPoolManagers.Count; i++)
        {
            var pool = _objectPoolManagers[i];
            if (!ReferenceEquals(pool?.GetPoolObject()?.GetComponent<ItemObject>()?.GetItemSO, itemSO)) continue;
            var go = pool!.GetObjectFromPool();
            // Pools never grow: with every copy of the kind in use, the player goes without this one.
            if (go is null) Log.Warning($"Inventory '{name}': every '{itemSO.itemName}' is in use; none is handed out");
            return go;
        }
        return null;
    }

    /// <summary>
    /// The tutorial's next pointer prompt for the items chosen or still carried (payload: a list of
    /// <see cref="ItemSO"/>): the hot plate first, then the stove, then the delivery counter. Flags are only read.
    /// </summary>
    public void ArcadeModeTutorial(object selectedItems)
    {
        if (!TutorialOn || tutConfig is null || selectedItems is not List<ItemSO> items) return;
        if (ItemsNeedsHotPlate(items))
        {
            if (!tutConfig._moveToHotPlatePromptShown) ShowMoveToHotPlateIndicatorEvent?.Raise();
        }
        else if (ItemsCanBeProcessesd(items))
        {
            if (!tutConfig._moveToStovePromptShown) ShowMoveToStoveIndicatorEvent?.Raise();
        }
        else if (ItemsCanBeDelivered(items) && !tutConfig._moveToDeliveryPromptShown)
        {
            ShowMoveToDeliveryIndicatorEvent?.Raise();
        }
    }

    private bool ItemsNeedsHotPlate(List<ItemSO> items) => ContainsAny(items, _needHotPlateSOs);
    private bool ItemsCanBeProcessesd(List<ItemSO> items) => ContainsAny(items, _firstProcessingSOs);
    private bool ItemsCanBeDelivered(List<ItemSO> items) => ContainsAny(items, _directDeliverySOs);

    private static bool ContainsAny(List<ItemSO> items, ItemSO[] kinds)
    {
        for (int i = 0; i < items.Count; i++)
            for (int k = 0; k < kinds.Length; k++)
                if (ReferenceEquals(items[i], kinds[k])) return true;
        return false;
    }
}
