using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>
/// Something drawn on a canvas: an <see cref="Image"/> or a <see cref="Text"/>. It fills its object's rectangle.
/// Only enabled graphics on active objects are drawn and hit; a graphic with <see cref="raycastTarget"/> catches the
/// pointer (even when fully transparent), and the topmost one under the pointer receives the pointer notifications.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    // Colour multiplier of a selectable's state (normal, pressed, disabled ...) and the selectable that shows its
    // state here; run time only. The tint is read from the selectable when the colour is asked for, so a change of
    // its state (interactable, a canvas group above) shows without a per-frame refresh.
    private Color _tint = Color.White;
    private Selectable? _tintSource;

    /// <summary>The selectable <paramref name="source"/> shows its state on this graphic (white and none: no state shown).</summary>
    internal void SetTint(Color tint, Selectable? source)
    {
        _tint = tint;
        _tintSource = source;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The colour with the selectable tint applied (the canvas-group alpha comes on top when drawing).</summary>
    public Color tintedColor =>
        UiColors.Multiply(color, _tintSource is { isActiveAndEnabled: true } s && s.TargetGraphic == this ? s.CurrentTint : _tint);

    /// <summary>The part of the element's rectangle that is painted (an image keeping its aspect paints less).</summary>
    internal virtual UiRect PaintedRect(UiRect localRect) => localRect;

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Log.Warning($"{GetType().Name} on '{name}' is not on a UI object (create it with CreateUIObject / CreateUIChild); it is not drawn");
    }

    protected override void OnDisable() => SetTint(Color.White, null);
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Only a part shown, by <see cref="Image.fillAmount"/> and <see cref="Image.fillMethod"/>.</summary>
    Filled = 1,
}

/// <summary>Direction of a filled image.</summary>
public enum FillMethod
{
    /// <summary>Grows from the left (fillOrigin 0) or the right (1).</summary>
    Horizontal = 0,
    /// <summary>Grows from the bottom (fillOrigin 0) or the top (1).</summary>
    Vertical = 1,
    /// <summary>A pie growing around the centre from the bottom (fillOrigin 0), right (1), top (2) or left (3).</summary>
    Radial360 = 2,
}

/// <summary>
/// A sprite (or a plain rectangle of <see cref="Graphic.color"/> without one). A filled image shows
/// <see cref="fillAmount"/> (0..1) of itself; progress bars and timers use it. With <see cref="preserveAspect"/> the
/// sprite keeps its square shape, centred in the rectangle.
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public int fillOrigin;

    /// <summary>Radial fills grow clockwise (as seen on screen) when set.</summary>
    public bool fillClockwise = true;

    public bool preserveAspect;

    // Sprites are drawn shapes without a native size: keeping the aspect means keeping them square.
    private const float SpriteAspect = 1f;

    /// <summary>The fill amount clamped to 0..1; a simple image is always whole.</summary>
    public float EffectiveFill => type == ImageType.Filled ? MathUtil.Clamp01(float.IsNaN(fillAmount) ? 0f : fillAmount) : 1f;

    internal override UiRect PaintedRect(UiRect r)
    {
        if (!preserveAspect || sprite is null || r.Width <= 0f || r.Height <= 0f) return r;
        float w = r.Width, h = r.Height;
        if (w / h > SpriteAspect) w = h * SpriteAspect; else h = w / SpriteAspect;
        return UiRect.FromCenter(r.Center, new Vector2(w, h));
    }

    /// <summary>The visible part of a horizontal or vertical fill within <paramref name="r"/> (y down); the whole of it otherwise.</summary>
    public UiRect FillPart(UiRect r)
    {
        if (type != ImageType.Filled) return r;
        float f = EffectiveFill;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return fillOrigin == 1
                    ? new UiRect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height)
                    : new UiRect(r.X, r.Y, r.Width * f, r.Height);
            case FillMethod.Vertical:
                return fillOrigin == 1
                    ? new UiRect(r.X, r.Y, r.Width, r.Height * f)
                    : new UiRect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f);
            default:
                return f <= 0f ? new UiRect(r.Center.X, r.Center.Y, 0f, 0f) : r;
        }
    }
}

/// <summary>Colour arithmetic of the UI.</summary>
public static class UiColors
{
    /// <summary>Channel-wise product (white leaves a colour as it is).</summary>
    public static Color Multiply(Color a, Color b) =>
        b == Color.White ? a : new Color((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>The colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public static Color ScaleAlpha(Color c, float factor)
    {
        if (factor >= 1f) return c;
        if (factor <= 0f) return c with { A = 0 };
        return c with { A = (byte)MathF.Round(c.A * factor) };
    }
}
