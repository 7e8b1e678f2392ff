using System.Numerics;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Where a UI rectangle sits inside its parent, in reference pixels of the 540 x 960 screen (y grows downwards):
/// the parent's <see cref="Anchor"/> point (0..1; (0,0) top-left, (1,1) bottom-right), the offset of the rectangle's
/// pivot from it, its size, and its pivot (0..1 of the rectangle; by default the anchor point itself, so a rectangle
/// anchored top-right hangs from its own top-right corner).
/// <para>
/// The named helpers take the distance from the edges they name, counted inwards: <c>TopRight(16, 16, 96, 96)</c>
/// keeps a 16-pixel margin from the top and the right edge, <c>BottomCenter(28, 230, 72)</c> stands 28 pixels above
/// the bottom. A negative margin reaches out over the edge. <see cref="Moved"/> shifts by screen direction instead
/// (positive x right, positive y down), <see cref="WithPivot"/> changes the point the rectangle hangs from.
/// </para>
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Position, Vector2 Size, Vector2? Pivot = null)
{
    /// <summary>The pivot the rectangle gets: the given one, or the anchor point.</summary>
    public Vector2 PivotOrAnchor => Pivot ?? Anchor;

    /// <summary>Any anchor point with the offset given in screen directions (positive x right, positive y down).</summary>
    public static Place At(float anchorX, float anchorY, float x, float y, float width, float height) =>
        new(new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));

    public static Place TopLeft(float left, float top, float width, float height) => At(0f, 0f, left, top, width, height);
    public static Place TopCenter(float top, float width, float height) => At(0.5f, 0f, 0f, top, width, height);
    public static Place TopRight(float right, float top, float width, float height) => At(1f, 0f, -right, top, width, height);
    public static Place MiddleLeft(float left, float width, float height) => At(0f, 0.5f, left, 0f, width, height);
    public static Place Center(float width, float height) => At(0.5f, 0.5f, 0f, 0f, width, height);
    public static Place Center(float size) => Center(size, size);
    public static Place MiddleRight(float right, float width, float height) => At(1f, 0.5f, -right, 0f, width, height);
    public static Place BottomLeft(float left, float bottom, float width, float height) => At(0f, 1f, left, -bottom, width, height);
    public static Place BottomCenter(float bottom, float width, float height) => At(0.5f, 1f, 0f, -bottom, width, height);
    public static Place BottomRight(float right, float bottom, float width, float height) => At(1f, 1f, -right, -bottom, width, height);

    /// <summary>The same place shifted by (<paramref name="dx"/>, <paramref name="dy"/>): positive x right, positive y down.</summary>
    public Place Moved(float dx, float dy) => this with { Position = Position + new Vector2(dx, dy) };

    /// <summary>The same anchor and offset, the rectangle hanging from another point of itself (0.5, 0.5: its middle).</summary>
    public Place WithPivot(float x, float y) => this with { Pivot = new Vector2(x, y) };

    /// <summary>Writes this place into a rectangle.</summary>
    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = Anchor;
        rt.anchorMax = Anchor;
        rt.pivot = PivotOrAnchor;
        rt.anchoredPosition = Position;
        rt.sizeDelta = Size;
    }
}
