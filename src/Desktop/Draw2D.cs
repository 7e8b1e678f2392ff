using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BistroBloom.Desktop;

/// <summary>
/// Small 2D primitives on top of raylib's, with float centres and radii in pixels of the current transform. Their
/// edges are smoothed by a fringe one pixel wide (see <see cref="Fill"/>): the UI looks as smooth as with several
/// samples per pixel for a few thin triangles more. Back-face culling must be off while they are used (the UI pass
/// turns it off), so winding does not matter.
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

    /// <summary>
    /// Blending for drawing into a transparent texture that is later drawn over the screen: colour is kept multiplied
    /// by coverage and coverage adds up as it does on screen (draw the texture with premultiplied-alpha blending).
    /// Ends with raylib's EndBlendMode.
    /// </summary>
    public static void BeginCoverageBlend()
    {
        Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha, Gl.FuncAdd, Gl.FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static RlColor WithAlpha(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    public static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 10, 12, 96);

    public static void Ellipse(Vector2 c, float rx, float ry, RlColor color) => EllipseSector(c, rx, ry, 0f, MathF.Tau, color);

    /// <summary>A pie slice of an ellipse from angle a0 to a1 (radians, clockwise on screen from +x).</summary>
    public static void EllipseSector(Vector2 c, float rx, float ry, float a0, float a1, RlColor color)
    {
        if (rx <= 0 || ry <= 0 || color.A == 0) return;
        bool whole = MathF.Abs(a1 - a0) >= MathF.Tau - 1e-4f;
        int n = Math.Clamp((int)(Segments(MathF.Max(rx, ry)) * MathF.Abs(a1 - a0) / MathF.Tau) + 2, 3, MaxPoints - 2);
        Vector2* pts = stackalloc Vector2[n + 2];
        int count = 0;
        // A slice's outline runs through the centre; a whole ellipse's does not repeat its first point.
        if (!whole) pts[count++] = c;
        int last = whole ? n - 1 : n;
        for (int i = 0; i <= last; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            pts[count++] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        Fill(c, new ReadOnlySpan<Vector2>(pts, count), color);
    }

    public static void Circle(Vector2 c, float r, RlColor color) => Ellipse(c, r, r, color);

    /// <summary>A ring between two radii, from <paramref name="startDeg"/> to <paramref name="endDeg"/> (clockwise on screen from +x).</summary>
    public static void Ring(Vector2 c, float inner, float outer, RlColor color, float startDeg = 0f, float endDeg = 360f)
    {
        if (outer <= 0 || color.A == 0) return;
        float a0 = startDeg * (MathF.PI / 180f), a1 = endDeg * (MathF.PI / 180f);
        if (inner <= 0.5f)
        {
            EllipseSector(c, outer, outer, MathF.Min(a0, a1), MathF.Max(a0, a1), color);
            return;
        }
        if (inner > outer) (inner, outer) = (outer, inner);
        int n = Math.Max(2, (int)(Segments(outer) * MathF.Abs(a1 - a0) / MathF.Tau) + 1);
        // The solid band stops half a pixel inside each edge; from there the colour fades out over one pixel.
        float half = MathF.Min(FringeHalf, (outer - inner) * 0.5f);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            var d0 = Direction(a0 + (a1 - a0) * i / n);
            var d1 = Direction(a0 + (a1 - a0) * (i + 1) / n);
            Band(c, d0, d1, inner + half, outer - half, color, color.A);
            Band(c, d0, d1, outer - half, outer + FringeHalf, color, 0);
            Band(c, d0, d1, inner - FringeHalf, inner + half, color, 0, fadeInside: true);
        }
        Rlgl.End();
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>
    /// One segment of a ring between radii r0 and r1 as a quad (inside Begin/End), in the colour at its solid radius
    /// and with <paramref name="fadedAlpha"/> at the other (r1, or r0 when <paramref name="fadeInside"/>).
    /// </summary>
    private static void Band(Vector2 c, Vector2 d0, Vector2 d1, float r0, float r1, RlColor color, byte fadedAlpha, bool fadeInside = false)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, fadeInside ? fadedAlpha : color.A);
        Vertex(c + d0 * r0);
        Vertex(c + d1 * r0);
        Rlgl.Color4ub(color.R, color.G, color.B, fadeInside ? color.A : fadedAlpha);
        Vertex(c + d1 * r1);
        Vertex(c + d0 * r1);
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
        int segments = Math.Clamp((int)(r * 0.5f) + 4, 4, 24);
        Vector2* pts = stackalloc Vector2[4 * (segments + 1)];
        int count = 0;
        // Corners clockwise on screen from the top left, each a quarter circle.
        Span<Vector2> centres = stackalloc Vector2[] { new(x + r, y + r), new(x + w - r, y + r), new(x + w - r, y + h - r), new(x + r, y + h - r) };
        for (int k = 0; k < 4; k++)
        {
            float start = MathF.PI + k * (MathF.PI / 2f);
            for (int i = 0; i <= segments; i++)
                pts[count++] = centres[k] + Direction(start + (MathF.PI / 2f) * i / segments) * r;
        }
        Fill(new Vector2(x + w * 0.5f, y + h * 0.5f), new ReadOnlySpan<Vector2>(pts, count), color);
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
        float r = thick * 0.5f;
        var along = b - a;
        float length = along.Length();
        if (length < 1e-4f)
        {
            Circle(a, r, color);
            return;
        }
        // The outline of the whole stroke: half a circle around each end, joined by the two long sides.
        int half = Math.Clamp(Segments(r) / 2, 4, (MaxPoints - 2) / 2 - 1);
        Vector2* pts = stackalloc Vector2[2 * (half + 1)];
        float angle = MathF.Atan2(along.Y, along.X);
        int count = 0;
        for (int i = 0; i <= half; i++) pts[count++] = b + Direction(angle - MathF.PI / 2f + MathF.PI * i / half) * r;
        for (int i = 0; i <= half; i++) pts[count++] = a + Direction(angle + MathF.PI / 2f + MathF.PI * i / half) * r;
        Fill((a + b) * 0.5f, new ReadOnlySpan<Vector2>(pts, count), color);
    }

    /// <summary>A convex polygon (points in order around it).</summary>
    public static void Convex(ReadOnlySpan<Vector2> points, RlColor color)
    {
        if (points.Length < 3 || color.A == 0) return;
        Vector2 centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Length;
        Fill(centre, points[..Math.Min(points.Length, MaxPoints)], color);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        if (color.A == 0) return;
        Span<Vector2> pts = stackalloc Vector2[] { a, b, c };
        Fill((a + b + c) / 3f, pts, color);
    }

    /// <summary>Half the width of the smoothed edge, in pixels of the current transform.</summary>
    private const float FringeHalf = 0.5f;

    /// <summary>
    /// Fills the outline (every point seen from <paramref name="centre"/> in order, either way round) with smooth
    /// edges: the solid fan stops half a pixel inside the outline, and a band one pixel wide fades from the colour to
    /// nothing across it, so that a pixel the edge cuts is covered about as much as the shape covers it.
    /// </summary>
    public static void Fill(Vector2 centre, ReadOnlySpan<Vector2> outline, RlColor color)
    {
        int n = outline.Length;
        if (n < 3 || color.A == 0) return;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[i + 1 == n ? 0 : i + 1];
            area += p.X * q.Y - q.X * p.Y;
        }
        float outward = area >= 0f ? 1f : -1f;
        // The outward normal of each edge (from point i to point i + 1); a zero-length edge borrows the one before.
        Span<Vector2> normals = stackalloc Vector2[n];
        Vector2 previous = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var e = outline[i + 1 == n ? 0 : i + 1] - outline[i];
            float len = e.Length();
            normals[i] = previous = len > 1e-5f ? new Vector2(e.Y, -e.X) * (outward / len) : previous;
        }
        // Each point moves along the mitre of its two edges, so that both edges move by the same half pixel.
        Span<Vector2> shift = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = normals[i == 0 ? n - 1 : i - 1];
            var b = normals[i];
            var m = a + b;
            float len2 = m.LengthSquared();
            var miter = len2 > 1e-4f ? m * (2f / len2) : b;
            // Sharp points (a star's tips) would send the mitre far away: cut it at four half pixels.
            float ml = miter.Length();
            if (ml > 4f) miter *= 4f / ml;
            shift[i] = miter * FringeHalf;
        }
        // The solid part in one call; the fringe as one quad per edge, its colour set twice per quad (each call into
        // the native library costs more than the arithmetic here).
        Vector2* fan = stackalloc Vector2[n + 2];
        fan[0] = centre;
        for (int i = 0; i < n; i++) fan[i + 1] = outline[i] - shift[i];
        fan[n + 1] = fan[1];
        Raylib.DrawTriangleFan(fan, n + 2, color);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            var outerI = outline[i] + shift[i];
            var outerJ = outline[j] + shift[j];
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(fan[i + 1]);
            Vertex(fan[j + 1]);
            Rlgl.Color4ub(color.R, color.G, color.B, 0);
            Vertex(outerJ);
            Vertex(outerI);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    /// <summary>A star (not convex, but every point of it seen from its centre): one fan from there.</summary>
    public static void Star(Vector2 c, float outer, float inner, int points, float rotation, RlColor color)
    {
        if (outer <= 0 || color.A == 0) return;
        int n = Math.Clamp(points, 2, MaxPoints / 2) * 2;
        Vector2* pts = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = rotation - MathF.PI / 2f + i * MathF.PI / points;
            float r = (i % 2 == 0) ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Fill(c, new ReadOnlySpan<Vector2>(pts, n), color);
    }
}
