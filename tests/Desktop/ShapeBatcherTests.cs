using System.Numerics;
using BistroBloom.Desktop;
using BistroBloom.Engine.Rendering;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>
/// Which shapes are drawn from merged meshes of still shapes and which from the moving shapes' mesh of the frame. Plain
/// arithmetic on the CPU: nothing here touches the GPU.
/// </summary>
public sealed class ShapeBatcherTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly ShapeBatcher _batcher = new();
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly BistroBloom.Engine.Scenes.Scene _scene;
    private PixelScale _scale = Scale(960);

    public ShapeBatcherTests() => _scene = _t.LoadScene(_ => { });

    public void Dispose() => _t.Dispose();

    private static PixelScale Scale(float screenHeight)
    {
        var projection = Matrix4x4.CreateOrthographic(10f, 10f, 0.1f, 100f);
        return new PixelScale(projection, projection, screenHeight);
    }

    private ShapeRenderer Add(string name, ShapeKind kind, Vector3 at, Color? color = null)
    {
        var go = _scene.CreateObject(name);
        go.transform.position = at;
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = kind;
        s.color = color ?? new Color(200, 180, 160);
        _shapes.Add(s);
        return s;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _batcher.Update(_shapes, _scale);
    }

    /// <summary>Vertices of the moving shapes' meshes of <paramref name="kind"/> this frame.</summary>
    private int MovingVertices(BatchKind kind)
    {
        int v = 0;
        for (int i = 0; i < _batcher.MovingCount(kind); i++) v += _batcher.Moving(kind, i).VertexCount;
        return v;
    }

    private int ChunkVertices(BatchKind kind) => _batcher.Chunks.Where(c => c.Kind == kind).Sum(c => c.Mesh.VertexCount);

    [Fact]
    public void Shapes_that_keep_still_move_into_chunks_and_one_that_moves_takes_its_chunk_apart_for_a_while()
    {
        var table = Add("Table", ShapeKind.Box, Vector3.Zero);
        var lamp = Add("Lamp", ShapeKind.Sphere, new Vector3(2, 0, 0));
        var floor = Add("Floor", ShapeKind.Plane, new Vector3(0, -1, 0));
        int box = UnitMeshes.Get(UnitMesh.Box, 0).VertexCount;

        Frames(1);
        Assert.Equal(0, _batcher.StillShapes);
        Assert.True(MovingVertices(BatchKind.Solid) > box, "the box and the sphere are drawn as moving at first");
        Assert.True(MovingVertices(BatchKind.Flat) > 0);

        Frames(ShapeBatcher.SettleFrames + ShapeBatcher.BakeEvery);
        Assert.Equal(3, _batcher.StillShapes);
        Assert.Equal(0, MovingVertices(BatchKind.Solid));
        Assert.Equal(0, MovingVertices(BatchKind.Flat));
        Assert.True(ChunkVertices(BatchKind.Solid) > box && ChunkVertices(BatchKind.Flat) > 0);
        Assert.All(_batcher.Chunks, c => Assert.False(c.Veteran));
        // Still long enough, the chunks become veterans as they are.
        Frames(ShapeBatcher.VeteranFrames);
        Assert.All(_batcher.Chunks, c => Assert.True(c.Veteran));
        int version = _batcher.SolidVersion;

        // The lamp moves: its chunk is dropped and the table merged again without it; the lamp is drawn as moving.
        for (int i = 0; i < 5; i++)
        {
            lamp.transform.position += new Vector3(0.1f, 0, 0);
            Frames(1);
        }
        Assert.NotEqual(version, _batcher.SolidVersion);
        Assert.Equal(2, _batcher.StillShapes);
        Assert.True(MovingVertices(BatchKind.Solid) > box);
        Assert.Equal(box, ChunkVertices(BatchKind.Solid));
        Frames(ShapeBatcher.SettleFrames + ShapeBatcher.BakeEvery);
        Assert.Equal(3, _batcher.StillShapes);
        // The lamp only paused: its chunk is a newcomer's, apart from the room's, which its next move leaves alone.
        Assert.Single(_batcher.Chunks, c => c.Kind == BatchKind.Solid && !c.Veteran);
        var room = Assert.Single(_batcher.Chunks, c => c.Kind == BatchKind.Solid && c.Veteran);
        Assert.Equal(box, room.Mesh.VertexCount);
        lamp.transform.position += new Vector3(0.1f, 0, 0);
        Frames(1);
        Assert.Same(room, Assert.Single(_batcher.Chunks, c => c.Kind == BatchKind.Solid));
        Assert.Equal(2, _batcher.StillShapes);

        // A colour change counts as a change; a shape that is no longer drawn leaves its chunk.
        table.color = new Color(10, 20, 30);
        Frames(1);
        Assert.Equal(1, _batcher.StillShapes);
        Assert.Equal(MeshBuffer.Pack(table.color), _batcher.Moving(BatchKind.Solid, 0).Colors[0]);
        _shapes.Remove(floor);
        Frames(1);
        Assert.Equal(0, ChunkVertices(BatchKind.Flat));
        Assert.Equal(2, _batcher.TrackedShapes);
    }

    [Fact]
    public void See_through_glowing_and_flat_shapes_go_their_own_ways()
    {
        Add("Glass", ShapeKind.Box, Vector3.Zero, new Color(255, 255, 255, 128));
        Add("Gone", ShapeKind.Box, Vector3.Zero, new Color(255, 255, 255, 0));
        var marker = Add("Marker", ShapeKind.Plane, Vector3.Zero);
        marker.emissive = true;
        Add("Sign", ShapeKind.Quad, Vector3.Zero);

        Frames(1);
        Assert.Equal(new[] { 0 }, _batcher.SeeThrough);
        Assert.Equal(0, MovingVertices(BatchKind.Solid));
        Assert.True(MovingVertices(BatchKind.Glow) > 0);
        Assert.True(MovingVertices(BatchKind.Flat) > 0);
    }

    [Fact]
    public void Many_still_shapes_make_several_chunks_and_a_new_window_size_makes_them_again()
    {
        // Peas of 5 pixels across.
        for (int i = 0; i < ShapeBatcher.ShapesPerChunk * 2 + 5; i++) Add("Pea" + i, ShapeKind.Sphere, new Vector3(i, 0, 0)).size = new Vector3(0.05f);
        Frames(ShapeBatcher.SettleFrames + ShapeBatcher.BakeEvery);
        Assert.Equal(3, _batcher.Chunks.Count);
        Assert.Equal(_shapes.Count, _batcher.StillShapes);
        int small = ChunkVertices(BatchKind.Solid);

        // Twice the pixels: the peas are drawn finer, so the chunks are made again.
        _scale = Scale(1920);
        Frames(1);
        Assert.Equal(_shapes.Count, _batcher.StillShapes);
        Assert.True(ChunkVertices(BatchKind.Solid) > small, "the chunks kept the coarse peas");
    }

    [Fact]
    public void Moving_shapes_past_one_mesh_spill_into_another()
    {
        // Fine spheres on a big screen: more vertices than 16-bit indices reach.
        _scale = Scale(20000);
        int perSphere = UnitMeshes.Get(UnitMesh.Sphere, ShapeParts.FinestLevel(UnitMesh.Sphere)).VertexCount;
        int count = MeshBuffer.MaxVertices / perSphere + 2;
        for (int i = 0; i < count; i++) Add("Ball" + i, ShapeKind.Sphere, new Vector3(i, 0, 0));

        Frames(1);
        Assert.Equal(2, _batcher.MovingCount(BatchKind.Solid));
        Assert.Equal(count * perSphere, MovingVertices(BatchKind.Solid));
    }
}
