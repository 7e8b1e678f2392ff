using BistroBloom.Engine.Assets;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// The pantry's menu: the player chooses what to carry, up to his capacity, the same item as often as he likes;
/// what he carries comes pre-chosen. At capacity every item cell is dimmed and locked. Confirming hands the choice
/// to the pantry on <see cref="ItemSelectionDoneEvent"/>, which replaces his carried stack with it. Closing it
/// (the close button, the back key) leaves the hands as they are (<see cref="InventoryMenuClosedEvent"/>).
/// </summary>
public class InventoryMenuManager : MenuManager
{
    private const string SELECTION_DONE_SFX = "SelectionDone";

    public VoidEvent? HideTakeOrderPromptEvent;

    /// <summary>Raised on confirmation with the chosen items (the list itself, emptied right after).</summary>
    public ObjectEvent? ItemSelectionDoneEvent;

    /// <summary>Raised when the menu is closed without a choice: the pantry gives the player his steering back.</summary>
    public VoidEvent? InventoryMenuClosedEvent;

    public StringEvent? PlaySFX;
    public VoidEvent? VibratePop;

    [NonSerialized] private int _maxItemSelection;

    /// <summary>How many items may be chosen.</summary>
    public int MaxItemSelection => _maxItemSelection;

    private InventoryUIHandler? InventoryView => _menuUIHandler as InventoryUIHandler;

    /// <summary>Handler of the pantry's <c>SetMaxItemSelectionEvent</c>: the player's capacity, raised before the menu opens.</summary>
    public void SetMaxItemSelection(int max)
    {
        _maxItemSelection = max;
        InventoryView?.SetupCapacityItems(max);
    }

    /// <summary>As the framework's: a fresh choice on the first tab, then what he carries (through <see cref="SelectItem"/>).</summary>
    public override void SetupMenu(object? preSelectedItems) => base.SetupMenu(preSelectedItems);

    /// <summary>Adds the item to the choice (repeats allowed) while there is room; at capacity the cells lock.</summary>
    protected override void SelectItem(ItemSO itemSO)
    {
        if (itemSO is null || _selectedItemSOList.Count >= _maxItemSelection) return;
        _selectedItemSOList.Add(itemSO);
        _menuUIHandler?.SelectItemUI(itemSO);
        var view = InventoryView;
        if (view is null) return;
        view.AddItemsInCapacityItems(_selectedItemSOList);
        if (_selectedItemSOList.Count >= _maxItemSelection) view.LockSelection();
    }

    /// <summary>Takes the first choice of the item out; the cells come back to life.</summary>
    public override void DeSelectItem(ItemSO itemSO)
    {
        base.DeSelectItem(itemSO);
        var view = InventoryView;
        if (view is null) return;
        if (_selectedItemSOList.Count == 0)
        {
            view.SetupCapacityItems(_maxItemSelection);
        }
        else
        {
            view.AddItemsInCapacityItems(_selectedItemSOList);
        }
        if (_menuSO is null) return;
        var filters = _menuSO._filterSOs;
        for (int i = 0; i < filters.Count; i++)
            if (filters[i] is not null) view.EnableItemSelection(_menuSO, filters[i]._filterType, true);
    }

    /// <summary>Handler of the slots' remove buttons (payload: the slot's <see cref="ItemSO"/>).</summary>
    public void RemoveSelectedItem(object itemSO)
    {
        if (itemSO is ItemSO item && _selectedItemSOList.Contains(item)) DeSelectItem(item);
    }

    /// <summary>A button: takes the last choice out.</summary>
    public void RemoveTopSelection()
    {
        if (_selectedItemSOList.Count > 0) DeSelectItem(_selectedItemSOList[^1]);
    }

    /// <summary>Hands the choice over (the pantry replaces the stack during the call), then closes the menu.</summary>
    public override void ConfirmSelection()
    {
        ItemSelectionDoneEvent?.Raise(_selectedItemSOList);
        _menuUIHandler?.ConfirmSelctionUI();
        _selectedItemSOList.Clear();
        HideTakeOrderPromptEvent?.Raise();
    }

    /// <summary>The close button: closes the menu without a choice; whatever the player carries stays in his hands.</summary>
    public void CloseMenu()
    {
        if (_menuUIHandler is null || !_menuUIHandler.PanelShown) return;
        _menuUIHandler.ConfirmSelctionUI();
        _selectedItemSOList.Clear();
        InventoryMenuClosedEvent?.Raise();
    }

    /// <summary>Tutorial: confirms on the player's behalf, with sound and a haptic pop.</summary>
    public void InventoryConfirmSelectionFromTutorial()
    {
        ConfirmSelection();
        PlaySFX?.Raise(SELECTION_DONE_SFX);
        VibratePop?.Raise();
    }
}
