using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// The pantry menu's view: the capacity slots showing the choice in order (the rest empty, then what stays in the
/// hands whatever is chosen, then locked beyond the player's capacity), the close button (always there: it leaves
/// the pantry with the hands as they are), and the dimming and locking of the item cells at capacity.
/// </summary>
public class InventoryUIHandler : MenuUIHandler
{
    [SerializeField] internal GameObject? _closeButtonGO;

    /// <summary>The capacity slots, in display order.</summary>
    [SerializeField] internal List<CapacityItemUI> _capacityItems = new();

    [NonSerialized] private int _maxCapacity;

    // What stays in the hands whatever is chosen, shown after the open slots.
    [NonSerialized] private readonly List<ItemSO> _keptItems = new(6);

    public IReadOnlyList<CapacityItemUI> CapacityItems => _capacityItems;
    public bool CloseButtonShown => _closeButtonGO is { activeSelf: true };

    public override void EnableMenuUI()
    {
        base.EnableMenuUI();
        EnableCloseButton(true);
        ResetPageHandler();
    }

    public override void ReorganizeMenuUI()
    {
        base.ReorganizeMenuUI();
        EnableMenuUI();
    }

    /// <summary>No marks, empty slots, every item cell live and undimmed, unlocked items first.</summary>
    public override void ResetMenuUI()
    {
        base.ResetMenuUI();
        SetupCapacityItems(_maxCapacity);
        var cells = ItemCells;
        int position = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            SetLive(cells[i], true);
            if (cells[i].Item is { itemUnlocked: true }) cells[i].transform.SetSiblingIndex(position++);
        }
    }

    protected override bool SizesPagesAtEndOfFrame => true;

    /// <summary>
    /// Slot i is empty below <paramref name="max"/> (and the number of slots), locked from there; the items that stay
    /// in the hands show in the first locked slots.
    /// </summary>
    public void SetupCapacityItems(int max)
    {
        _maxCapacity = max;
        int open = Math.Min(_capacityItems.Count, max);
        for (int i = 0; i < _capacityItems.Count; i++)
        {
            int kept = i - Math.Max(open, 0);
            if (i >= open && kept < _keptItems.Count) _capacityItems[i]?.ShowKeptItem(_keptItems[kept]);
            else _capacityItems[i]?.SetupCapacityItem(i < open ? CapacityItemState.EMPTY : CapacityItemState.LOCKED);
        }
    }

    /// <summary>
    /// Handler of the pantry's <c>ShowKeptItemsEvent</c> (payload: the list of <see cref="ItemSO"/> that stay in the
    /// hands whatever is chosen), raised before the menu opens.
    /// </summary>
    public void SetKeptItems(object keptItems)
    {
        _keptItems.Clear();
        if (keptItems is List<ItemSO> items) _keptItems.AddRange(items);
        SetupCapacityItems(_maxCapacity);
    }

    /// <summary>The choice in the slots, in order, from the first slot.</summary>
    public void AddItemsInCapacityItems(List<ItemSO> selectedItems)
    {
        SetupCapacityItems(_maxCapacity);
        int slot = 0;
        for (int i = 0; i < selectedItems.Count; i++)
        {
            while (slot < _capacityItems.Count && _capacityItems[slot]?.GetState() != CapacityItemState.EMPTY) slot++;
            if (slot >= _capacityItems.Count) return;
            _capacityItems[slot]!.AddItem(selectedItems[i]);
        }
    }

    public void EnableCloseButton(bool enable)
    {
        if (_closeButtonGO is not null && _closeButtonGO.activeSelf != enable) _closeButtonGO.SetActive(enable);
    }

    /// <summary>At capacity: every item cell dimmed and its buttons off.</summary>
    public void LockSelection()
    {
        var cells = ItemCells;
        for (int i = 0; i < cells.Count; i++) SetLive(cells[i], false);
    }

    /// <summary>
    /// The item cells of the items of the first tab of <paramref name="filterType"/>: live and undimmed (or the
    /// reverse), the unlocked ones moved to the front in pool order.
    /// </summary>
    public void EnableItemSelection(MenuSO menuSO, FilterType filterType, bool enable)
    {
        if (menuSO is null) return;
        var items = menuSO.GetItemsForFilter(filterType);
        var cells = ItemCells;
        int position = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var item = cells[i].Item;
            if (item is null || !items.Contains(item)) continue;
            SetLive(cells[i], enable);
            if (enable && item.itemUnlocked) cells[i].transform.SetSiblingIndex(position++);
        }
    }

    private static void SetLive(MenuItemUI cell, bool live)
    {
        if (cell._selectButton is not null) cell._selectButton.interactable = live;
        if (cell._deselectButton is not null) cell._deselectButton.interactable = live;
        var dim = cell._itemDisabledImage;
        if (dim is not null && dim.gameObject.activeSelf == live) dim.gameObject.SetActive(!live);
    }
}
