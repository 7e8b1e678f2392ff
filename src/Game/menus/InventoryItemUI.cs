using BistroBloom.Engine.Assets;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// A cell of the pantry's menu. An item cell keeps its look when picked (the same item can be picked again; the
/// capacity slots show the choice), and shows its lock overlay exactly while the item is locked. Tabs show their
/// names. The tutorial can pick a cell or a tab.
/// </summary>
public class InventoryItemUI : MenuItemUI
{
    private const string ITEM_SELECTION_SFX = "ItemSelection";

    public StringEvent? PlaySFX;
    public VoidEvent? VibratePop;
    public VoidEvent? HideItemSelectionInventoryPromptEvent;

    /// <summary>Shown again: the reward is written anew, since reward upgrades may have changed it meanwhile.</summary>
    protected override void OnEnable()
    {
        if (_selectedItem is ItemSO item && _itemRewardCost is not null) _itemRewardCost.text = NumberFormatting.FormatKept(item.rewardCost, "+");
        base.OnEnable();
    }

    public override void SetMenuItem(FilterSO filterSO, MenuManager menuUI)
    {
        base.SetMenuItem(filterSO, menuUI);
        if (_itemName is not null && !_itemName.gameObject.activeSelf) _itemName.gameObject.SetActive(true);
    }

    /// <summary>As the framework's; the lock overlay then follows <see cref="CoinsUpdated"/> (shown exactly while locked).</summary>
    public override void SetMenuItem(ItemSO itemSO, MenuManager menuUI)
    {
        base.SetMenuItem(itemSO, menuUI);
        CoinsUpdated(0f);
    }

    /// <summary>An item cell shows its lock overlay exactly while its item is locked; tabs ignore the balance.</summary>
    public override void CoinsUpdated(float coins)
    {
        if (_selectedItem is not ItemSO item) return;
        bool locked = !item.itemUnlocked;
        if (_unlockPanelGO is not null && _unlockPanelGO.activeSelf != locked) _unlockPanelGO.SetActive(locked);
    }

    public override void Select()
    {
        Log.Info("Select");
        base.Select();
        HideItemSelectionInventoryPromptEvent?.Raise();
    }

    /// <summary>Tabs show which one is chosen; item cells keep their look, ready to be picked again.</summary>
    public override void SelectButtonUI(bool select)
    {
        if (_menuType == MenuObjectType.FILTER) base.SelectButtonUI(select);
    }

    /// <summary>Tutorial handler (payload: an <see cref="ItemSO"/>): picks this cell's item unless it is chosen already.</summary>
    public void SelectItemSOInventoryFromTutorial(object itemSO)
    {
        if (!ReferenceEquals(itemSO, _selectedItem) || _selectedItem is not ItemSO item) return;
        if (_menuUI is not null && _menuUI._selectedItemSOList.Contains(item)) return;
        Log.Info("Selecting item in inventory from tutorial listener " + name);
        Select();
        PlaySFX?.Raise(ITEM_SELECTION_SFX);
        VibratePop?.Raise();
    }

    /// <summary>Tutorial handler (payload: a <see cref="FilterSO"/>): switches to this tab.</summary>
    public void SelectFilterSOInventoryFromTutorial(object filterSO)
    {
        if (!ReferenceEquals(filterSO, _selectedItem) || filterSO is not FilterSO) return;
        Select();
        PlaySFX?.Raise(ITEM_SELECTION_SFX);
        VibratePop?.Raise();
    }
}
