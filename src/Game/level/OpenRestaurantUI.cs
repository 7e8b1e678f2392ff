using System.Collections;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Level;

/// <summary>
/// The opening screen of a closed restaurant. Its open button also calls <see cref="Restaurant.OpenBtnClicked"/>,
/// which does the opening; this component only closes the screen, a moment later so the press is seen.
/// </summary>
public class OpenRestaurantUI : Component
{
    private const float CLOSE_DELAY = 0.1f;

    /// <summary>Raised with false to close the opening screen (the restaurant raises it with true to show it).</summary>
    public BoolEvent? EnableOpenRestaurantUIEvent;

    /// <summary>Handler of the open button: closes the opening screen after 0.1 seconds.</summary>
    public void OpenRestaurant() => StartCoroutine(CloseAfterDelay());

    private IEnumerator CloseAfterDelay()
    {
        yield return new WaitForSeconds(CLOSE_DELAY);
        EnableOpenRestaurantUIEvent?.Raise(false);
    }
}
