using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// The order-taking menu's view: cells hidden while it waits for an order and shown when one arrives, the picked
/// items' checkmarks coloured by the judgement, and the tutorial pointers over a tab or a cell.
/// </summary>
public class OrderTakingUIHandler : MenuUIHandler
{
    /// <summary>A note shown while the menu waits for an order (optional).</summary>
    [SerializeField] internal GameObject? _waitingForOrderGO;

    public override void EnableMenuUI()
    {
        base.EnableMenuUI();
        ResetPageHandler();
    }

    public override void ReorganizeMenuUI()
    {
        base.ReorganizeMenuUI();
        ResetPageHandler();
    }

    /// <summary>No marks, and every checkmark back to the neutral colour.</summary>
    public override void ResetMenuUI()
    {
        base.ResetMenuUI();
        var cells = ItemCells;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i] is OrderTakingItemUI cell) cell.ColorCheckmark(SelectionType.DEFAULT);
    }

    protected override bool SizesPagesAtEndOfFrame => true;

    /// <summary>Every tab and item cell shown; the reset button comes on.</summary>
    public void ShowMenuItems()
    {
        ShowAll(true);
        if (_resetSelectionBtn is not null) _resetSelectionBtn.interactable = true;
        _waitingForOrderGO?.SetActive(false);
    }

    /// <summary>Every cell hidden, the reset button off, no pages and no page buttons (the menu waits for an order).</summary>
    public void HideMenuItems()
    {
        ShowAll(false);
        if (_resetSelectionBtn is not null) _resetSelectionBtn.interactable = false;
        _waitingForOrderGO?.SetActive(true);
        if (_filterNameText is not null) _filterNameText.text = "";
        _pageHandler?.CalculateWidthWithFilter(0);
        _pageHandler?.DisablePageButtons();
    }

    /// <summary>Colours the checkmark of the first cell showing <paramref name="itemSO"/>.</summary>
    public void ColorSelection(ItemSO itemSO, SelectionType selectionType)
    {
        if (FirstCellOf(itemSO) is OrderTakingItemUI cell) cell.ColorCheckmark(selectionType);
    }

    /// <summary>Tutorial: the pointer over the first tab showing <paramref name="filterSO"/>.</summary>
    public void ShowFilterSelectionPrompt(FilterSO filterSO)
    {
        if (FirstTabOf(filterSO) is OrderTakingItemUI tab) tab.ShowTutorialIndicator();
    }

    /// <summary>Handler, tutorial: the pointer over the first cell showing the item (payload: an <see cref="ItemSO"/>).</summary>
    public void ShowItemUnlockPrompt(object itemSO)
    {
        if (FirstCellOf(itemSO) is OrderTakingItemUI cell) cell.ShowTutorialIndicator();
    }

    private void ShowAll(bool show)
    {
        var tabs = FilterCells;
        for (int i = 0; i < tabs.Count; i++) tabs[i].EnableMenuItem(show);
        var cells = ItemCells;
        for (int i = 0; i < cells.Count; i++) cells[i].EnableMenuItem(show);
    }
}
