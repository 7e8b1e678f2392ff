namespace BistroBloom.Engine.Rendering;

/// <summary>
/// An image for the UI. We draw no bitmaps: a sprite is a named, procedurally drawn icon (a shape with colours)
/// that the desktop renderer knows how to paint.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape, Color color, Color? accent = null)
    {
        this.name = name;
        Shape = shape;
        Color = color;
        Accent = accent ?? Color.White;
    }

    public string name { get; }
    public SpriteShape Shape { get; }
    public Color Color { get; }
    public Color Accent { get; }

    public override string ToString() => name;
}

public enum SpriteShape { Rect, RoundedRect, Circle, Star, Coin, Burger, Bun, Patty, Leaf, Slice, Drop, Cup, Pastry, Cupcake, Croissant, Plate, Pointer, Crate, Lock, Arrow, Heart, Check, Cross, Gear, Person, Cake, Fries, Pizza, Donut, Icon }

/// <summary>An RGBA colour, 0..255 per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(128, 128, 128);

    public Color WithAlpha(byte a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    public static Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
