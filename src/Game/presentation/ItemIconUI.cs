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

    private bool _warnedNoIcon;

    /// <summary>Shows <paramref name="icon"/>; the border takes the correct or the incorrect colour.</summary>
    public virtual void SetIcon(Sprite? icon, bool correctlyNoted)
    {
        ShowIcon(icon);
        if (_itemBorder is not null) _itemBorder.color = correctlyNoted ? _correctItemBorderColor : _incorrectItemBorderColor;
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
