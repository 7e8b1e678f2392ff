using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// The menu on which the player notes what the arcade customer at the desk asked for. It waits empty (panel shown,
/// no cells) until the customer's order arrives (<see cref="ShowMenuItems"/>), then opens on its first tab; every
/// item picked is coloured at once as asked for or not; confirming sends the picked items as the noted order on
/// <see cref="OrderTakingDoneEvent"/>.
/// </summary>
public class OrderTakingMenuManager : MenuManager
{
    private const string SELECTION_DONE_SFX = "SelectionDone";

    /// <summary>Raised on confirmation with the picked items (the list itself; the receiver copies it).</summary>
    public ObjectEvent? OrderTakingDoneEvent;

    /// <summary>Raised on confirmation, after the above (hides the take-order prompt).</summary>
    public VoidEvent? HideTakeOrderPromptEvent;

    public StringEvent? PlaySFX;
    public VoidEvent? VibratePop;

    [NonSerialized] private List<ItemSO>? _currentCustomerOrderItemList;

    /// <summary>What the customer being served asked for; kept until the next order replaces it.</summary>
    public IReadOnlyList<ItemSO>? CurrentCustomerOrder => _currentCustomerOrderItemList;

    private OrderTakingUIHandler? OrderView => _menuUIHandler as OrderTakingUIHandler;

    /// <summary>Opens the panel empty, waiting for the next customer's order; the picks are left as they are.</summary>
    public override void EnableMenu(object? preSelectedItems)
    {
        _menuUIHandler?.EnableMenuUI();
        OrderView?.HideMenuItems();
    }

    /// <summary>Handler of the customer's order (payload: its list of <see cref="ItemSO"/>): every cell shown, the first tab open.</summary>
    public void ShowMenuItems(object orderItemSOList)
    {
        _currentCustomerOrderItemList = orderItemSOList as List<ItemSO>;
        OrderView?.ShowMenuItems();
        base.EnableMenu(null);
    }

    /// <summary>Picks the item and colours it: correct when the customer asked for it, else incorrect.</summary>
    protected override void SelectItem(ItemSO itemSO)
    {
        base.SelectItem(itemSO);
        bool asked = _currentCustomerOrderItemList is not null && Contains(_currentCustomerOrderItemList, itemSO);
        OrderView?.ColorSelection(itemSO, asked ? SelectionType.CORRECT : SelectionType.INCORRECT);
    }

    public override void DeSelectItem(ItemSO itemSO)
    {
        base.DeSelectItem(itemSO);
        OrderView?.ColorSelection(itemSO, SelectionType.DEFAULT);
    }

    /// <summary>Closes the menu and sends the picked items as the noted order.</summary>
    public override void ConfirmSelection()
    {
        _menuUIHandler?.ConfirmSelctionUI();
        OrderTakingDoneEvent?.Raise(_selectedItemSOList);
        HideTakeOrderPromptEvent?.Raise();
    }

    /// <summary>Tutorial: points at the first tab that holds the item (payload: an <see cref="ItemSO"/>).</summary>
    public void ShowFilterSelectionPrompt(object itemSO)
    {
        if (itemSO is not ItemSO item || _menuSO is null) return;
        var filters = _menuSO._filterSOs;
        for (int i = 0; i < filters.Count; i++)
        {
            var list = filters[i]?._filterItemSOList;
            if (list is null || !Contains(list, item)) continue;
            OrderView?.ShowFilterSelectionPrompt(filters[i]);
            return;
        }
    }

    /// <summary>Tutorial: confirms on the player's behalf, with sound and a haptic pop.</summary>
    public void ConfirmSelectionFromTutorial()
    {
        ConfirmSelection();
        PlaySFX?.Raise(SELECTION_DONE_SFX);
        VibratePop?.Raise();
    }

    private static bool Contains(List<ItemSO> list, ItemSO item)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return true;
        return false;
    }
}
