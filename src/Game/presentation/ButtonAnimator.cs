using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Flashes a button's pressed look: bind <see cref="ButtonClicked"/> to the button's click and the button's image
/// shows the clicked sprite for a tenth of a second, then the original one again.
/// </summary>
public class ButtonAnimator : Component
{
    private const float PRESSED_SECONDS = 0.1f;
    private static readonly WaitForSeconds s_pressedSeconds = new(PRESSED_SECONDS);

    [SerializeField] internal Sprite? _originalIcon;
    [SerializeField] internal Sprite? _clickedIcon;
    [SerializeField] internal Image? _buttonImage;

    private Routine? _flash;

    /// <summary>Handler of the button's click: shows the pressed sprite for 0.1 seconds.</summary>
    public void ButtonClicked()
    {
        // A quick second press restarts the flash, so the original sprite always comes back 0.1 s after the last one.
        StopCoroutine(_flash);
        _flash = StartCoroutine(Flash());
    }

    private IEnumerator Flash()
    {
        if (_buttonImage is not null) _buttonImage.sprite = _clickedIcon;
        yield return s_pressedSeconds;
        if (_buttonImage is not null) _buttonImage.sprite = _originalIcon;
    }
}
