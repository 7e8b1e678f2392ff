using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Picks how a canvas fits the screen, once before the first frame: screens taller than 16:9 (portrait) match
/// the reference width, so nothing is cut at the sides; wider ones, such as tablets, match the reference height.
/// Sits on a canvas with a <see cref="CanvasScaler"/>.
/// </summary>
public class CanvasPixelScaler : Component
{
    private const float TALL_SCREEN_RATIO = 16f / 9f;
    private const float MATCH_WIDTH = 0f;
    private const float MATCH_HEIGHT = 1f;

    protected override void Start()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Log.Warning($"{nameof(CanvasPixelScaler)} on '{name}': no canvas scaler to set");
            return;
        }
        scaler.matchWidthOrHeight = MatchFor(Host.Input.ScreenSize.X, Host.Input.ScreenSize.Y);
    }

    /// <summary>0 (match width) when height / width, rounded to 2 decimals (halves to even), exceeds 16:9; else 1.</summary>
    public static float MatchFor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f) return MATCH_WIDTH;
        float ratio = (float)Math.Round(screenHeight / (double)screenWidth, 2, MidpointRounding.ToEven);
        return ratio > TALL_SCREEN_RATIO ? MATCH_WIDTH : MATCH_HEIGHT;
    }
}
