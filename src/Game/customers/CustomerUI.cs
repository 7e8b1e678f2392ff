using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Customers;

/// <summary>The order bubble over a passive customer's head: shown with the ordered dish's icon while it waits.</summary>
public class CustomerUI : Component
{
    /// <summary>The bubble (typically a small world-space canvas above the head).</summary>
    [SerializeField] internal GameObject? _generatedOrderUI;

    /// <summary>The image in the bubble that shows the dish.</summary>
    [SerializeField] internal Image? _orderIconImage;

    public bool OrderUIShown => _generatedOrderUI is not null && _generatedOrderUI.activeSelf;

    public void ToggleOrderUI(bool enable) => _generatedOrderUI?.SetActive(enable);

    public void SetOrderIcon(Sprite? icon)
    {
        if (_orderIconImage is not null) _orderIconImage.sprite = icon;
    }
}
