namespace BistroBloom.Engine.Rendering;

/// <summary>
/// The scene's sun: light of <see cref="color"/> × <see cref="intensity"/> travelling along the transform's forward
/// axis, plus a flat <see cref="ambientColor"/> that keeps the unlit sides readable. The first enabled light in
/// hierarchy order is used; without one the renderer uses a soft default from above.
/// </summary>
public sealed class DirectionalLight : Scenes.Component
{
    public Color color = new(255, 244, 228);
    public float intensity = 1f;
    public Color ambientColor = new(112, 118, 140);
}
