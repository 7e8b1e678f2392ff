using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Menus;

/// <summary>
/// A cell of the order-taking menu: its checkmark takes the judgement's colour, the chosen tab is drawn larger
/// than the others, a locked tab cannot be chosen, and the tutorial can point at it or pick it.
/// </summary>
public class OrderTakingItemUI : MenuItemUI
{
    private const string ITEM_SELECTION_SFX = "ItemSelection";
    private const float SELECTED_TAB_SCALE = 1.5f;
    private const float SELECTED_TAB_WIDTH = 200f;
    private const float TAB_WIDTH = 132f;

    [SerializeField] internal Image? _checkmarkImage;
    [SerializeField] internal Color _defaultSelectionColor = Color.White;
    [SerializeField] internal Color _correctSelectionColor = Color.Hex(0x5DBB63);
    [SerializeField] internal Color _incorrectSelectionColor = Color.Hex(0xE2473B);
    [SerializeField] internal TutorialIndicator? _tutorialIndicator;

    /// <summary>Raised when the player picks (not a locked tab) or unlocks through this cell.</summary>
    public VoidEvent? HideItemSelectionPromptEvent;

    public StringEvent? PlaySFX;
    public VoidEvent? VibratePop;

    [NonSerialized] private SelectionType _selection;

    /// <summary>The colour the checkmark shows now.</summary>
    public SelectionType Selection => _selection;

    public override void Select()
    {
        if (_selectedItem is FilterSO { _locked: true }) return;
        base.Select();
        HideItemSelectionPromptEvent?.Raise();
    }

    /// <summary>The framework's marks; a tab is also drawn 1.5 times as large (and laid out wider) while chosen.</summary>
    public override void SelectButtonUI(bool select)
    {
        base.SelectButtonUI(select);
        if (_menuType != MenuObjectType.FILTER) return;
        if (select) HideTutorialIndicator();
        float scale = select ? SELECTED_TAB_SCALE : 1f;
        transform.localScale = new Vector3(scale, scale, scale);
        var layout = GetComponent<LayoutElement>();
        if (layout is not null) layout.minWidth = select ? SELECTED_TAB_WIDTH : TAB_WIDTH;
    }

    public override void UnlockItem()
    {
        base.UnlockItem();
        HideTutorialIndicator();
        HideItemSelectionPromptEvent?.Raise();
    }

    public void ColorCheckmark(SelectionType selectionType)
    {
        _selection = selectionType;
        if (_checkmarkImage is null) return;
        _checkmarkImage.color = selectionType switch
        {
            SelectionType.CORRECT => _correctSelectionColor,
            SelectionType.INCORRECT => _incorrectSelectionColor,
            _ => _defaultSelectionColor,
        };
    }

    /// <summary>Shows the tutorial pointer over this cell, pulsing.</summary>
    public void ShowTutorialIndicator()
    {
        if (_tutorialIndicator is null) return;
        _tutorialIndicator.gameObject.SetActive(true);
        _tutorialIndicator.AnimateIndicator();
    }

    /// <summary>Handler, tutorial: picks this cell's item when it is the one asked for.</summary>
    // The handler's parameter keeps the name it is known by.
#pragma warning disable IDE1006
    public void SelectItemFromTutorial(object ItemSO) => SelectFromTutorial(ItemSO);
#pragma warning restore IDE1006

    /// <summary>Handler, tutorial: chooses this tab when it is the one asked for.</summary>
    public void SelectFilterFromTutorial(object filteSO) => SelectFromTutorial(filteSO);

    /// <summary>Handler, tutorial: unlocks this cell's item when it is the one asked for.</summary>
    public void UnlockItemFromTutorial(object itemSO)
    {
        if (_selectedItem is null || !ReferenceEquals(_selectedItem, itemSO)) return;
        UnlockItem();
        VibratePop?.Raise();
    }

    private void SelectFromTutorial(object shown)
    {
        if (_selectedItem is null || !ReferenceEquals(_selectedItem, shown)) return;
        Select();
        PlaySFX?.Raise(ITEM_SELECTION_SFX);
        VibratePop?.Raise();
    }

    private void HideTutorialIndicator()
    {
        if (_tutorialIndicator is not null && _tutorialIndicator.gameObject.activeSelf) _tutorialIndicator.gameObject.SetActive(false);
    }
}
