using System.Numerics;
using BistroBloom.Engine.Rendering;

namespace BistroBloom.Engine.UI;

/// <summary>
/// One graphic to paint, in screen pixels, as <see cref="UiEventSystem.CollectDrawList"/> lists them in draw order
/// (first = bottom). Paint <see cref="Rect"/> turned by <see cref="Rotation"/> about its centre, in
/// <see cref="Color"/>, cut to <see cref="ClipRect"/> when <see cref="Clipped"/>.
/// <list type="bullet">
/// <item>Image (<see cref="Image"/> not null): its sprite (a plain rectangle when null). A horizontal or vertical fill
/// shows only <see cref="FillRect"/>; a radial one uses the image's fillAmount, fillOrigin and fillClockwise.</item>
/// <item>Text (<see cref="Text"/> not null): the lines of <see cref="TextLayout"/>; a line starts at
/// Rect.X + line.X × Scale.X, Rect.Y + line.Y × Scale.Y, at font size layout.FontSize × Scale.Y, bold when text.bold,
/// with the text's outline and shadow (effectDistance × Scale) in its effect colours.</item>
/// </list>
/// </summary>
public struct UiDrawItem
{
    public Graphic Graphic;
    public Canvas Canvas;

    /// <summary>The painted rectangle before rotation, centred on the element's centre on screen.</summary>
    public UiRect Rect;

    /// <summary>Degrees, clockwise on screen, about the centre of <see cref="Rect"/>.</summary>
    public float Rotation;

    /// <summary>Final colour: the graphic's colour, times the selectable tint, times the canvas-group alpha.</summary>
    public Color Color;

    /// <summary>True when the graphic lies inside a <see cref="RectMask2D"/>: paint only inside <see cref="ClipRect"/>.</summary>
    public bool Clipped;

    public UiRect ClipRect;

    /// <summary>Screen pixels per reference pixel along x and y (font sizes, outline widths).</summary>
    public Vector2 Scale;

    /// <summary>The visible part of a horizontally or vertically filled image; <see cref="Rect"/> otherwise.</summary>
    public UiRect FillRect;

    /// <summary>The laid-out lines of a text item; null for images.</summary>
    public TextLayout? TextLayout;

    public readonly Image? Image => Graphic as Image;
    public readonly Text? Text => Graphic as Text;
}
