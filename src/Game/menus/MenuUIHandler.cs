using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// A menu's view: the panel, the confirm and reset buttons, the tab cells and the item cells (made by the
/// <see cref="MenuObjectPooler"/> beside it) and the page handler of the item area. Choosing a tab shows the
/// tab's items, unlocked ones first, and sizes the pages to them at the end of the frame.
/// Lifecycle: Awake has the pooler make the cells and the page handler its dots.
/// </summary>
public class MenuUIHandler : Component
{
    [SerializeField] internal GameObject? _panel;
    [SerializeField] internal Button? _confirmSelectionBtn;
    [SerializeField] protected internal Button? _resetSelectionBtn;
    [SerializeField] protected internal PageHandler? _pageHandler;

    /// <summary>Shows the name of the chosen tab (the tabs themselves show only their icons); optional.</summary>
    [SerializeField] internal Text? _filterNameText;

    protected MenuObjectPooler? _menuObjectPooler;

    private static readonly List<MenuItemUI> None = new();

    public GameObject? Panel => _panel;
    public Button? ConfirmButton => _confirmSelectionBtn;
    public Button? ResetButton => _resetSelectionBtn;
    public PageHandler? Pages => _pageHandler;

    /// <summary>True while the panel is shown.</summary>
    public bool PanelShown => _panel is { activeSelf: true };

    /// <summary>Every tab cell, in tab order.</summary>
    public IReadOnlyList<MenuItemUI> FilterCells => _menuObjectPooler?.FilterCells ?? None;

    /// <summary>Every item cell, in pool order.</summary>
    public IReadOnlyList<MenuItemUI> ItemCells => _menuObjectPooler?.ItemCells ?? None;

    protected override void Awake()
    {
        _menuObjectPooler = GetComponent<MenuObjectPooler>();
        if (_menuObjectPooler is null) Log.Error($"{nameof(MenuUIHandler)} on '{name}' has no {nameof(MenuObjectPooler)} beside it");
        else _menuObjectPooler.CreateMenuObjectPools();
        _pageHandler?.MakePageDots();
    }

    public void EnablePanel(bool enable)
    {
        if (_panel is not null && _panel.activeSelf != enable) _panel.SetActive(enable);
    }

    /// <summary>Switches the confirm button, only when its state differs.</summary>
    public void ConfirmSelectionBtnInteractable(bool interactable)
    {
        if (_confirmSelectionBtn is not null && _confirmSelectionBtn.interactable != interactable) _confirmSelectionBtn.interactable = interactable;
    }

    /// <summary>Opens the panel with the confirm button off.</summary>
    public virtual void EnableMenuUI()
    {
        EnablePanel(true);
        ConfirmSelectionBtnInteractable(false);
    }

    public void DeSelectAllFilters()
    {
        var cells = FilterCells;
        for (int i = 0; i < cells.Count; i++) cells[i].SelectButtonUI(false);
    }

    protected void DeselectAllItems()
    {
        var cells = ItemCells;
        for (int i = 0; i < cells.Count; i++) cells[i].SelectButtonUI(false);
    }

    /// <summary>No tab and no item marked.</summary>
    public virtual void ResetMenuUI()
    {
        DeSelectAllFilters();
        DeselectAllItems();
    }

    /// <summary>The panel shown again with the confirm button off.</summary>
    public virtual void ReorganizeMenuUI()
    {
        EnablePanel(true);
        ConfirmSelectionBtnInteractable(false);
    }

    /// <summary>
    /// Marks the tab, shows the tab's cells (unlocked items first, in pool order, then its locked ones), hides the
    /// others, and sizes the pages once the frame has settled the shown cells.
    /// </summary>
    public void SelectFilterUI(FilterSO filterSO)
    {
        var tabs = FilterCells;
        for (int i = 0; i < tabs.Count; i++) tabs[i].SelectButtonUI(ReferenceEquals(tabs[i].SelectedItem, filterSO));
        if (_filterNameText is not null) _filterNameText.text = filterSO?._filterName ?? "";

        var cells = ItemCells;
        var items = filterSO?._filterItemSOList;
        int position = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var item = cell.Item;
            bool inFilter = item is not null && items is not null && ContainsSame(items, item);
            cell.EnableMenuItem(inFilter);
            if (!inFilter || !item!.itemUnlocked) continue;
            cell.transform.SetSiblingIndex(position);
            position++;
        }
        // The locked ones follow, also in pool order, so the pages read the same every time.
        for (int i = 0; i < cells.Count; i++)
        {
            var item = cells[i].Item;
            if (item is null || item.itemUnlocked || items is null || !ContainsSame(items, item)) continue;
            cells[i].transform.SetSiblingIndex(position);
            position++;
        }
        if (isActiveAndEnabled && SizesPagesAtEndOfFrame) AtEndOfFrame(this, static v => v.SizePagesToShownCells());
    }

    /// <summary>Marks the first cell of the item picked; the confirm button comes on.</summary>
    public void SelectItemUI(ItemSO itemSO)
    {
        ConfirmSelectionBtnInteractable(true);
        FirstCellOf(itemSO)?.SelectButtonUI(true);
    }

    public void DeselectItemUI(ItemSO itemSO) => FirstCellOf(itemSO)?.SelectButtonUI(false);

    /// <summary>Clears the marks and hides the panel.</summary>
    public virtual void ConfirmSelctionUI()
    {
        ResetMenuUI();
        EnablePanel(false);
    }

    // ----- pages -----

    public void SwipeLeft() => _pageHandler?.SwipeLeft();

    public void SwipeRight() => _pageHandler?.SwipeRight();

    public bool CanSwipeLeft() => _pageHandler is not null && _pageHandler.CanSwipeLeft();

    public bool CanSwipeRight() => _pageHandler is not null && _pageHandler.CanSwipeRight();

    public void SnapPageForFilter(float delta) => _pageHandler?.SnapContentForFilter(delta);

    public void ResetPageHandler() => _pageHandler?.ResetContent();

    /// <summary>The concrete menus size the pages at the end of the frame a tab was chosen in, once the shown cells are settled.</summary>
    protected virtual bool SizesPagesAtEndOfFrame => false;

    /// <summary>Sizes the pages to the item cells shown now (what the concrete menus do at the end of the frame).</summary>
    protected void SizePagesToShownCells()
    {
        if (_pageHandler is null) return;
        int shown = 0;
        var cells = ItemCells;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].gameObject.activeInHierarchy) shown++;
        _pageHandler.CalculateWidthWithFilter(shown);
    }

    /// <summary>The first item cell showing <paramref name="itemSO"/>, or none.</summary>
    public MenuItemUI? FirstCellOf(object? itemSO)
    {
        if (itemSO is null) return null;
        var cells = ItemCells;
        for (int i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i].SelectedItem, itemSO)) return cells[i];
        return null;
    }

    /// <summary>The first tab cell showing <paramref name="filterSO"/>, or none.</summary>
    public MenuItemUI? FirstTabOf(FilterSO? filterSO)
    {
        if (filterSO is null) return null;
        var tabs = FilterCells;
        for (int i = 0; i < tabs.Count; i++)
            if (ReferenceEquals(tabs[i].SelectedItem, filterSO)) return tabs[i];
        return null;
    }

    private static bool ContainsSame(List<ItemSO> list, ItemSO item)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return true;
        return false;
    }
}
