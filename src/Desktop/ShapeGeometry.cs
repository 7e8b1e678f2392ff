using System.Numerics;

namespace BistroBloom.Desktop;

/// <summary>
/// The unit meshes of the shape kinds, built on the CPU: indexed (shared vertices, smooth normals on round
/// surfaces), spanning -0.5..0.5 on every axis they use so that a shape's size is just a scale, with
/// counter-clockwise triangles facing outwards. Round ones come in several tessellations for the level of detail.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Positions, normals and triangles (three indices each) of one mesh.</summary>
    internal sealed class Geometry
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<int> Indices = new();

        public int TriangleCount => Indices.Count / 3;

        private int Add(Vector3 position, Vector3 normal)
        {
            Positions.Add(position);
            Normals.Add(normal);
            return Positions.Count - 1;
        }

        /// <summary>Adds the triangle (a, b, c), turned so that it faces along its vertex normals; a degenerate one is left out.</summary>
        private void Triangle(int a, int b, int c)
        {
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (n.LengthSquared() < 1e-14f) return;
            var avg = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(n, avg) < 0) (b, c) = (c, b);
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        private void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A grid of (rows + 1) x (columns + 1) vertices from <paramref name="at"/>, joined into quads.</summary>
        internal void Grid(int rows, int columns, Func<int, int, (Vector3 position, Vector3 normal)> at)
        {
            int start = Positions.Count;
            for (int r = 0; r <= rows; r++)
                for (int c = 0; c <= columns; c++)
                {
                    var (p, n) = at(r, c);
                    Add(p, n);
                }
            int row = columns + 1;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    int a = start + r * row + c;
                    Quad(a, a + row, a + row + 1, a + 1);
                }
        }

        /// <summary>A flat disc of radius 0.5 at height <paramref name="y"/>, facing up or down.</summary>
        internal void Disc(float y, bool up, int segments)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Add(new Vector3(0, y, 0), n);
            int first = Positions.Count;
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments * MathF.Tau;
                Add(new Vector3(0.5f * MathF.Cos(t), y, 0.5f * MathF.Sin(t)), n);
            }
            for (int s = 0; s < segments; s++) Triangle(centre, first + s, first + s + 1);
        }

        /// <summary>A box face: the square of side 1 at distance 0.5 along <paramref name="normal"/>.</summary>
        internal void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            var c = normal * 0.5f;
            int a = Add(c - u * 0.5f - v * 0.5f, normal);
            int b = Add(c + u * 0.5f - v * 0.5f, normal);
            int d = Add(c + u * 0.5f + v * 0.5f, normal);
            int e = Add(c - u * 0.5f + v * 0.5f, normal);
            Quad(a, b, d, e);
        }
    }

    public static Geometry Box()
    {
        var g = new Geometry();
        g.Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        g.Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        g.Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        g.Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        g.Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        g.Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return g;
    }

    /// <summary>A square of side 1 in the XZ plane facing +Y.</summary>
    public static Geometry Plane()
    {
        var g = new Geometry();
        g.Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        // The face sits at y = 0.5: bring it down onto the plane.
        for (int i = 0; i < g.Positions.Count; i++) g.Positions[i] -= new Vector3(0, 0.5f, 0);
        return g;
    }

    /// <summary>A sphere of radius 0.5: <paramref name="segments"/> around, half as many rings from pole to pole.</summary>
    public static Geometry Sphere(int segments)
    {
        var g = new Geometry();
        // An even number of rings, so that the equator is one of them.
        int rings = Math.Max(4, (segments / 2 + 1) / 2 * 2);
        g.Grid(rings, segments, (r, s) =>
        {
            var n = OnSphere(MathF.PI * r / rings, MathF.Tau * s / segments);
            return (n * 0.5f, n);
        });
        return g;
    }

    /// <summary>The upper half of a sphere of radius 0.5, standing on y = 0 and open underneath: the caps of capsules.</summary>
    public static Geometry Hemisphere(int segments)
    {
        var g = new Geometry();
        int rings = Math.Max(2, segments / 4);
        g.Grid(rings, segments, (r, s) =>
        {
            var n = OnSphere(MathF.PI * 0.5f * r / rings, MathF.Tau * s / segments);
            return (n * 0.5f, n);
        });
        return g;
    }

    /// <summary>An upright cylinder of diameter 1 and height 1, centred, with its two end discs.</summary>
    public static Geometry Cylinder(int segments)
    {
        var g = new Geometry();
        g.Grid(1, segments, (r, s) =>
        {
            float t = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            return (n * 0.5f + new Vector3(0, r == 0 ? 0.5f : -0.5f, 0), n);
        });
        g.Disc(0.5f, true, segments);
        g.Disc(-0.5f, false, segments);
        return g;
    }

    /// <summary>An upright cone: a base of diameter 1 at y = -0.5, the apex at y = 0.5.</summary>
    public static Geometry Cone(int segments)
    {
        var g = new Geometry();
        g.Grid(1, segments, (r, s) =>
        {
            float t = MathF.Tau * s / segments;
            // The side leans in by the radius over the height: its normal leans up by the same ratio.
            var n = Vector3.Normalize(new Vector3(MathF.Cos(t), 0.5f, MathF.Sin(t)));
            var p = r == 0 ? new Vector3(0, 0.5f, 0) : new Vector3(0.5f * MathF.Cos(t), -0.5f, 0.5f * MathF.Sin(t));
            return (p, n);
        });
        g.Disc(-0.5f, false, segments);
        return g;
    }

    /// <summary>A ring in the XZ plane: centre-line radius <paramref name="major"/>, tube radius <paramref name="minor"/>.</summary>
    public static Geometry Torus(float major, float minor, int around, int tube)
    {
        var g = new Geometry();
        g.Grid(around, tube, (i, j) =>
        {
            float u = i / (float)around * MathF.Tau;
            float v = j / (float)tube * MathF.Tau;
            var outward = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            var n = outward * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
            return (outward * major + n * minor, n);
        });
        return g;
    }

    /// <summary>
    /// A unit box whose edges are rounded with <paramref name="radius"/>: each face is a grid, denser in the rounded
    /// band (<paramref name="bandSteps"/> rows), pushed onto the surface of the rounded box.
    /// </summary>
    public static Geometry RoundedBox(float radius, int bandSteps)
    {
        // Two rounded bands, one per side; the flat middle of each face is a single span.
        var coords = new List<float>();
        float inner = 0.5f - radius;
        for (int k = 0; k <= bandSteps; k++) coords.Add(-0.5f + radius * k / bandSteps);
        for (int k = 0; k <= bandSteps; k++) coords.Add(inner + radius * k / bandSteps);
        var g = new Geometry();
        int n = coords.Count;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int a = axis, sg = sign;
                g.Grid(n - 1, n - 1, (i, j) =>
                {
                    var p = a switch
                    {
                        0 => new Vector3(0.5f * sg, coords[i], coords[j]),
                        1 => new Vector3(coords[i], 0.5f * sg, coords[j]),
                        _ => new Vector3(coords[i], coords[j], 0.5f * sg),
                    };
                    var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var d = p - core;
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
                    return (core + normal * radius, normal);
                });
            }
        return g;
    }

    /// <summary>The unit vector at polar angle <paramref name="polar"/> from +Y and azimuth <paramref name="azimuth"/>.</summary>
    private static Vector3 OnSphere(float polar, float azimuth) =>
        new(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
}
