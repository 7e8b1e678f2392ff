using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (0..1 of the parent),
/// a pivot (0..1 of itself), an offset of the pivot from the anchor point and a size added to the anchors' span.
/// Units are reference pixels of the canvas; y grows downwards on screen (0,0 is the top-left corner).
/// </summary>
public class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Anchors to the whole parent, no offset.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }
}
