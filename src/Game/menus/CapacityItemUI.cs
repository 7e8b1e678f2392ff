using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// One slot of the inventory menu's row of what the player will carry: locked beyond his capacity, empty, or
/// showing a chosen item with a button that takes it out of the choice again.
/// </summary>
public class CapacityItemUI : Component
{
    [SerializeField] internal Image? _bgImage;
    [SerializeField] internal Image? _itemImage;
    [SerializeField] internal Sprite? _lockedBG;
    [SerializeField] internal Sprite? _emptyBG;
    [SerializeField] internal Sprite? _filledBG;
    [SerializeField] internal GameObject? _removeButtonGO;

    /// <summary>Raised by the remove button with the slot's item.</summary>
    public ObjectEvent? RemoveSelectedItemEvent;

    [NonSerialized] private CapacityItemState _state;
    [NonSerialized] private ItemSO? _storedItemSO;

    public CapacityItemState GetState() => _state;

    /// <summary>The slot shows an item that stays in the hands whatever is chosen.</summary>
    public bool ShowsKeptItem { get; private set; }

    /// <summary>The item last shown (kept when the slot is reset).</summary>
    public ItemSO? StoredItem => _storedItemSO;

    /// <summary>Shows the slot locked, empty or filled; the icon is switched off in every case.</summary>
    public void SetupCapacityItem(CapacityItemState state)
    {
        _state = state;
        ShowsKeptItem = false;
        SetBackground(state switch
        {
            CapacityItemState.FILLED => _filledBG,
            CapacityItemState.EMPTY => _emptyBG,
            _ => _lockedBG,
        });
        SetRemoveButton(state == CapacityItemState.FILLED);
        if (_itemImage is not null) _itemImage.enabled = false;
    }

    /// <summary>Shows <paramref name="itemSO"/> in the slot, with its remove button.</summary>
    public void AddItem(ItemSO itemSO)
    {
        _storedItemSO = itemSO;
        _state = CapacityItemState.FILLED;
        ShowsKeptItem = false;
        SetBackground(_filledBG);
        SetRemoveButton(true);
        if (_itemImage is null) return;
        _itemImage.sprite = itemSO?.itemIcon;
        _itemImage.enabled = true;
    }

    /// <summary>
    /// Shows <paramref name="itemSO"/> as staying in the hands whatever is chosen (the pantry cannot take it back):
    /// its icon on the locked background, without a remove button; the choice never fills the slot.
    /// </summary>
    public void ShowKeptItem(ItemSO itemSO)
    {
        _storedItemSO = itemSO;
        _state = CapacityItemState.LOCKED;
        ShowsKeptItem = true;
        SetBackground(_lockedBG);
        SetRemoveButton(false);
        if (_itemImage is null) return;
        _itemImage.sprite = itemSO?.itemIcon;
        _itemImage.enabled = true;
    }

    /// <summary>The remove button: asks the menu to take the slot's item out of the choice.</summary>
    public void RemoveItem()
    {
        if (_storedItemSO is not null) RemoveSelectedItemEvent?.Raise(_storedItemSO);
    }

    private void SetBackground(Sprite? sprite)
    {
        if (_bgImage is not null && sprite is not null) _bgImage.sprite = sprite;
    }

    private void SetRemoveButton(bool shown)
    {
        if (_removeButtonGO is not null && _removeButtonGO.activeSelf != shown) _removeButtonGO.SetActive(shown);
    }
}
