using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// How a label's text looks: size, colour, alignment in its rectangle, weight, a soft drop shadow (the white
/// captions on coloured buttons) and wrapping. Labels never wrap unless asked.
/// </summary>
public readonly record struct TextStyle(int Size, Color Color, TextAnchor Align = TextAnchor.MiddleLeft, bool Bold = false,
    bool Shadow = false, bool Wrap = false)
{
    /// <summary>The shadow of the button captions.</summary>
    public static readonly Color ShadowColor = new(0, 0, 0, 70);

    /// <summary>A bold white caption with a soft shadow, centred: the text on coloured buttons and badges.</summary>
    public static TextStyle Caption(int size, TextAnchor align = TextAnchor.MiddleCenter) =>
        new(size, Color.White, align, Bold: true, Shadow: true);

    /// <summary>The same style, centred.</summary>
    public TextStyle Centered => this with { Align = TextAnchor.MiddleCenter };

    /// <summary>The same style, bold.</summary>
    public TextStyle Strong => this with { Bold = true };

    /// <summary>The same style, wrapping onto more lines.</summary>
    public TextStyle Wrapped => this with { Wrap = true };

    /// <summary>Writes this style into a label.</summary>
    public void ApplyTo(Text t)
    {
        t.fontSize = Size;
        t.color = Color;
        t.alignment = Align;
        t.bold = Bold;
        t.wrap = Wrap;
        if (Shadow)
        {
            t.shadow = true;
            t.shadowColor = ShadowColor;
        }
    }
}
