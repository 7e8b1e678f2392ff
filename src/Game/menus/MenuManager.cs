using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Menus;

/// <summary>
/// A menu's logic: which tab is shown and which items are picked (in picking order, each once), and the swipes
/// that page through a tab and, past its first or last page, move to the neighbouring tab (a locked tab blocks).
/// The view (<see cref="MenuUIHandler"/>) sits on the same object.
/// Lifecycle: Awake finds the view and hides the panel. The public operations are meant for buttons and channels.
/// </summary>
public class MenuManager : Component
{
    private const float FILTER_SWIPE_SECONDS = 0.3f;
    private static readonly WaitForSeconds s_filterSwipeSeconds = new(FILTER_SWIPE_SECONDS);

    [SerializeField] internal MenuSO? _menuSO;

    protected MenuUIHandler? _menuUIHandler;

    /// <summary>The tab shown.</summary>
    [NonSerialized] public FilterSO? _selectedFilterSO;

    /// <summary>The items picked, in picking order, without repeats.</summary>
    [NonSerialized] public List<ItemSO> _selectedItemSOList = new(8);

    [NonSerialized] protected int _filterIndex;

    public MenuSO? Menu => _menuSO;
    public MenuUIHandler? View => _menuUIHandler;
    public int FilterIndex => _filterIndex;

    protected override void Awake()
    {
        _menuUIHandler = GetComponent<MenuUIHandler>();
        if (_menuUIHandler is null)
        {
            Log.Error($"{nameof(MenuManager)} on '{name}' has no {nameof(MenuUIHandler)} beside it");
            return;
        }
        _menuUIHandler.EnablePanel(false);
    }

    // ----- opening and closing -----

    /// <summary>Opens the menu on its first tab, with <paramref name="preSelectedItems"/> (carried objects) picked.</summary>
    public virtual void EnableMenu(object? preSelectedItems)
    {
        _menuUIHandler?.EnableMenuUI();
        SetupMenu(preSelectedItems);
    }

    /// <summary>Opens the menu with nothing picked.</summary>
    public void ShowMenu() => EnableMenu(null);

    /// <summary>Clears the picks, shows the first tab and picks what the payload carries.</summary>
    public virtual void SetupMenu(object? preSelectedItems)
    {
        ResetMenu();
        var first = _menuSO is { _filterSOs.Count: > 0 } ? _menuSO._filterSOs[0] : null;
        if (first is not null) MenuObjectSelected(first);
        _filterIndex = 0;
        if (preSelectedItems is not null) PreSelectItems(preSelectedItems);
    }

    /// <summary>No tab, nothing picked, no marks.</summary>
    public void ResetMenu()
    {
        _selectedFilterSO = null;
        _selectedItemSOList.Clear();
        _menuUIHandler?.ResetMenuUI();
    }

    public void ReorganizeMenu()
    {
        SetupMenu(null);
        _menuUIHandler?.ReorganizeMenuUI();
    }

    /// <summary>Clears the picks and hides the panel.</summary>
    public void DisableMenu()
    {
        ResetMenu();
        _menuUIHandler?.EnablePanel(false);
    }

    /// <summary>Closes the menu the way the menu's kind confirms.</summary>
    public virtual void ConfirmSelection() => _menuUIHandler?.ConfirmSelctionUI();

    // ----- tabs and items -----

    /// <summary>A <see cref="FilterSO"/> switches to that tab, an <see cref="ItemSO"/> is picked; anything else is ignored.</summary>
    public void MenuObjectSelected(object? selectedItem)
    {
        switch (selectedItem)
        {
            case FilterSO filter:
                SelectFilter(filter);
                break;
            case ItemSO item:
                SelectItem(item);
                break;
        }
    }

    private void SelectFilter(FilterSO filter)
    {
        _selectedFilterSO = filter;
        _menuUIHandler?.SelectFilterUI(filter);
        _filterIndex = _menuSO is null ? -1 : IndexOfFilter(_menuSO._filterSOs, filter);
    }

    /// <summary>Picks the item (once) and marks its cell.</summary>
    protected virtual void SelectItem(ItemSO itemSO)
    {
        if (itemSO is null) return;
        if (!ContainsSame(_selectedItemSOList, itemSO)) _selectedItemSOList.Add(itemSO);
        _menuUIHandler?.SelectItemUI(itemSO);
    }

    /// <summary>Unpicks the item; with nothing left picked the confirm button goes off.</summary>
    public virtual void DeSelectItem(ItemSO itemSO)
    {
        if (itemSO is null) return;
        int index = IndexOfItem(_selectedItemSOList, itemSO);
        if (index >= 0) _selectedItemSOList.RemoveAt(index);
        if (_selectedItemSOList.Count == 0) _menuUIHandler?.ConfirmSelectionBtnInteractable(false);
        _menuUIHandler?.DeselectItemUI(itemSO);
    }

    /// <summary>
    /// Picks what the chef carries (a list of carried objects): each item in order; a plate gives every item on
    /// it, in plate order, and ends the walk.
    /// </summary>
    protected void PreSelectItems(object selectedItems)
    {
        if (selectedItems is not IEnumerable<GameObject> carried) return;
        foreach (var go in carried)
        {
            var item = go?.GetComponent<ItemObject>();
            if (item is null) continue;
            if (item is PlateObject plate)
            {
                var onPlate = plate.GetItemSOList();
                for (int i = 0; i < onPlate.Count; i++) SelectItem(onPlate[i]);
                return;
            }
            if (item.itemSO is not null) SelectItem(item.itemSO);
        }
    }

    // ----- swipes -----

    /// <summary>The previous page, or the previous tab from the first page (unless that tab is locked).</summary>
    public virtual void SwipeLeft()
    {
        if (_menuUIHandler is null) return;
        if (_menuUIHandler.CanSwipeLeft())
        {
            _menuUIHandler.SwipeLeft();
            return;
        }
        if (_menuSO is null || _filterIndex <= 0 || _filterIndex - 1 >= _menuSO._filterSOs.Count) return;
        if (_menuSO._filterSOs[_filterIndex - 1] is not { _locked: false }) return;
        _filterIndex--;
        StartCoroutine(FilterSwipe(1f));
    }

    /// <summary>The next page, or the next tab from the last page (unless that tab is locked).</summary>
    public virtual void SwipeRight()
    {
        if (_menuUIHandler is null) return;
        if (_menuUIHandler.CanSwipeRight())
        {
            _menuUIHandler.SwipeRight();
            return;
        }
        if (_menuSO is null || _filterIndex < 0 || _filterIndex >= _menuSO._filterSOs.Count - 1) return;
        if (_menuSO._filterSOs[_filterIndex + 1] is not { _locked: false }) return;
        _filterIndex++;
        StartCoroutine(FilterSwipe(-1f));
    }

    // Slides the old tab's cells away, then shows the new tab from its first page.
    private IEnumerator FilterSwipe(float delta)
    {
        _menuUIHandler?.SnapPageForFilter(delta);
        yield return s_filterSwipeSeconds;
        if (_menuSO is not null && _filterIndex >= 0 && _filterIndex < _menuSO._filterSOs.Count)
            MenuObjectSelected(_menuSO._filterSOs[_filterIndex]);
        _menuUIHandler?.ResetPageHandler();
    }

    private static int IndexOfFilter(List<FilterSO> list, FilterSO filter)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], filter)) return i;
        return -1;
    }

    private static int IndexOfItem(List<ItemSO> list, ItemSO item)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    private static bool ContainsSame(List<ItemSO> list, ItemSO item) => IndexOfItem(list, item) >= 0;
}
