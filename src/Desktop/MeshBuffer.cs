using System.Numerics;
using BistroBloom.Engine.Rendering;

namespace BistroBloom.Desktop;

/// <summary>
/// A merged mesh being built on the CPU: unit meshes copied in, already placed in the world and coloured per
/// vertex, so that many shapes go to the GPU as one draw. Indices are 16-bit, so one buffer holds at most
/// <see cref="MaxVertices"/> vertices. The arrays grow as needed and are kept: refilling allocates nothing.
/// </summary>
internal sealed class MeshBuffer
{
    public const int MaxVertices = ushort.MaxValue + 1;

    private Vector3[] _positions = new Vector3[1024];
    private Vector3[] _normals = new Vector3[1024];
    private uint[] _colors = new uint[1024];
    private ushort[] _indices = new ushort[3072];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, VertexCount);
    public ReadOnlySpan<uint> Colors => _colors.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>The smallest and largest corner of what was added (world units).</summary>
    public Vector3 Min { get; private set; } = new(float.MaxValue);
    public Vector3 Max { get; private set; } = new(float.MinValue);

    public void Clear()
    {
        VertexCount = IndexCount = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>True when <paramref name="vertices"/> more vertices still fit under the 16-bit index limit.</summary>
    public bool Fits(int vertices) => VertexCount + vertices <= MaxVertices;

    /// <summary>Packs a colour the way the GPU reads it: R, G, B, A bytes in that order.</summary>
    public static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    /// <summary>Adds <paramref name="unit"/> placed by <paramref name="model"/>; false (nothing added) when it does not fit.</summary>
    public bool Add(UnitGeometry unit, in Matrix4x4 model, uint color)
    {
        int vertices = unit.VertexCount;
        if (!Fits(vertices)) return false;
        Reserve(VertexCount + vertices, IndexCount + unit.Indices.Length);
        // Normals go through the inverse transpose, so squashed spheres keep normals square to their surface.
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        int first = VertexCount;
        var min = Min;
        var max = Max;
        var src = unit.Positions;
        var srcNormals = unit.Normals;
        for (int i = 0; i < vertices; i++)
        {
            var p = Vector3.Transform(src[i], model);
            _positions[first + i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            var n = Vector3.TransformNormal(srcNormals[i], normalMatrix);
            float len = n.Length();
            _normals[first + i] = len > 1e-12f ? n / len : Vector3.UnitY;
            _colors[first + i] = color;
        }
        Min = min;
        Max = max;
        // A mirroring placement turns the triangles inside out: wind them the other way round.
        bool mirrored = model.GetDeterminant() < 0f;
        var idx = unit.Indices;
        int at = IndexCount;
        for (int i = 0; i < idx.Length; i += 3)
        {
            _indices[at + i] = (ushort)(first + idx[i]);
            _indices[at + i + 1] = (ushort)(first + (mirrored ? idx[i + 2] : idx[i + 1]));
            _indices[at + i + 2] = (ushort)(first + (mirrored ? idx[i + 1] : idx[i + 2]));
        }
        VertexCount += vertices;
        IndexCount += idx.Length;
        return true;
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            int size = Math.Min(MaxVertices, Math.Max(vertices, _positions.Length * 2));
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colors, size);
        }
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }
}
