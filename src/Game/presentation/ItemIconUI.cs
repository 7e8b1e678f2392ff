using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// An item's icon with a coloured border. The order panel uses the border to tell whether the player noted the item
/// correctly. It holds no game state: its owner sets it.
/// </summary>
public class ItemIconUI : Component
{
    [SerializeField] protected internal Image? _iconImage;
    [SerializeField] internal Image? _itemBorder;
    [SerializeField] internal Color _correctItemBorderColor = Color.Hex(0x4CAF50);
    [SerializeField] internal Color _incorrectItemBorderColor = Color.Hex(0xE53935);

    /// <summary>The mark shown in place of an item that should be there but is not (a question mark); may be none.</summary>
    [SerializeField] internal GameObject? _missingMarkGO;

    private bool _warnedNoIcon;

    /// <summary>True while the icon stands for a missing item.</summary>
    public bool ShowsMissing => _missingMarkGO is { activeSelf: true };

    /// <summary>Shows <paramref name="icon"/>; the border takes the correct or the incorrect colour.</summary>
    public virtual void SetIcon(Sprite? icon, bool correctlyNoted)
    {
        ShowMissingMark(false);
        ShowIcon(icon);
        if (_iconImage is not null) _iconImage.enabled = true;
        if (_itemBorder is not null) _itemBorder.color = correctlyNoted ? _correctItemBorderColor : _incorrectItemBorderColor;
    }

    /// <summary>Stands for an item that is missing: no item's picture, the mark in its place, the incorrect border.</summary>
    public void SetMissing()
    {
        ShowIcon(null);
        if (_iconImage is not null) _iconImage.enabled = false;
        ShowMissingMark(true);
        if (_itemBorder is not null) _itemBorder.color = _incorrectItemBorderColor;
    }

    private void ShowMissingMark(bool shown)
    {
        if (_missingMarkGO is not null && _missingMarkGO.activeSelf != shown) _missingMarkGO.SetActive(shown);
    }

    /// <summary>Puts the sprite on the icon image (shared by the bordered and the border-less icon).</summary>
    protected void ShowIcon(Sprite? icon)
    {
        if (_iconImage is not null)
        {
            _iconImage.sprite = icon;
            return;
        }
        if (_warnedNoIcon) return;
        _warnedNoIcon = true;
        Log.Warning($"{GetType().Name} on '{name}' has no icon image; the item is not shown");
    }
}
