using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// One cell of a menu: a filter tab or an item. An item cell shows the item's icon, name, reward and, while the
/// item is locked, an overlay with its unlock price whose button is live only while the coins suffice. Its select
/// and deselect buttons reach the menu; the checkmark shows the item is picked. A tab cell shows the filter's icon,
/// swapped for its disabled icon while another tab is chosen.
/// Lifecycle: the menu pool sets the cell up once (<see cref="SetMenuItem(ItemSO, MenuManager)"/>); each time the
/// cell is shown it reads the item's reward again and the coin balance from the store, and the balance channel keeps
/// it up to date meanwhile.
/// </summary>
public class MenuItemUI : Component
{
    [SerializeField] protected internal Image? _itemImage;
    [SerializeField] protected internal Image? _itemDisabledImage;
    [SerializeField] protected internal Text? _itemName;
    [SerializeField] protected internal Text? _itemUnlockCost;
    [SerializeField] protected internal Text? _itemRewardCost;
    [SerializeField] internal GameObject? _checkmarkGO;
    [SerializeField] protected internal GameObject? _unlockPanelGO;
    [SerializeField] internal Button? _deselectButton;
    [SerializeField] internal Button? _selectButton;
    [SerializeField] protected internal Button? _unlockButton;

    /// <summary>Raised with the price when the item is unlocked.</summary>
    public FloatEvent? DeductCoinsEvent;

    /// <summary>Raised with the item when it is unlocked.</summary>
    public ObjectEvent? UnlockIngredientEvent;

    [SerializeField] internal Image? _coinsImage;
    [SerializeField] internal Sprite? _coinsActive;
    [SerializeField] internal Sprite? _coinsDeactive;
    [SerializeField] internal Sprite? _unlockBtnActive;
    [SerializeField] internal Sprite? _unlockBtnDeactive;

    /// <summary>Whether the cell shows an item or a filter (set in the cell template).</summary>
    public MenuObjectType _menuType;

    [NonSerialized] protected float _unlockCost;
    [NonSerialized] protected MenuManager? _menuUI;
    [NonSerialized] protected object? _selectedItem;

    /// <summary>The <see cref="ItemSO"/> or <see cref="FilterSO"/> shown.</summary>
    public object? SelectedItem => _selectedItem;

    /// <summary>The item shown, or none for a tab.</summary>
    public ItemSO? Item => _selectedItem as ItemSO;

    /// <summary>The filter shown, or none for an item.</summary>
    public FilterSO? Filter => _selectedItem as FilterSO;

    public MenuManager? Menu => _menuUI;

    /// <summary>True while the checkmark is shown.</summary>
    public bool Checked => _checkmarkGO is { activeSelf: true };

    /// <summary>True while the unlock overlay is shown.</summary>
    public bool UnlockPanelShown => _unlockPanelGO is { activeSelf: true };

    protected override void OnEnable()
    {
        ShowReward();
        CoinsUpdated(Settings.GetFloat(StoreKeys.COINS, 0f));
    }

    // The reward as it is now: the item upgrades raise it after the cells were set up (at the start of a restaurant,
    // and whenever a card is bought), so every showing of the cell reads it again.
    private void ShowReward()
    {
        if (_selectedItem is ItemSO item && _itemRewardCost is not null) _itemRewardCost.text = NumberFormatting.FormatKept(item.rewardCost, "+");
    }

    // ----- set-up -----

    /// <summary>Shows <paramref name="itemSO"/> in this cell for <paramref name="menuUI"/>.</summary>
    public virtual void SetMenuItem(ItemSO itemSO, MenuManager menuUI)
    {
        _menuUI = menuUI;
        _selectedItem = itemSO;
        if (itemSO is null) return;
        if (_itemImage is not null) _itemImage.sprite = itemSO.itemIcon;
        if (_itemName is not null) _itemName.text = itemSO.itemName;
        _unlockCost = itemSO.unlockCost;
        if (_itemUnlockCost is not null) _itemUnlockCost.text = NumberFormatting.FormatKept(itemSO.unlockCost);
        ShowReward();
        if (!itemSO.itemUnlocked) _unlockPanelGO?.SetActive(true);
    }

    /// <summary>Shows <paramref name="filterSO"/> as a tab of <paramref name="menuUI"/>.</summary>
    public virtual void SetMenuItem(FilterSO filterSO, MenuManager menuUI)
    {
        _menuUI = menuUI;
        _selectedItem = filterSO;
        if (filterSO is null) return;
        if (_itemImage is not null) _itemImage.sprite = filterSO._filterEnableIcon;
        if (_itemDisabledImage is not null)
        {
            _itemDisabledImage.sprite = filterSO._filterDisableIcon;
            _itemDisabledImage.enabled = false;
        }
        if (_itemName is not null) _itemName.text = filterSO._filterName;
        if (_deselectButton is not null) _deselectButton.interactable = false;
    }

    // ----- buttons -----

    /// <summary>The select button: the menu takes the item or switches to the tab.</summary>
    public virtual void Select() => _menuUI?.MenuObjectSelected(_selectedItem!);

    /// <summary>The deselect button of an item cell.</summary>
    public void DeSelect()
    {
        if (_selectedItem is ItemSO item) _menuUI?.DeSelectItem(item);
    }

    /// <summary>Marks the cell picked (checkmark, deselect button) or not (select button); a tab swaps its icons.</summary>
    public virtual void SelectButtonUI(bool select)
    {
        EnableCheckmark(select);
        if (_selectButton is not null)
        {
            _selectButton.interactable = true;
            if (_selectButton.gameObject.activeSelf == select) _selectButton.gameObject.SetActive(!select);
        }
        if (_deselectButton is not null)
        {
            _deselectButton.interactable = true;
            if (_deselectButton.gameObject.activeSelf != select) _deselectButton.gameObject.SetActive(select);
        }
        if (_menuType != MenuObjectType.FILTER) return;
        if (_itemImage is not null) _itemImage.enabled = select;
        if (_itemDisabledImage is not null) _itemDisabledImage.enabled = !select;
    }

    /// <summary>
    /// The unlock button: pays the price, unlocks the item and tells the order generator. Tabs and unlocked items
    /// do nothing; the button is only live while the coins suffice.
    /// </summary>
    public virtual void UnlockItem()
    {
        if (_selectedItem is not ItemSO item || item.itemUnlocked) return;
        DeductCoinsEvent?.Raise(_unlockCost);
        item.itemUnlocked = true;
        _unlockPanelGO?.SetActive(false);
        UnlockIngredientEvent?.Raise(item);
    }

    /// <summary>
    /// Handler of the coin balance: a locked item shows its overlay, with the unlock button live and the coin lit
    /// only while <paramref name="coins"/> reach the price; an unlocked item hides it. Tabs ignore the balance.
    /// </summary>
    public virtual void CoinsUpdated(float coins)
    {
        if (_selectedItem is not ItemSO item) return;
        if (item.itemUnlocked)
        {
            _unlockPanelGO?.SetActive(false);
            return;
        }
        _unlockPanelGO?.SetActive(true);
        bool affordable = coins >= _unlockCost;
        if (_unlockButton is not null)
        {
            _unlockButton.interactable = affordable;
            if (_unlockButton.targetGraphic is Image image)
            {
                var sprite = affordable ? _unlockBtnActive : _unlockBtnDeactive;
                if (sprite is not null) image.sprite = sprite;
            }
        }
        if (_coinsImage is not null)
        {
            var sprite = affordable ? _coinsActive : _coinsDeactive;
            if (sprite is not null) _coinsImage.sprite = sprite;
        }
    }

    // ----- parts -----

    public void EnableMenuItem(bool enable)
    {
        if (gameObject.activeSelf != enable) gameObject.SetActive(enable);
    }

    /// <summary>Shows or hides the cell's icon.</summary>
    public void DisableMenuItemImage(bool enable)
    {
        if (_itemImage is not null) _itemImage.enabled = enable;
    }

    public void EnableCheckmark(bool enable)
    {
        if (_checkmarkGO is not null && _checkmarkGO.activeSelf != enable) _checkmarkGO.SetActive(enable);
    }

    /// <summary>Kept for the menus' protocol; the buttons follow <see cref="SelectButtonUI"/>.</summary>
    public void EnableSelectionButtons(bool enable) { }

    /// <summary>Hides the name label (tabs show only their icon).</summary>
    public void DisableText()
    {
        if (_itemName is not null && _itemName.gameObject.activeSelf) _itemName.gameObject.SetActive(false);
    }
}
