using System.Numerics;

namespace BistroBloom.Engine.Rendering;

/// <summary>
/// A short text floating at a point of the 3D scene (a name tag, a price): drawn on top of the shapes, centred on
/// the projected point, at a fixed pixel size. Hidden when the point is behind the camera.
/// </summary>
public sealed class WorldLabel : Scenes.Component
{
    public string text = "";
    public Color color = Color.White;

    /// <summary>Height of the letters in screen pixels.</summary>
    public float fontSize = 22f;

    /// <summary>Where the label hangs relative to the object's origin, in local units.</summary>
    public Vector3 offset;

    /// <summary>A dark outline keeps the text legible over any background.</summary>
    public bool outline = true;

    public bool visible = true;
}
