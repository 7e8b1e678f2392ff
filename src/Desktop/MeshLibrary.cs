using System.Numerics;
using BistroBloom.Engine.Rendering;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// One unit mesh per shape kind, made once on the GPU. Each mesh spans -0.5..0.5 on every axis it uses (so a
/// shape's size is just a scale) and faces outwards with counter-clockwise triangles.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<ShapeKind>().Length];

    public MeshLibrary()
    {
        Set(ShapeKind.Box, Raylib.GenMeshCube(1f, 1f, 1f));
        Set(ShapeKind.Sphere, Raylib.GenMeshSphere(0.5f, 16, 24));
        Set(ShapeKind.Cylinder, Centred(Raylib.GenMeshCylinder(0.5f, 1f, 28)));
        Set(ShapeKind.Cone, Centred(Raylib.GenMeshCone(0.5f, 1f, 28)));
        Set(ShapeKind.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1));
        Set(ShapeKind.Torus, Build(TorusGeometry(0.35f, 0.15f, 36, 14)));
        Set(ShapeKind.RoundedBox, Build(RoundedBoxGeometry(0.14f, 3)));
        Hemisphere = Raylib.GenMeshHemiSphere(0.5f, 8, 24);
    }

    /// <summary>A dome of radius 0.5 standing on y = 0: the caps of capsules.</summary>
    public Mesh Hemisphere { get; }

    public Mesh this[ShapeKind kind] => _meshes[(int)kind];

    private void Set(ShapeKind kind, Mesh mesh) => _meshes[(int)kind] = mesh;

    /// <summary>raylib builds cylinders and cones standing on y = 0; we centre them like every other shape.</summary>
    private static Mesh Centred(Mesh mesh)
    {
        var v = mesh.VerticesAs<Vector3>();
        for (int i = 0; i < v.Length; i++) v[i].Y -= 0.5f;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    internal readonly record struct Geometry(List<Vector3> Positions, List<Vector3> Normals, List<int> Indices);

    private static Mesh Build(Geometry g)
    {
        var mesh = new Mesh(g.Positions.Count, g.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < g.Positions.Count; i++) { pos[i] = g.Positions[i]; nor[i] = g.Normals[i]; }
        for (int i = 0; i < g.Indices.Count; i++) idx[i] = (ushort)g.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Adds the triangle (a, b, c), turned so that it faces along the vertex normals.</summary>
    private static void Triangle(Geometry g, int a, int b, int c)
    {
        var n = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]);
        var avg = g.Normals[a] + g.Normals[b] + g.Normals[c];
        if (Vector3.Dot(n, avg) < 0) (b, c) = (c, b);
        g.Indices.Add(a); g.Indices.Add(b); g.Indices.Add(c);
    }

    /// <summary>A ring in the XZ plane: centre-line radius <paramref name="major"/>, tube radius <paramref name="minor"/>.</summary>
    internal static Geometry TorusGeometry(float major, float minor, int around, int tube)
    {
        var g = new Geometry(new(), new(), new());
        for (int i = 0; i <= around; i++)
        {
            float u = i / (float)around * MathF.Tau;
            var centre = new Vector3(MathF.Cos(u) * major, 0, MathF.Sin(u) * major);
            var outward = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= tube; j++)
            {
                float v = j / (float)tube * MathF.Tau;
                var n = outward * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                g.Positions.Add(centre + n * minor);
                g.Normals.Add(n);
            }
        }
        int row = tube + 1;
        for (int i = 0; i < around; i++)
            for (int j = 0; j < tube; j++)
            {
                int a = i * row + j, b = (i + 1) * row + j, c = (i + 1) * row + j + 1, d = i * row + j + 1;
                Triangle(g, a, b, c);
                Triangle(g, a, c, d);
            }
        return g;
    }

    /// <summary>
    /// A unit box whose edges are rounded with <paramref name="radius"/>: each face is a grid, denser in the
    /// rounded band, pushed onto the surface of the rounded box.
    /// </summary>
    internal static Geometry RoundedBoxGeometry(float radius, int bandSteps)
    {
        // Two rounded bands, one per side; the flat middle of each face is a single span.
        var coords = new List<float>();
        float inner = 0.5f - radius;
        for (int k = 0; k <= bandSteps; k++) coords.Add(-0.5f + radius * k / bandSteps);
        for (int k = 0; k <= bandSteps; k++) coords.Add(inner + radius * k / bandSteps);
        var g = new Geometry(new(), new(), new());
        int n = coords.Count;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int start = g.Positions.Count;
                for (int a = 0; a < n; a++)
                    for (int b = 0; b < n; b++)
                    {
                        var p = axis switch
                        {
                            0 => new Vector3(0.5f * sign, coords[a], coords[b]),
                            1 => new Vector3(coords[a], 0.5f * sign, coords[b]),
                            _ => new Vector3(coords[a], coords[b], 0.5f * sign),
                        };
                        var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                        var d = p - core;
                        var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
                        g.Positions.Add(core + normal * radius);
                        g.Normals.Add(normal);
                    }
                for (int a = 0; a < n - 1; a++)
                    for (int b = 0; b < n - 1; b++)
                    {
                        int i0 = start + a * n + b, i1 = i0 + n, i2 = i1 + 1, i3 = i0 + 1;
                        Triangle(g, i0, i1, i2);
                        Triangle(g, i0, i2, i3);
                    }
            }
        return g;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) if (m.VaoId != 0) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(Hemisphere);
    }
}
