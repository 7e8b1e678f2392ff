using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BistroBloom.Desktop;

/// <summary>
/// Small 2D primitives on top of raylib's, with float centres and radii in pixels of the current transform.
/// Back-face culling must be off while they are used (the UI pass turns it off), so winding does not matter.
/// </summary>
internal static unsafe class Draw2D
{
    private const int MaxPoints = 256;

    public static RlColor Shade(RlColor c, float factor)
    {
        // Below 1 darkens (towards a warm near-black rather than grey), above 1 lightens towards white.
        if (factor >= 1f)
        {
            float t = Math.Clamp(factor - 1f, 0f, 1f);
            return new RlColor((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);
        }
        float k = Math.Clamp(factor, 0f, 1f);
        return new RlColor((byte)(c.R * k + 12 * (1 - k)), (byte)(c.G * k + 7 * (1 - k)), (byte)(c.B * k + 10 * (1 - k)), c.A);
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Blending for drawing into a transparent texture that is later drawn over the screen: colour is kept multiplied
    /// by coverage and coverage adds up as it does on screen (draw the texture with premultiplied-alpha blending).
    /// Ends with raylib's EndBlendMode.
    /// </summary>
    public static void BeginCoverageBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static RlColor WithAlpha(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    public static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 10, 12, 96);

    public static void Ellipse(Vector2 c, float rx, float ry, RlColor color) => EllipseSector(c, rx, ry, 0f, MathF.Tau, color);

    /// <summary>A pie slice of an ellipse from angle a0 to a1 (radians, clockwise on screen from +x).</summary>
    public static void EllipseSector(Vector2 c, float rx, float ry, float a0, float a1, RlColor color)
    {
        if (rx <= 0 || ry <= 0 || color.A == 0) return;
        int n = Math.Clamp((int)(Segments(MathF.Max(rx, ry)) * MathF.Abs(a1 - a0) / MathF.Tau) + 2, 3, MaxPoints - 2);
        Vector2* pts = stackalloc Vector2[n + 2];
        pts[0] = c;
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            pts[i + 1] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        Raylib.DrawTriangleFan(pts, n + 2, color);
    }

    public static void Circle(Vector2 c, float r, RlColor color) => Ellipse(c, r, r, color);

    public static void Ring(Vector2 c, float inner, float outer, RlColor color, float startDeg = 0f, float endDeg = 360f)
    {
        if (outer <= 0 || color.A == 0) return;
        Raylib.DrawRing(c, MathF.Max(0, inner), outer, startDeg, endDeg, Segments(outer), color);
    }

    public static void Rect(float x, float y, float w, float h, RlColor color)
    {
        if (w <= 0 || h <= 0 || color.A == 0) return;
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color);
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (clamped to half the short side).</summary>
    public static void RoundedRect(float x, float y, float w, float h, float radius, RlColor color)
    {
        if (w <= 0 || h <= 0 || color.A == 0) return;
        float shortSide = MathF.Min(w, h);
        float r = Math.Clamp(radius, 0f, shortSide * 0.5f);
        if (r < 0.5f) { Rect(x, y, w, h, color); return; }
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), r * 2f / shortSide, Math.Clamp((int)(r * 0.5f) + 4, 4, 24), color);
    }

    public static void RoundedRectLines(float x, float y, float w, float h, float radius, float thick, RlColor color)
    {
        if (w <= 0 || h <= 0 || color.A == 0 || thick <= 0) return;
        float shortSide = MathF.Min(w, h);
        float r = Math.Clamp(radius, 0f, shortSide * 0.5f);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), r * 2f / shortSide, Math.Clamp((int)(r * 0.5f) + 4, 4, 24), thick, color);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Line(Vector2 a, Vector2 b, float thick, RlColor color)
    {
        if (color.A == 0 || thick <= 0) return;
        Raylib.DrawLineEx(a, b, thick, color);
        Circle(a, thick * 0.5f, color);
        Circle(b, thick * 0.5f, color);
    }

    /// <summary>A convex polygon (points in order around it).</summary>
    public static void Convex(ReadOnlySpan<Vector2> points, RlColor color)
    {
        if (points.Length < 3 || color.A == 0) return;
        Vector2 centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Length;
        int n = Math.Min(points.Length, MaxPoints - 2);
        Vector2* pts = stackalloc Vector2[n + 2];
        pts[0] = centre;
        for (int i = 0; i < n; i++) pts[i + 1] = points[i];
        pts[n + 1] = points[0];
        Raylib.DrawTriangleFan(pts, n + 2, color);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        if (color.A == 0) return;
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>A star (not convex): one triangle fan from its centre.</summary>
    public static void Star(Vector2 c, float outer, float inner, int points, float rotation, RlColor color)
    {
        if (outer <= 0 || color.A == 0) return;
        int n = points * 2;
        Vector2* pts = stackalloc Vector2[n + 2];
        pts[0] = c;
        for (int i = 0; i <= n; i++)
        {
            float a = rotation - MathF.PI / 2f + i * MathF.PI / points;
            float r = (i % 2 == 0) ? outer : inner;
            pts[i + 1] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Raylib.DrawTriangleFan(pts, n + 2, color);
    }
}
