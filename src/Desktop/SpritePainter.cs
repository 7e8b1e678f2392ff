using System.Numerics;
using BistroBloom.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using static BistroBloom.Desktop.Draw2D;

namespace BistroBloom.Desktop;

/// <summary>
/// Paints the procedural sprites. Rect and RoundedRect fill their whole rectangle (panels, buttons, bars); every
/// other shape is an icon drawn in the largest centred square, in the sprite's colour with its accent for details.
/// </summary>
internal static class SpritePainter
{
    private static readonly RlColor s_patty = new(122, 70, 44, 255);
    private static readonly RlColor s_lettuce = new(126, 196, 86, 255);
    private static readonly RlColor s_cheese = new(255, 204, 77, 255);
    private static readonly RlColor s_tomato = new(232, 84, 72, 255);
    private static readonly RlColor s_cream = new(255, 246, 232, 255);

    /// <summary>Paints <paramref name="shape"/> into the rectangle (x, y, w, h) of the current transform.</summary>
    public static void Paint(SpriteShape shape, RlColor main, RlColor accent, float x, float y, float w, float h)
    {
        if (w <= 0 || h <= 0) return;
        float s = MathF.Min(w, h);
        var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
        // Detail colours keep the sprite's alpha so fades work on every layer.
        float alpha = main.A / 255f;
        RlColor Fixed(RlColor k) => WithAlpha(k, alpha);
        switch (shape)
        {
            case SpriteShape.Rect:
                Rect(x, y, w, h, main);
                break;
            case SpriteShape.RoundedRect:
            {
                float r = MathF.Min(s * 0.3f, 22f);
                float lip = MathF.Min(h * 0.08f, 5f);
                RoundedRect(x, y, w, h, r, Shade(main, 0.8f));
                RoundedRect(x, y, w, h - lip, r, main);
                break;
            }
            case SpriteShape.Circle:
                Circle(c, s * 0.5f, main);
                break;
            case SpriteShape.Star:
                Star(c + new Vector2(0, s * 0.03f), s * 0.5f, s * 0.22f, 5, 0f, Shade(main, 0.78f));
                Star(c, s * 0.47f, s * 0.2f, 5, 0f, main);
                Star(c + new Vector2(-s * 0.04f, -s * 0.05f), s * 0.2f, s * 0.09f, 5, 0f, WithAlpha(Shade(main, 1.5f), 0.8f));
                break;
            case SpriteShape.Coin:
                Circle(c, s * 0.5f, Shade(main, 0.72f));
                Circle(c + new Vector2(0, -s * 0.03f), s * 0.46f, main);
                Ring(c + new Vector2(0, -s * 0.03f), s * 0.33f, s * 0.37f, Shade(main, 0.8f));
                Star(c + new Vector2(0, -s * 0.03f), s * 0.2f, s * 0.09f, 5, 0f, Shade(main, 0.82f));
                Ring(c + new Vector2(0, -s * 0.03f), s * 0.38f, s * 0.43f, WithAlpha(Shade(main, 1.55f), 0.9f), 200f, 260f);
                break;
            case SpriteShape.Burger:
            {
                float bw = s * 0.9f, left = c.X - bw / 2;
                var bun = main;
                EllipseSector(new Vector2(c.X, c.Y - s * 0.08f), bw / 2, s * 0.34f, MathF.PI, MathF.Tau, bun);
                Rect(left, c.Y - s * 0.09f, bw, s * 0.05f, bun);
                for (int i = 0; i < 5; i++)
                    Ellipse(new Vector2(c.X + (i - 2) * s * 0.14f, c.Y - s * 0.26f + (i % 2) * s * 0.06f), s * 0.03f, s * 0.018f, accent);
                // Lettuce: a wavy strip.
                for (int i = 0; i < 7; i++) Circle(new Vector2(left + s * 0.05f + i * bw / 6.6f, c.Y - s * 0.02f), s * 0.06f, Fixed(s_lettuce));
                Convex(stackalloc[] { new Vector2(left + s * 0.05f, c.Y - s * 0.02f), new Vector2(left + bw - s * 0.05f, c.Y - s * 0.02f), new Vector2(c.X + s * 0.1f, c.Y + s * 0.1f), new Vector2(c.X - s * 0.2f, c.Y + s * 0.1f) }, Fixed(s_cheese));
                RoundedRect(left + s * 0.02f, c.Y + s * 0.02f, bw - s * 0.04f, s * 0.14f, s * 0.07f, Fixed(s_patty));
                RoundedRect(left, c.Y + s * 0.16f, bw, s * 0.16f, s * 0.07f, Shade(bun, 0.9f));
                break;
            }
            case SpriteShape.Bun:
                EllipseSector(new Vector2(c.X, c.Y + s * 0.12f), s * 0.46f, s * 0.42f, MathF.PI, MathF.Tau, main);
                RoundedRect(c.X - s * 0.46f, c.Y + s * 0.08f, s * 0.92f, s * 0.14f, s * 0.06f, Shade(main, 0.85f));
                for (int i = 0; i < 5; i++)
                    Ellipse(new Vector2(c.X + (i - 2) * s * 0.15f, c.Y - s * 0.1f + (i % 2) * s * 0.07f), s * 0.035f, s * 0.02f, accent);
                break;
            case SpriteShape.Patty:
                // A round patty seen from above, with grill marks.
                Circle(new Vector2(c.X, c.Y + s * 0.03f), s * 0.44f, Shade(main, 0.72f));
                Circle(c, s * 0.42f, main);
                for (int i = 0; i < 3; i++)
                    Line(new Vector2(c.X - s * 0.26f + i * s * 0.2f, c.Y - s * 0.2f), new Vector2(c.X - s * 0.12f + i * s * 0.2f, c.Y + s * 0.2f), s * 0.05f, Shade(main, 0.55f));
                break;
            case SpriteShape.Leaf:
            {
                Span<Vector2> pts = stackalloc Vector2[24];
                for (int i = 0; i < 12; i++)
                {
                    float t = i / 11f;
                    float bulge = MathF.Sin(t * MathF.PI) * s * 0.26f;
                    var along = new Vector2(c.X - s * 0.42f + t * s * 0.84f, c.Y + s * 0.18f - t * s * 0.36f);
                    var normal = Vector2.Normalize(new Vector2(0.36f, 0.84f));
                    pts[i] = along + normal * bulge;
                    pts[23 - i] = along - normal * bulge;
                }
                Convex(pts, main);
                Line(new Vector2(c.X - s * 0.4f, c.Y + s * 0.17f), new Vector2(c.X + s * 0.36f, c.Y - s * 0.15f), s * 0.035f, Shade(main, 0.7f));
                break;
            }
            case SpriteShape.Slice:
                Circle(c, s * 0.46f, Shade(main, 0.8f));
                Circle(c, s * 0.4f, main);
                Circle(c, s * 0.3f, Shade(main, 1.25f));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Line(c, c + d * s * 0.3f, s * 0.025f, main);
                    Ellipse(c + d * s * 0.19f, s * 0.03f, s * 0.03f, accent);
                }
                break;
            case SpriteShape.Drop:
                Circle(new Vector2(c.X, c.Y + s * 0.12f), s * 0.3f, main);
                Triangle(new Vector2(c.X, c.Y - s * 0.46f), new Vector2(c.X - s * 0.28f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.28f, c.Y + s * 0.02f), main);
                Ellipse(new Vector2(c.X - s * 0.1f, c.Y + s * 0.06f), s * 0.06f, s * 0.1f, WithAlpha(Shade(main, 1.6f), 0.85f));
                break;
            case SpriteShape.Cup:
                Ring(new Vector2(c.X + s * 0.26f, c.Y + s * 0.04f), s * 0.1f, s * 0.18f, Shade(main, 0.85f));
                RoundedRect(c.X - s * 0.34f, c.Y - s * 0.2f, s * 0.56f, s * 0.58f, s * 0.12f, main);
                Ellipse(new Vector2(c.X - s * 0.06f, c.Y - s * 0.2f), s * 0.28f, s * 0.07f, Shade(accent, 0.7f));
                for (int i = 0; i < 2; i++)
                    Line(new Vector2(c.X - s * 0.14f + i * s * 0.16f, c.Y - s * 0.3f), new Vector2(c.X - s * 0.1f + i * s * 0.16f, c.Y - s * 0.44f), s * 0.035f, WithAlpha(accent, 0.7f));
                break;
            case SpriteShape.Pastry:
                Circle(c, s * 0.44f, Shade(main, 0.85f));
                Circle(new Vector2(c.X, c.Y - s * 0.02f), s * 0.4f, main);
                Ring(c, s * 0.1f, s * 0.26f, WithAlpha(accent, 0.9f), 0f, 300f);
                Circle(c, s * 0.12f, accent);
                break;
            case SpriteShape.Cupcake:
                Convex(stackalloc[] { new Vector2(c.X - s * 0.3f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.3f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.22f, c.Y + s * 0.46f), new Vector2(c.X - s * 0.22f, c.Y + s * 0.46f) }, accent);
                for (int i = -2; i <= 2; i++)
                    Line(new Vector2(c.X + i * s * 0.11f, c.Y + s * 0.06f), new Vector2(c.X + i * s * 0.085f, c.Y + s * 0.42f), s * 0.02f, Shade(accent, 0.8f));
                Ellipse(new Vector2(c.X, c.Y), s * 0.36f, s * 0.14f, main);
                Ellipse(new Vector2(c.X, c.Y - s * 0.13f), s * 0.28f, s * 0.13f, Shade(main, 1.08f));
                Ellipse(new Vector2(c.X, c.Y - s * 0.25f), s * 0.18f, s * 0.1f, Shade(main, 1.16f));
                Circle(new Vector2(c.X, c.Y - s * 0.38f), s * 0.08f, Fixed(s_tomato));
                break;
            case SpriteShape.Croissant:
                // A crescent of overlapping rolls, drawn from the tips inwards so the fat middle lies on top.
                for (int k = 0; k < 7; k++)
                {
                    int i = k % 2 == 0 ? k / 2 : 6 - k / 2;
                    if (k == 6) i = 3;
                    float t = i / 6f;
                    float a = MathF.PI * (1.02f + 0.96f * t);
                    float r = s * (0.08f + 0.14f * MathF.Sin(MathF.PI * t));
                    var p = new Vector2(c.X, c.Y + s * 0.24f) + new Vector2(MathF.Cos(a) * s * 0.34f, MathF.Sin(a) * s * 0.3f);
                    Ellipse(p + new Vector2(0, s * 0.02f), r * 1.05f, r, Shade(main, 0.75f));
                    Ellipse(p, r, r * 0.95f, i % 2 == 0 ? main : Shade(main, 1.12f));
                }
                break;
            case SpriteShape.Plate:
                Ellipse(new Vector2(c.X, c.Y + s * 0.04f), s * 0.48f, s * 0.46f, Shade(main, 0.82f));
                Circle(c, s * 0.46f, main);
                Circle(c, s * 0.32f, Shade(main, 0.94f));
                Ring(c, s * 0.4f, s * 0.43f, WithAlpha(Shade(main, 1.4f), 0.8f), 200f, 290f);
                break;
            case SpriteShape.Pointer:
                PaintHand(c, s, main, accent);
                break;
            case SpriteShape.Crate:
            {
                var dark = Shade(main, 0.7f);
                RoundedRect(c.X - s * 0.45f, c.Y - s * 0.45f, s * 0.9f, s * 0.9f, s * 0.06f, dark);
                RoundedRect(c.X - s * 0.38f, c.Y - s * 0.38f, s * 0.76f, s * 0.76f, s * 0.03f, main);
                Line(new Vector2(c.X - s * 0.34f, c.Y + s * 0.34f), new Vector2(c.X + s * 0.34f, c.Y - s * 0.34f), s * 0.1f, dark);
                Line(new Vector2(c.X - s * 0.34f, c.Y - s * 0.34f), new Vector2(c.X + s * 0.34f, c.Y + s * 0.34f), s * 0.1f, dark);
                break;
            }
            case SpriteShape.Lock:
                Ring(new Vector2(c.X, c.Y - s * 0.08f), s * 0.16f, s * 0.25f, accent, 180f, 360f);
                Rect(c.X - s * 0.25f, c.Y - s * 0.1f, s * 0.09f, s * 0.1f, accent);
                Rect(c.X + s * 0.16f, c.Y - s * 0.1f, s * 0.09f, s * 0.1f, accent);
                RoundedRect(c.X - s * 0.34f, c.Y - s * 0.04f, s * 0.68f, s * 0.5f, s * 0.1f, main);
                Circle(new Vector2(c.X, c.Y + s * 0.16f), s * 0.07f, Shade(main, 0.55f));
                Rect(c.X - s * 0.025f, c.Y + s * 0.16f, s * 0.05f, s * 0.14f, Shade(main, 0.55f));
                break;
            case SpriteShape.Arrow:
                Rect(c.X - s * 0.42f, c.Y - s * 0.11f, s * 0.5f, s * 0.22f, main);
                Triangle(new Vector2(c.X + s * 0.44f, c.Y), new Vector2(c.X + s * 0.04f, c.Y - s * 0.34f), new Vector2(c.X + s * 0.04f, c.Y + s * 0.34f), main);
                break;
            case SpriteShape.Heart:
                Circle(new Vector2(c.X - s * 0.2f, c.Y - s * 0.12f), s * 0.24f, main);
                Circle(new Vector2(c.X + s * 0.2f, c.Y - s * 0.12f), s * 0.24f, main);
                Triangle(new Vector2(c.X - s * 0.43f, c.Y - s * 0.04f), new Vector2(c.X + s * 0.43f, c.Y - s * 0.04f), new Vector2(c.X, c.Y + s * 0.42f), main);
                Circle(new Vector2(c.X - s * 0.24f, c.Y - s * 0.18f), s * 0.07f, WithAlpha(Shade(main, 1.6f), 0.8f));
                break;
            case SpriteShape.Check:
                Line(new Vector2(c.X - s * 0.32f, c.Y + s * 0.02f), new Vector2(c.X - s * 0.1f, c.Y + s * 0.26f), s * 0.16f, main);
                Line(new Vector2(c.X - s * 0.1f, c.Y + s * 0.26f), new Vector2(c.X + s * 0.34f, c.Y - s * 0.26f), s * 0.16f, main);
                break;
            case SpriteShape.Cross:
                Line(new Vector2(c.X - s * 0.28f, c.Y - s * 0.28f), new Vector2(c.X + s * 0.28f, c.Y + s * 0.28f), s * 0.16f, main);
                Line(new Vector2(c.X + s * 0.28f, c.Y - s * 0.28f), new Vector2(c.X - s * 0.28f, c.Y + s * 0.28f), s * 0.16f, main);
                break;
            case SpriteShape.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Line(c + d * s * 0.25f, c + d * s * 0.4f, s * 0.15f, main);
                }
                Circle(c, s * 0.32f, main);
                Circle(c, s * 0.13f, accent);
                break;
            case SpriteShape.Person:
                Circle(new Vector2(c.X, c.Y - s * 0.2f), s * 0.2f, main);
                EllipseSector(new Vector2(c.X, c.Y + s * 0.46f), s * 0.36f, s * 0.46f, MathF.PI, MathF.Tau, main);
                break;
            case SpriteShape.Cake:
                RoundedRect(c.X - s * 0.42f, c.Y + s * 0.06f, s * 0.84f, s * 0.34f, s * 0.06f, main);
                RoundedRect(c.X - s * 0.32f, c.Y - s * 0.2f, s * 0.64f, s * 0.28f, s * 0.06f, Shade(main, 1.1f));
                Rect(c.X - s * 0.42f, c.Y + s * 0.06f, s * 0.84f, s * 0.07f, accent);
                Rect(c.X - s * 0.32f, c.Y - s * 0.2f, s * 0.64f, s * 0.06f, accent);
                for (int i = 0; i < 4; i++) Circle(new Vector2(c.X - s * 0.3f + i * s * 0.2f, c.Y + s * 0.13f), s * 0.045f, accent);
                Circle(new Vector2(c.X, c.Y - s * 0.28f), s * 0.08f, Fixed(s_tomato));
                break;
            case SpriteShape.Fries:
                for (int i = 0; i < 6; i++)
                {
                    float fx = c.X - s * 0.25f + i * s * 0.1f;
                    Rect(fx, c.Y - s * 0.42f + (i % 3) * s * 0.06f, s * 0.07f, s * 0.5f, accent);
                }
                Convex(stackalloc[] { new Vector2(c.X - s * 0.36f, c.Y - s * 0.06f), new Vector2(c.X + s * 0.36f, c.Y - s * 0.06f), new Vector2(c.X + s * 0.26f, c.Y + s * 0.46f), new Vector2(c.X - s * 0.26f, c.Y + s * 0.46f) }, main);
                Ellipse(new Vector2(c.X, c.Y + s * 0.12f), s * 0.1f, s * 0.08f, Fixed(s_cream));
                break;
            case SpriteShape.Pizza:
            {
                var tip = new Vector2(c.X, c.Y + s * 0.44f);
                Triangle(tip, new Vector2(c.X - s * 0.4f, c.Y - s * 0.3f), new Vector2(c.X + s * 0.4f, c.Y - s * 0.3f), main);
                RoundedRect(c.X - s * 0.44f, c.Y - s * 0.42f, s * 0.88f, s * 0.16f, s * 0.08f, Shade(accent, 0.85f));
                Circle(new Vector2(c.X - s * 0.12f, c.Y - s * 0.1f), s * 0.07f, Fixed(s_tomato));
                Circle(new Vector2(c.X + s * 0.14f, c.Y - s * 0.06f), s * 0.06f, Fixed(s_tomato));
                Circle(new Vector2(c.X, c.Y + s * 0.14f), s * 0.06f, Fixed(s_tomato));
                break;
            }
            case SpriteShape.Donut:
                Ring(c, s * 0.16f, s * 0.46f, main);
                Ring(new Vector2(c.X, c.Y - s * 0.02f), s * 0.18f, s * 0.4f, accent);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f + 0.3f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.29f + new Vector2(0, -s * 0.02f);
                    var e = new Vector2(MathF.Cos(a + 1.2f), MathF.Sin(a + 1.2f)) * s * 0.035f;
                    Line(c + d - e, c + d + e, s * 0.03f, Fixed(i % 2 == 0 ? s_cream : s_lettuce));
                }
                break;
            case SpriteShape.Icon:
            default:
                RoundedRect(c.X - s * 0.45f, c.Y - s * 0.45f, s * 0.9f, s * 0.9f, s * 0.2f, main);
                Circle(c, s * 0.22f, accent);
                break;
        }
    }

    private static void PaintHand(Vector2 c, float s, RlColor skin, RlColor outline)
    {
        // A pointing hand, index finger up: outline first, then the fill slightly inside it.
        for (int pass = 0; pass < 2; pass++)
        {
            float g = pass == 0 ? s * 0.04f : 0f;
            var col = pass == 0 ? outline : skin;
            RoundedRect(c.X - s * 0.08f - g, c.Y - s * 0.46f - g, s * 0.16f + 2 * g, s * 0.5f + 2 * g, s * 0.08f + g, col);
            RoundedRect(c.X - s * 0.26f - g, c.Y - s * 0.08f - g, s * 0.52f + 2 * g, s * 0.46f + 2 * g, s * 0.14f + g, col);
            RoundedRect(c.X - s * 0.36f - g, c.Y - s * 0.02f - g, s * 0.16f + 2 * g, s * 0.26f + 2 * g, s * 0.08f + g, col);
        }
        Line(new Vector2(c.X + s * 0.02f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.02f, c.Y + s * 0.12f), s * 0.025f, Shade(skin, 0.8f));
        Line(new Vector2(c.X + s * 0.13f, c.Y + s * 0.02f), new Vector2(c.X + s * 0.13f, c.Y + s * 0.12f), s * 0.025f, Shade(skin, 0.8f));
    }
}
