/*
 * Paints food icons from the flat shapes of Draw2D, one method per icon. Each method unpacks its
 * SpriteArea, builds coordinates as c plus multiples of s, and takes its main colours from the
 * area, so the proportions hold when s changes. Shapes are painted back to front, and many joints
 * rely on a later shape covering the edge of an earlier one, so the order of calls is part of the
 * picture. The methods don't call each other and share only the fixed ingredient colours.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;
using static BistroBloom.Desktop.Draw2D;

namespace BistroBloom.Desktop;

/// <summary>The food icons: dishes, ingredients and what they are served on.</summary>
internal static partial class SpritePainter
{
    /// <summary>
    /// These ingredient colours don't follow the icon's Main and Accent; the painters here pass
    /// them through area.Fixed instead of using them directly.
    /// </summary>
    private static readonly RlColor s_patty = new(122, 70, 44, 255);
    private static readonly RlColor s_lettuce = new(126, 196, 86, 255);
    private static readonly RlColor s_cheese = new(255, 204, 77, 255);
    private static readonly RlColor s_tomato = new(232, 84, 72, 255);
    private static readonly RlColor s_cream = new(255, 246, 232, 255);

    private static void PaintBurger(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        float bw = s * 0.9f, left = c.X - bw / 2;
        var bun = main;
        // The angles from pi to tau select the upper half, as y grows downwards. The dome reaches
        // up to -0.42 s, and the strip that follows thickens its flat edge.
        EllipseSector(new Vector2(c.X, c.Y - s * 0.08f), bw / 2, s * 0.34f, MathF.PI, MathF.Tau, bun);
        Rect(left, c.Y - s * 0.09f, bw, s * 0.05f, bun);
        // Seeds sit 0.14 s apart about the centre; i % 2 sets every other one 0.06 s lower.
        for (int i = 0; i < 5; i++)
            Ellipse(new Vector2(c.X + (i - 2) * s * 0.14f, c.Y - s * 0.26f + (i % 2) * s * 0.06f), s * 0.03f, s * 0.018f, accent);
        // Lettuce: a wavy strip.
        for (int i = 0; i < 7; i++) Circle(new Vector2(left + s * 0.05f + i * bw / 6.6f, c.Y - s * 0.02f), s * 0.06f, area.Fixed(s_lettuce));
        // The corners go round the outline in order. The patty is painted next from +0.02 s down,
        // so mainly the cheese's top strip, from -0.02 s, stays in view.
        Convex(stackalloc[] { new Vector2(left + s * 0.05f, c.Y - s * 0.02f), new Vector2(left + bw - s * 0.05f, c.Y - s * 0.02f), new Vector2(c.X + s * 0.1f, c.Y + s * 0.1f), new Vector2(c.X - s * 0.2f, c.Y + s * 0.1f) }, area.Fixed(s_cheese));
        RoundedRect(left + s * 0.02f, c.Y + s * 0.02f, bw - s * 0.04f, s * 0.14f, s * 0.07f, area.Fixed(s_patty));
        // Starts at +0.16 s, just where the patty ends (0.02 + 0.14).
        RoundedRect(left, c.Y + s * 0.16f, bw, s * 0.16f, s * 0.07f, Shade(bun, 0.9f));
    }

    private static void PaintBun(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        EllipseSector(new Vector2(c.X, c.Y + s * 0.12f), s * 0.46f, s * 0.42f, MathF.PI, MathF.Tau, main);
        // The slab starts 0.04 s above the dome's flat edge at +0.12 s, so no gap can show between
        // them.
        RoundedRect(c.X - s * 0.46f, c.Y + s * 0.08f, s * 0.92f, s * 0.14f, s * 0.06f, Shade(main, 0.85f));
        for (int i = 0; i < 5; i++)
            Ellipse(new Vector2(c.X + (i - 2) * s * 0.15f, c.Y - s * 0.1f + (i % 2) * s * 0.07f), s * 0.035f, s * 0.02f, accent);
    }

    private static void PaintPatty(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        // A round patty seen from above, with grill marks.
        Circle(new Vector2(c.X, c.Y + s * 0.03f), s * 0.44f, Shade(main, 0.72f));
        // The disc beneath is 0.02 s larger and 0.03 s lower, so it shows as a 0.05 s edge at the
        // bottom and not at all at the top, which gives the patty thickness.
        Circle(c, s * 0.42f, main);
        for (int i = 0; i < 3; i++)
            Line(new Vector2(c.X - s * 0.26f + i * s * 0.2f, c.Y - s * 0.2f), new Vector2(c.X - s * 0.12f + i * s * 0.2f, c.Y + s * 0.2f), s * 0.05f, Shade(main, 0.55f));
    }

    private static void PaintLeaf(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        // Each step fills one point on either side: pts[i] runs along one edge and pts[23 - i]
        // comes back along the other, giving a single outline that doesn't cross itself. The sizes
        // 24, 12, 11 and 23 belong together.
        Span<Vector2> pts = stackalloc Vector2[24];
        for (int i = 0; i < 12; i++)
        {
            float t = i / 11f;
            // The width is zero at both ends, where the two edges meet in a tip, and about 0.26 s
            // in the middle.
            float bulge = MathF.Sin(t * MathF.PI) * s * 0.26f;
            var along = new Vector2(c.X - s * 0.42f + t * s * 0.84f, c.Y + s * 0.18f - t * s * 0.36f);
            // Perpendicular to the leaf's axis (0.84, -0.36): the dot product is 0.3024 - 0.3024 =
            // 0. Tilting the axis means changing this too.
            var normal = Vector2.Normalize(new Vector2(0.36f, 0.84f));
            pts[i] = along + normal * bulge;
            pts[23 - i] = along - normal * bulge;
        }
        Convex(pts, main);
        // The vein follows the same axis and stops short of both tips.
        Line(new Vector2(c.X - s * 0.4f, c.Y + s * 0.17f), new Vector2(c.X + s * 0.36f, c.Y - s * 0.15f), s * 0.035f, Shade(main, 0.7f));
    }

    private static void PaintSlice(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        Circle(c, s * 0.46f, Shade(main, 0.8f));
        Circle(c, s * 0.4f, main);
        Circle(c, s * 0.3f, Shade(main, 1.25f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Spokes have the colour of the middle disc and end at 0.3 s, the edge of the
            // innermost one, so they merge with the band around it. The pip goes on top of its
            // spoke.
            Line(c, c + d * s * 0.3f, s * 0.025f, main);
            Ellipse(c + d * s * 0.19f, s * 0.03f, s * 0.03f, accent);
        }
    }

    private static void PaintDrop(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Circle(new Vector2(c.X, c.Y + s * 0.12f), s * 0.3f, main);
        // The triangle's base lies 0.1 s above the circle's centre, where the circle is sqrt(0.3²
        // - 0.1²) = 0.283 s wide to each side. The base's 0.28 s matches that, so the outline runs
        // on without a step.
        Triangle(new Vector2(c.X, c.Y - s * 0.46f), new Vector2(c.X - s * 0.28f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.28f, c.Y + s * 0.02f), main);
        Ellipse(new Vector2(c.X - s * 0.1f, c.Y + s * 0.06f), s * 0.06f, s * 0.1f, WithAlpha(Shade(main, 1.6f), 0.85f));
    }

    private static void PaintCup(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        // The handle is a full ring painted first; the body, which reaches to +0.22 s, hides its
        // left part and leaves a loop out to +0.44 s.
        Ring(new Vector2(c.X + s * 0.26f, c.Y + s * 0.04f), s * 0.1f, s * 0.18f, Shade(main, 0.85f));
        RoundedRect(c.X - s * 0.34f, c.Y - s * 0.2f, s * 0.56f, s * 0.58f, s * 0.12f, main);
        // Centred at -0.06 s and 0.28 s wide to each side, which is the middle and half width of
        // the body, so the drink fills the rim exactly.
        Ellipse(new Vector2(c.X - s * 0.06f, c.Y - s * 0.2f), s * 0.28f, s * 0.07f, Shade(accent, 0.7f));
        for (int i = 0; i < 2; i++)
            Line(new Vector2(c.X - s * 0.14f + i * s * 0.16f, c.Y - s * 0.3f), new Vector2(c.X - s * 0.1f + i * s * 0.16f, c.Y - s * 0.44f), s * 0.035f, WithAlpha(accent, 0.7f));
    }

    private static void PaintPastry(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        Circle(c, s * 0.44f, Shade(main, 0.85f));
        Circle(new Vector2(c.X, c.Y - s * 0.02f), s * 0.4f, main);
        // Ring takes its angles in degrees, whereas EllipseSector takes radians. Stopping at 300
        // leaves a 60-degree gap that makes the ring look like a swirl.
        Ring(c, s * 0.1f, s * 0.26f, WithAlpha(accent, 0.9f), 0f, 300f);
        // Slightly larger than the ring's 0.1 s hole, so the two overlap.
        Circle(c, s * 0.12f, accent);
    }

    private static void PaintCupcake(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        Convex(stackalloc[] { new Vector2(c.X - s * 0.3f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.3f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.22f, c.Y + s * 0.46f), new Vector2(c.X - s * 0.22f, c.Y + s * 0.46f) }, accent);
        // The pleats close in from 0.11 s to 0.085 s apart, following the wrapper's slanted sides.
        for (int i = -2; i <= 2; i++)
            Line(new Vector2(c.X + i * s * 0.11f, c.Y + s * 0.06f), new Vector2(c.X + i * s * 0.085f, c.Y + s * 0.42f), s * 0.02f, Shade(accent, 0.8f));
        // The frosting is stacked from the bottom up, each layer smaller and over the last; this
        // first one also hides the wrapper's top edge.
        Ellipse(new Vector2(c.X, c.Y), s * 0.36f, s * 0.14f, main);
        Ellipse(new Vector2(c.X, c.Y - s * 0.13f), s * 0.28f, s * 0.13f, Shade(main, 1.08f));
        Ellipse(new Vector2(c.X, c.Y - s * 0.25f), s * 0.18f, s * 0.1f, Shade(main, 1.16f));
        Circle(new Vector2(c.X, c.Y - s * 0.38f), s * 0.08f, area.Fixed(s_tomato));
    }

    private static void PaintCroissant(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        // A crescent of overlapping rolls, drawn from the tips inwards so the fat middle lies on top.
        for (int k = 0; k < 7; k++)
        {
            // Alternates between the ends: k = 0..6 gives rolls 0, 6, 1, 5, 2, 4, 3.
            int i = k % 2 == 0 ? k / 2 : 6 - k / 2;
            if (k == 6) i = 3;
            float t = i / 6f;
            // The rolls follow an arc just inside the upper half turn, from 1.02 pi to 1.98 pi,
            // and their radius grows from 0.08 s at the tips to 0.22 s in the middle.
            float a = MathF.PI * (1.02f + 0.96f * t);
            float r = s * (0.08f + 0.14f * MathF.Sin(MathF.PI * t));
            var p = new Vector2(c.X, c.Y + s * 0.24f) + new Vector2(MathF.Cos(a) * s * 0.34f, MathF.Sin(a) * s * 0.3f);
            Ellipse(p + new Vector2(0, s * 0.02f), r * 1.05f, r, Shade(main, 0.75f));
            // The shade depends on the place i, not on the painting order k, so that neighbouring
            // rolls differ.
            Ellipse(p, r, r * 0.95f, i % 2 == 0 ? main : Shade(main, 1.12f));
        }
    }

    private static void PaintPlate(in SpriteArea area)
    {
        var (s, c, main) = (area.S, area.C, area.Main);
        Ellipse(new Vector2(c.X, c.Y + s * 0.04f), s * 0.48f, s * 0.46f, Shade(main, 0.82f));
        Circle(c, s * 0.46f, main);
        Circle(c, s * 0.32f, Shade(main, 0.94f));
        // A glint from 200 to 290 degrees, mostly at the upper left, kept on the rim between the
        // well's 0.32 s and the edge at 0.46 s.
        Ring(c, s * 0.4f, s * 0.43f, WithAlpha(Shade(main, 1.4f), 0.8f), 200f, 290f);
    }

    private static void PaintCake(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        RoundedRect(c.X - s * 0.42f, c.Y + s * 0.06f, s * 0.84f, s * 0.34f, s * 0.06f, main);
        // Reaches down to +0.08 s, 0.02 s into the lower tier, so the tiers join.
        RoundedRect(c.X - s * 0.32f, c.Y - s * 0.2f, s * 0.64f, s * 0.28f, s * 0.06f, Shade(main, 1.1f));
        // Both icing bands come after both tiers, so the lower one also covers the seam between
        // them.
        Rect(c.X - s * 0.42f, c.Y + s * 0.06f, s * 0.84f, s * 0.07f, accent);
        Rect(c.X - s * 0.32f, c.Y - s * 0.2f, s * 0.64f, s * 0.06f, accent);
        // Centred on the band's lower edge at +0.13 s, so that half of each circle hangs below it
        // as a drip.
        for (int i = 0; i < 4; i++) Circle(new Vector2(c.X - s * 0.3f + i * s * 0.2f, c.Y + s * 0.13f), s * 0.045f, accent);
        Circle(new Vector2(c.X, c.Y - s * 0.28f), s * 0.08f, area.Fixed(s_tomato));
    }

    private static void PaintFries(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        for (int i = 0; i < 6; i++)
        {
            float fx = c.X - s * 0.25f + i * s * 0.1f;
            // i % 3 staggers the tops in steps of 0.06 s. All sticks have the same length, so
            // their lower ends are uneven too; the carton painted afterwards covers that part.
            Rect(fx, c.Y - s * 0.42f + (i % 3) * s * 0.06f, s * 0.07f, s * 0.5f, accent);
        }
        Convex(stackalloc[] { new Vector2(c.X - s * 0.36f, c.Y - s * 0.06f), new Vector2(c.X + s * 0.36f, c.Y - s * 0.06f), new Vector2(c.X + s * 0.26f, c.Y + s * 0.46f), new Vector2(c.X - s * 0.26f, c.Y + s * 0.46f) }, main);
        Ellipse(new Vector2(c.X, c.Y + s * 0.12f), s * 0.1f, s * 0.08f, area.Fixed(s_cream));
    }

    private static void PaintPizza(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        var tip = new Vector2(c.X, c.Y + s * 0.44f);
        Triangle(tip, new Vector2(c.X - s * 0.4f, c.Y - s * 0.3f), new Vector2(c.X + s * 0.4f, c.Y - s * 0.3f), main);
        // Painted over the triangle's wide edge at -0.3 s and a little wider than it, so the crust
        // overhangs the slice.
        RoundedRect(c.X - s * 0.44f, c.Y - s * 0.42f, s * 0.88f, s * 0.16f, s * 0.08f, Shade(accent, 0.85f));
        Circle(new Vector2(c.X - s * 0.12f, c.Y - s * 0.1f), s * 0.07f, area.Fixed(s_tomato));
        Circle(new Vector2(c.X + s * 0.14f, c.Y - s * 0.06f), s * 0.06f, area.Fixed(s_tomato));
        // The slice narrows towards the tip: here it is only about 0.16 s wide to each side, so a
        // topping placed lower or further out would soon spill over.
        Circle(new Vector2(c.X, c.Y + s * 0.14f), s * 0.06f, area.Fixed(s_tomato));
    }

    private static void PaintDonut(in SpriteArea area)
    {
        var (s, c, main, accent) = (area.S, area.C, area.Main, area.Accent);
        // The hole isn't painted, so whatever lies behind the icon shows through it.
        Ring(c, s * 0.16f, s * 0.46f, main);
        Ring(new Vector2(c.X, c.Y - s * 0.02f), s * 0.18f, s * 0.4f, accent);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f + 0.3f;
            // The radius 0.29 s is the middle of the icing (0.18 to 0.4), and the shift of -0.02 s
            // matches the icing's own, so the sprinkles stay centred on it.
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.29f + new Vector2(0, -s * 0.02f);
            // Half a sprinkle, turned 1.2 radians from the radial direction; drawn from -e to +e
            // it is 0.07 s long.
            var e = new Vector2(MathF.Cos(a + 1.2f), MathF.Sin(a + 1.2f)) * s * 0.035f;
            Line(c + d - e, c + d + e, s * 0.03f, area.Fixed(i % 2 == 0 ? s_cream : s_lettuce));
        }
    }
}
