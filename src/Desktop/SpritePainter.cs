/*
 * Turns a shape value, two colours and a rectangle into a stack of flat Draw2D primitives. Paint
 * looks the shape up in a table of delegates, packs the rectangle and colours into a SpriteArea
 * and hands that to the painter found. The table is filled once, when the type initialises, and
 * painters keep nothing between calls. Icon painters place their parts as fractions of S around C,
 * so a picture keeps its proportions at any size. Within a painter the order of calls matters,
 * since later primitives cover earlier ones.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using static BistroBloom.Desktop.Draw2D;

namespace BistroBloom.Desktop;

/// <summary>
/// Paints the procedural sprites, one painter per shape. Rect and RoundedRect fill their whole rectangle (panels,
/// buttons, bars); every other shape is an icon drawn in the largest centred square, in the sprite's colour with its
/// accent for details. The symbols are here, the food in SpritePainter.Food.cs.
/// </summary>
internal static partial class SpritePainter
{
    /// <summary>Where and in what colours one sprite is painted.</summary>
    private readonly struct SpriteArea
    {
        /// <summary>
        /// Derives the icon square from the rectangle: for x 10, y 20, w 200, h 100, S is 100 and C
        /// is (110, 70), so an icon spans x 60 to 160 and leaves 50 free on either side.
        /// </summary>
        public SpriteArea(float x, float y, float w, float h, RlColor main, RlColor accent)
        {
            X = x;
            Y = y;
            W = w;
            H = h;
            S = MathF.Min(w, h);
            C = new Vector2(x + w * 0.5f, y + h * 0.5f);
            Main = main;
            Accent = accent;
        }

        public readonly float X, Y, W, H;

        /// <summary>Side of the largest centred square, where icons are drawn.</summary>
        public readonly float S;

        /// <summary>
        /// Centre of the whole rectangle and of the icon square alike; y grows downwards, so a
        /// negative y offset from it moves a part up.
        /// </summary>
        public readonly Vector2 C;
        public readonly RlColor Main, Accent;

        /// <summary>A fixed detail colour with the sprite's alpha, so fades work on every layer.</summary>
        public RlColor Fixed(RlColor k) => WithAlpha(k, Main.A / 255f);
    }

    /// <summary>
    /// The area goes by read-only reference, so a painter put in the table must declare its
    /// parameter with "in" as well.
    /// </summary>
    private delegate void Painter(in SpriteArea area);

    /// <summary>
    /// Static fields initialise in the order written, so s_iconPainter is still null while
    /// Painters() runs; that method therefore has to name PaintIcon itself.
    /// </summary>
    private static readonly Painter[] s_painters = Painters();
    private static readonly Painter s_iconPainter = PaintIcon;

    /// <summary>Paints <paramref name="shape"/> into the rectangle (x, y, w, h) of the current transform.</summary>
    public static void Paint(SpriteShape shape, RlColor main, RlColor accent, float x, float y, float w, float h)
    {
        // An empty or inverted rectangle draws nothing, so painters can count on a positive S.
        if (w <= 0 || h <= 0) return;
        int i = (int)shape;
        // The cast to uint tests both ends at once: -1 becomes 4294967295 and fails the
        // comparison, so an undefined shape value gets the plain icon instead of an index
        // exception.
        var painter = (uint)i < (uint)s_painters.Length ? s_painters[i] : s_iconPainter;
        painter(new SpriteArea(x, y, w, h, main, accent));
    }

    private static Painter[] Painters()
    {
        // Sized by the number of enum members, which works as long as their values stay below that
        // number; a listed shape with a larger value would throw here and make the whole type fail
        // to initialise.
        var painters = new Painter[Enum.GetValues<SpriteShape>().Length];
        painters[(int)SpriteShape.Rect] = PaintRect;
        painters[(int)SpriteShape.RoundedRect] = PaintRoundedRect;
        painters[(int)SpriteShape.Circle] = PaintCircle;
        painters[(int)SpriteShape.Star] = PaintStar;
        painters[(int)SpriteShape.Coin] = PaintCoin;
        painters[(int)SpriteShape.Burger] = PaintBurger;
        painters[(int)SpriteShape.Bun] = PaintBun;
        painters[(int)SpriteShape.Patty] = PaintPatty;
        painters[(int)SpriteShape.Leaf] = PaintLeaf;
        painters[(int)SpriteShape.Slice] = PaintSlice;
        painters[(int)SpriteShape.Drop] = PaintDrop;
        painters[(int)SpriteShape.Cup] = PaintCup;
        painters[(int)SpriteShape.Pastry] = PaintPastry;
        painters[(int)SpriteShape.Cupcake] = PaintCupcake;
        painters[(int)SpriteShape.Croissant] = PaintCroissant;
        painters[(int)SpriteShape.Plate] = PaintPlate;
        painters[(int)SpriteShape.Pointer] = PaintPointer;
        painters[(int)SpriteShape.Crate] = PaintCrate;
        painters[(int)SpriteShape.Lock] = PaintLock;
        painters[(int)SpriteShape.Arrow] = PaintArrow;
        painters[(int)SpriteShape.Heart] = PaintHeart;
        painters[(int)SpriteShape.Check] = PaintCheck;
        painters[(int)SpriteShape.Cross] = PaintCross;
        painters[(int)SpriteShape.Gear] = PaintGear;
        painters[(int)SpriteShape.Person] = PaintPerson;
        painters[(int)SpriteShape.Cake] = PaintCake;
        painters[(int)SpriteShape.Fries] = PaintFries;
        painters[(int)SpriteShape.Pizza] = PaintPizza;
        painters[(int)SpriteShape.Donut] = PaintDonut;
        painters[(int)SpriteShape.Icon] = PaintIcon;
        // A shape without a painter of its own shows the plain icon.
        for (int i = 0; i < painters.Length; i++) painters[i] ??= PaintIcon;
        return painters;
    }

    private static void PaintRect(in SpriteArea area)
    {
        var (x, y, w, h, main) = (area.X, area.Y, area.W, area.H, area.Main);
        Rect(x, y, w, h, main);
    }

    private static void PaintRoundedRect(in SpriteArea area)
    {
        var (x, y, w, h, s, main) = (area.X, area.Y, area.W, area.H, area.S, area.Main);
        // The corner radius follows the shorter side but stops at 22, so large panels don't turn
        // into pills: a shorter side of 60 gives 18, one of 100 gives 22.
        float r = MathF.Min(s * 0.3f, 22f);
        float lip = MathF.Min(h * 0.08f, 5f);
        // The darker shape has the full height and the main one on top is shorter by the lip,
        // leaving a dark strip along the bottom edge: 4.8 for a height of 60, at most 5.
        RoundedRect(x, y, w, h, r, Shade(main, 0.8f));
        RoundedRect(x, y, w, h - lip, r, main);
    }

    private static void PaintCircle(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Circle(c, s * 0.5f, main);
    }

    private static void PaintStar(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        // Slightly larger and lower than the main star, so its darker edge shows mostly
        // underneath.
        Star(c + new Vector2(0, s * 0.03f), s * 0.5f, s * 0.22f, 5, 0f, Shade(main, 0.78f));
        Star(c, s * 0.47f, s * 0.2f, 5, 0f, main);
        Star(c + new Vector2(-s * 0.04f, -s * 0.05f), s * 0.2f, s * 0.09f, 5, 0f, WithAlpha(Shade(main, 1.5f), 0.8f));
    }

    private static void PaintCoin(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Circle(c, s * 0.5f, Shade(main, 0.72f));
        // The face is smaller than the rim and raised by 0.03 of S: with S 100, 1 of the rim shows
        // at the top and 7 at the bottom, which gives the coin its thickness.
        Circle(c + new Vector2(0, -s * 0.03f), s * 0.46f, main);
        Ring(c + new Vector2(0, -s * 0.03f), s * 0.33f, s * 0.37f, Shade(main, 0.8f));
        Star(c + new Vector2(0, -s * 0.03f), s * 0.2f, s * 0.09f, 5, 0f, Shade(main, 0.82f));
        // Ring takes degrees, clockwise from the right as y points down, so 200 to 260 is a glint
        // at the upper left, between the inner ring and the edge of the face.
        Ring(c + new Vector2(0, -s * 0.03f), s * 0.38f, s * 0.43f, WithAlpha(Shade(main, 1.55f), 0.9f), 200f, 260f);
    }

    private static void PaintPointer(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        PaintHand(c, s, main, accent);
    }

    private static void PaintCrate(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        var dark = Shade(main, 0.7f);
        RoundedRect(c.X - s * 0.45f, c.Y - s * 0.45f, s * 0.9f, s * 0.9f, s * 0.06f, dark);
        RoundedRect(c.X - s * 0.38f, c.Y - s * 0.38f, s * 0.76f, s * 0.76f, s * 0.03f, main);
        // Both braces share the frame's colour and end close to the inner panel's edge, so they
        // read as joined to the frame.
        Line(new Vector2(c.X - s * 0.34f, c.Y + s * 0.34f), new Vector2(c.X + s * 0.34f, c.Y - s * 0.34f), s * 0.1f, dark);
        Line(new Vector2(c.X - s * 0.34f, c.Y - s * 0.34f), new Vector2(c.X + s * 0.34f, c.Y + s * 0.34f), s * 0.1f, dark);
    }

    private static void PaintLock(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        // The upper half of a ring forms the shackle. Its thickness, 0.25 - 0.16 = 0.09, equals
        // the width of the two posts below it, so change these together.
        Ring(new Vector2(c.X, c.Y - s * 0.08f), s * 0.16f, s * 0.25f, accent, 180f, 360f);
        Rect(c.X - s * 0.25f, c.Y - s * 0.1f, s * 0.09f, s * 0.1f, accent);
        Rect(c.X + s * 0.16f, c.Y - s * 0.1f, s * 0.09f, s * 0.1f, accent);
        // Drawn after the posts, because it covers their lower ends.
        RoundedRect(c.X - s * 0.34f, c.Y - s * 0.04f, s * 0.68f, s * 0.5f, s * 0.1f, main);
        Circle(new Vector2(c.X, c.Y + s * 0.16f), s * 0.07f, Shade(main, 0.55f));
        Rect(c.X - s * 0.025f, c.Y + s * 0.16f, s * 0.05f, s * 0.14f, Shade(main, 0.55f));
    }

    private static void PaintArrow(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Rect(c.X - s * 0.42f, c.Y - s * 0.11f, s * 0.5f, s * 0.22f, main);
        // The head's base lies at 0.04 and the shaft reaches 0.08, an overlap that leaves no gap
        // between them.
        Triangle(new Vector2(c.X + s * 0.44f, c.Y), new Vector2(c.X + s * 0.04f, c.Y - s * 0.34f), new Vector2(c.X + s * 0.04f, c.Y + s * 0.34f), main);
    }

    private static void PaintHeart(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Circle(new Vector2(c.X - s * 0.2f, c.Y - s * 0.12f), s * 0.24f, main);
        Circle(new Vector2(c.X + s * 0.2f, c.Y - s * 0.12f), s * 0.24f, main);
        Triangle(new Vector2(c.X - s * 0.43f, c.Y - s * 0.04f), new Vector2(c.X + s * 0.43f, c.Y - s * 0.04f), new Vector2(c.X, c.Y + s * 0.42f), main);
        Circle(new Vector2(c.X - s * 0.24f, c.Y - s * 0.18f), s * 0.07f, WithAlpha(Shade(main, 1.6f), 0.8f));
    }

    private static void PaintCheck(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Line(new Vector2(c.X - s * 0.32f, c.Y + s * 0.02f), new Vector2(c.X - s * 0.1f, c.Y + s * 0.26f), s * 0.16f, main);
        // Starts exactly where the short stroke ends; move both points together.
        Line(new Vector2(c.X - s * 0.1f, c.Y + s * 0.26f), new Vector2(c.X + s * 0.34f, c.Y - s * 0.26f), s * 0.16f, main);
    }

    private static void PaintCross(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Line(new Vector2(c.X - s * 0.28f, c.Y - s * 0.28f), new Vector2(c.X + s * 0.28f, c.Y + s * 0.28f), s * 0.16f, main);
        Line(new Vector2(c.X + s * 0.28f, c.Y - s * 0.28f), new Vector2(c.X - s * 0.28f, c.Y + s * 0.28f), s * 0.16f, main);
    }

    private static void PaintGear(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start inside the disc drawn next, which hides their inner ends; only the part
            // from 0.32 to 0.4 of S sticks out.
            Line(c + d * s * 0.25f, c + d * s * 0.4f, s * 0.15f, main);
        }
        Circle(c, s * 0.32f, main);
        Circle(c, s * 0.13f, accent);
    }

    private static void PaintPerson(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Circle(new Vector2(c.X, c.Y - s * 0.2f), s * 0.2f, main);
        // Angles are in radians here, unlike Ring's degrees: pi to tau is the upper half of the
        // ellipse. Its top is at 0.46 - 0.46 = 0, just where the head's circle ends, so head and
        // shoulders touch.
        EllipseSector(new Vector2(c.X, c.Y + s * 0.46f), s * 0.36f, s * 0.46f, MathF.PI, MathF.Tau, main);
    }

    /// <summary>
    /// Also stands in for shapes without a painter and for values outside the table.
    /// </summary>
    private static void PaintIcon(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        RoundedRect(c.X - s * 0.45f, c.Y - s * 0.45f, s * 0.9f, s * 0.9f, s * 0.2f, main);
        Circle(c, s * 0.22f, accent);
    }

    private static void PaintHand(Vector2 c, float s, RlColor skin, RlColor outline)
    {
        // A pointing hand, index finger up: outline first, then the fill slightly inside it.
        for (int pass = 0; pass < 2; pass++)
        {
            // The outline pass grows each piece by g on every side, hence 2 * g in the sizes and g
            // in the radius: with S 100 the 16 by 50 finger becomes 24 by 58. All the outlines
            // must come before any fill, or lines would show where finger, palm and thumb overlap.
            float g = pass == 0 ? s * 0.04f : 0f;
            var col = pass == 0 ? outline : skin;
            RoundedRect(c.X - s * 0.08f - g, c.Y - s * 0.46f - g, s * 0.16f + 2 * g, s * 0.5f + 2 * g, s * 0.08f + g, col);
            RoundedRect(c.X - s * 0.26f - g, c.Y - s * 0.08f - g, s * 0.52f + 2 * g, s * 0.46f + 2 * g, s * 0.14f + g, col);
            RoundedRect(c.X - s * 0.36f - g, c.Y - s * 0.02f - g, s * 0.16f + 2 * g, s * 0.26f + 2 * g, s * 0.08f + g, col);
        }
        // The finger creases come after both passes, as the fill would cover them.
        Line(new Vector2(c.X + s * 0.02f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.02f, c.Y + s * 0.12f), s * 0.025f, Shade(skin, 0.8f));
        Line(new Vector2(c.X + s * 0.13f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.13f, c.Y + s * 0.12f), s * 0.025f, Shade(skin, 0.8f));
    }
}
