using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// An actor's side of the interaction protocol, and its carried stack of items. An interactor is engaged with at
/// most one interactable at a time (set by <see cref="Interactable.Selected"/>, cleared by
/// <see cref="ResetInteraction"/>). Carried items are children of the carry point, stacked bottom first.
/// </summary>
public class Interactor : Component
{
    private const int MIN_STORAGE = 2;
    private const int MAX_STORAGE = 6;

    [SerializeField] internal int _maxItemStorage = MIN_STORAGE;
    [SerializeField] internal float _gapBetweenItems;
    [SerializeField] internal Transform? _itemPlaceHolderTF;
    public InteractorRole _interactorRole = InteractorRole.PLAYER;

    private bool _interacting;
    private Guid _interactableID;
    private Interactable? _selectedInteractable;
    private Transform? _targetInteractableTF;
    private readonly List<GameObject> _itemsList = new(MAX_STORAGE);

    /// <summary>Capacity of the carried stack.</summary>
    public int MaxStorage { get => _maxItemStorage; set => _maxItemStorage = value; }

    /// <summary><see cref="Interactable.UniqueId"/> of the engaged interactable; all zero when none.</summary>
    public Guid InteractableID => _interactableID;

    public bool IsInteracting => _interacting;
    public Interactable? SelectedInteractable => _selectedInteractable;

    // ----- engagement -----

    /// <summary>True when not engaged with any interactable.</summary>
    public bool CanInteract() => !_interacting && _interactableID == Guid.Empty;

    public void SetInteraction(Interactable interactable)
    {
        if (interactable is null) return;
        _interacting = true;
        _interactableID = interactable.UniqueId;
        _selectedInteractable = interactable;
    }

    /// <summary>True when engaged with <paramref name="interactable"/>.</summary>
    public bool CanExitInteraction(Interactable interactable) =>
        _interacting && interactable is not null && _interactableID == interactable.UniqueId;

    public void ResetInteraction()
    {
        _interacting = false;
        _selectedInteractable = null;
        _interactableID = Guid.Empty;
    }

    // ----- walking target (employees and customers) -----

    public void SetTargetInteractable(Transform targetTF) => _targetInteractableTF = targetTF;
    public Transform? GetTargetInteractable() => _targetInteractableTF;
    public bool HasTargetInteractable() => _targetInteractableTF is not null;
    public void ResetTargetIntertactable() => _targetInteractableTF = null;

    /// <summary>Turns the actor to face its target (vertical difference included).</summary>
    public void LookAtInteractable()
    {
        if (_targetInteractableTF is null) return;
        transform.LookAt(_targetInteractableTF.position);
    }

    // ----- carried stack -----

    public bool HasStoredItems() => _itemsList.Count > 0;
    public bool CanStoreItem() => _itemsList.Count < _maxItemStorage;

    /// <summary>Puts the item on top of the stack. Capacity is not tested here; callers test <see cref="CanStoreItem"/>.</summary>
    public void StoreItem(GameObject itemGO)
    {
        if (itemGO is null) return;
        itemGO.transform.SetParent(CarryPoint, true);
        _itemsList.Add(itemGO);
        ArrangeItems();
    }

    /// <summary>Takes the top item off the stack (it stays under the carry point); none when empty.</summary>
    public GameObject? RemoveItem()
    {
        if (_itemsList.Count == 0) return null;
        var top = _itemsList[^1];
        _itemsList.RemoveAt(_itemsList.Count - 1);
        ArrangeItems();
        return top;
    }

    /// <summary>Takes <paramref name="itemGO"/> off the stack; nothing when it is not carried.</summary>
    public void RemoveItem(GameObject itemGO)
    {
        if (_itemsList.Count == 0 || !_itemsList.Remove(itemGO)) return;
        ArrangeItems();
    }

    /// <summary>Empties the hands: plates are emptied first, then each item goes back to its pool (or is recycled: spawned copies are reused, anything else is destroyed).</summary>
    public void RemoveAllItems()
    {
        if (_itemsList.Count == 0) return;
        foreach (var item in _itemsList)
            if (item.GetComponent<ItemObject>() is PlateObject plate) plate.ResetPlate();
        foreach (var item in _itemsList) PutAway(item);
        _itemsList.Clear();
    }

    /// <summary>Takes <paramref name="itemGO"/> off the stack and puts it away as <see cref="RemoveAllItems"/> does (a plate emptied first); nothing when it is not carried.</summary>
    public void DiscardItem(GameObject itemGO)
    {
        if (!_itemsList.Remove(itemGO)) return;
        if (itemGO.GetComponent<ItemObject>() is PlateObject plate) plate.ResetPlate();
        PutAway(itemGO);
        ArrangeItems();
    }

    private void PutAway(GameObject item)
    {
        var pooled = item.GetComponent<PooledSceneObject>();
        if (pooled is not null) pooled.ReturnObjectToPool();
        else Host.Recycle(item);
    }

    /// <summary>
    /// Empties the hands as <see cref="RemoveAllItems"/> does, except for <paramref name="kept"/>, which stays carried
    /// (alone, at the bottom of the stack).
    /// </summary>
    public void RemoveAllItemsExcept(GameObject? kept)
    {
        if (kept is null || !_itemsList.Contains(kept))
        {
            RemoveAllItems();
            return;
        }
        _itemsList.Remove(kept);
        RemoveAllItems();
        _itemsList.Add(kept);
        ArrangeItems();
    }

    /// <summary>The item component of the top item, or none when empty.</summary>
    public ItemObject? GetTopItem() => _itemsList.Count == 0 ? null : _itemsList[^1].GetComponent<ItemObject>();

    public bool IsHoldingPlate() => GetPlateObject() is not null;

    /// <summary>The lowest carried plate, or none.</summary>
    public PlateObject? GetPlateObject()
    {
        foreach (var item in _itemsList)
            if (item.GetComponent<ItemObject>() is PlateObject plate) return plate;
        return null;
    }

    /// <summary>The carried stack itself (not a copy), bottom first.</summary>
    public List<GameObject> GetItems() => _itemsList;

    /// <summary>
    /// Handler of the carry-capacity upgrade: adds the increment (truncated toward zero), keeps the capacity within
    /// 2 to 6 and stores it under "MaxStorage" followed by the role's name.
    /// </summary>
    public void IncreaseStorageCapacity(float capacityIncrement)
    {
        long next = (long)_maxItemStorage + (long)MathF.Truncate(capacityIncrement);
        _maxItemStorage = (int)Math.Clamp(next, MIN_STORAGE, MAX_STORAGE);
        Settings.SetInt(StoreKeys.MAX_STORAGE + _interactorRole.ToString(), _maxItemStorage);
    }

    private Transform CarryPoint => _itemPlaceHolderTF ?? transform;

    private void ArrangeItems()
    {
        var carryPoint = CarryPoint;
        var rotation = carryPoint.localRotation;
        for (int k = 0; k < _itemsList.Count; k++)
        {
            var t = _itemsList[k].transform;
            t.localPosition = new Vector3(0f, k * _gapBetweenItems, 0f);
            t.localRotation = rotation;
        }
    }
}
