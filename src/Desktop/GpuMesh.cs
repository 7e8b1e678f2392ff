using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// A merged mesh on the GPU: positions, normals, colours and 16-bit indices, with room for a given number of
/// vertices. A dynamic one is refilled every frame (only the used part is sent); a static one is filled once.
/// Needs the GL context of the window.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // raylib's buffer slots of a mesh.
    private const int PositionSlot = 0;
    private const int NormalSlot = 2;
    private const int ColorSlot = 3;
    private const int IndexSlot = 6;

    private Mesh _mesh;

    private GpuMesh(Mesh mesh, int vertexCapacity, int indexCapacity)
    {
        _mesh = mesh;
        VertexCapacity = vertexCapacity;
        IndexCapacity = indexCapacity;
    }

    public int VertexCapacity { get; }
    public int IndexCapacity { get; }

    /// <summary>Triangles drawn by <see cref="Draw"/>.</summary>
    public int TriangleCount => _mesh.TriangleCount;

    /// <summary>A mesh holding exactly what <paramref name="buffer"/> holds now, never changed again.</summary>
    public static GpuMesh Static(MeshBuffer buffer)
    {
        var gpu = Allocate(buffer.VertexCount, buffer.IndexCount);
        gpu.Copy(buffer);
        Raylib.UploadMesh(ref gpu._mesh, false);
        return gpu;
    }

    /// <summary>An empty mesh with room for the given counts, refilled with <see cref="Refill"/>.</summary>
    public static GpuMesh Dynamic(int vertexCapacity, int indexCapacity)
    {
        var gpu = Allocate(vertexCapacity, indexCapacity);
        Raylib.UploadMesh(ref gpu._mesh, true);
        gpu._mesh.TriangleCount = 0;
        return gpu;
    }

    private static GpuMesh Allocate(int vertices, int indices)
    {
        var mesh = new Mesh(Math.Max(1, vertices), Math.Max(1, indices / 3));
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        return new GpuMesh(mesh, Math.Max(1, vertices), Math.Max(3, indices));
    }

    private void Copy(MeshBuffer buffer)
    {
        buffer.Positions.CopyTo(new Span<Vector3>(_mesh.Vertices, VertexCapacity));
        buffer.Normals.CopyTo(new Span<Vector3>(_mesh.Normals, VertexCapacity));
        MemoryMarshal.AsBytes(buffer.Colors).CopyTo(new Span<byte>(_mesh.Colors, VertexCapacity * 4));
        buffer.Indices.CopyTo(new Span<ushort>(_mesh.Indices, IndexCapacity));
        _mesh.TriangleCount = buffer.TriangleCount;
    }

    /// <summary>Replaces a dynamic mesh's contents with <paramref name="buffer"/>, which must fit the capacity.</summary>
    public void Refill(MeshBuffer buffer)
    {
        if (buffer.VertexCount > VertexCapacity || buffer.IndexCount > IndexCapacity)
            throw new ArgumentException("the buffer does not fit this mesh", nameof(buffer));
        Copy(buffer);
        if (buffer.IndexCount == 0) return;
        int v = buffer.VertexCount;
        Raylib.UpdateMeshBuffer(_mesh, PositionSlot, _mesh.Vertices, v * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, NormalSlot, _mesh.Normals, v * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, ColorSlot, _mesh.Colors, v * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, IndexSlot, _mesh.Indices, buffer.IndexCount * sizeof(ushort), 0);
    }

    /// <summary>Draws the mesh as it is placed (its vertices are in world space).</summary>
    public void Draw(Material material) => Draw(material, Matrix4x4.Identity);

    /// <summary>Draws the mesh placed by <paramref name="model"/>.</summary>
    public void Draw(Material material, in Matrix4x4 model)
    {
        if (_mesh.TriangleCount == 0) return;
        // raylib wants its matrices transposed (column-major).
        Raylib.DrawMesh(_mesh, material, Matrix4x4.Transpose(model));
    }

    public void Dispose()
    {
        if (_mesh.VaoId == 0 && _mesh.Vertices == null) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
