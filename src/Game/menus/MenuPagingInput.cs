using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Menus;

/// <summary>
/// The desktop's ways of paging a menu, on top of the touch ones: the mouse wheel over the item area (away from
/// the player: the previous page, towards: the next), the Left and Right keys, Enter to confirm while the
/// confirm button is live, and the back key (Escape) to press the menu's close button when it has one. It sits in
/// the menu's panel, so it only listens while the menu is open.
/// </summary>
public class MenuPagingInput : Component, IScrollHandler
{
    [SerializeField] internal MenuManager? _menu;

    /// <summary>The menu's close button, pressed by the back key; none for a menu that cannot be left.</summary>
    [SerializeField] internal Button? _closeButton;

    public void OnScroll(PointerEventData eventData)
    {
        if (_menu is null) return;
        float wheel = eventData.scrollDelta.Y;
        if (wheel > 0f) _menu.SwipeLeft();
        else if (wheel < 0f) _menu.SwipeRight();
    }

    protected override void Update()
    {
        if (_menu is null) return;
        var input = Host.Input;
        // One page per key press, however long the key is held.
        if (input.SidewaysKeyPressed > 0) _menu.SwipeRight();
        else if (input.SidewaysKeyPressed < 0) _menu.SwipeLeft();
        if (input.BackKeyPressed && _closeButton is not null && _closeButton.gameObject.activeInHierarchy && _closeButton.IsInteractable())
        {
            _closeButton.Press();
            return;
        }
        if (!input.ConfirmKeyPressed) return;
        var confirm = _menu.View?.ConfirmButton;
        if (confirm is not null && confirm.gameObject.activeInHierarchy && confirm.IsInteractable()) confirm.Press();
    }
}
