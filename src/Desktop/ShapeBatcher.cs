using System.Numerics;
using BistroBloom.Engine.Rendering;

namespace BistroBloom.Desktop;

/// <summary>How a merged mesh is drawn: lit solids cast shadows and are culled; flat shapes are lit from both sides.</summary>
internal enum BatchKind { Solid, Flat, Glow }

/// <summary>How many screen pixels one world unit covers at a point, for the camera of this frame.</summary>
internal readonly struct PixelScale
{
    private readonly Matrix4x4 _viewProjection;
    private readonly float _numerator;

    public PixelScale(Matrix4x4 viewProjection, Matrix4x4 projection, float screenHeight)
    {
        _viewProjection = viewProjection;
        _numerator = MathF.Abs(projection.M22) * screenHeight * 0.5f;
    }

    /// <summary>Pixels per world unit at a distance of one (everywhere, for an orthographic camera).</summary>
    public float Numerator => _numerator;

    public float At(Vector3 world)
    {
        float w = Vector4.Transform(new Vector4(world, 1f), _viewProjection).W;
        return _numerator / MathF.Max(MathF.Abs(w), 1e-3f);
    }
}

/// <summary>
/// Draws many shapes with few meshes. Every opaque shape is drawn either from a merged mesh of shapes that have
/// kept still (a chunk, built once and drawn as long as none of its shapes moves, changes colour or goes away) or
/// from this frame's merged mesh of the moving ones, rebuilt every frame. A shape counts as still once it has not
/// changed for <see cref="SettleFrames"/> frames; chunks are built at most every <see cref="BakeEvery"/> frames,
/// in hierarchy order, a bounded number of shapes each so that one moving shape only rebuilds its neighbours.
/// Shapes still for <see cref="VeteranFrames"/> (the room, the furniture) are kept in chunks of their own, apart from
/// those that only paused (a seated guest, a dish on a table), so that the comings and goings rebuild only the latter.
/// See-through shapes are left to the caller (they are sorted and drawn one by one).
/// </summary>
internal sealed class ShapeBatcher
{
    public const int SettleFrames = 90;
    public const int BakeEvery = 30;
    public const int ShapesPerChunk = 96;
    public const int VeteranFrames = 1200;

    /// <summary>
    /// Moving shapes are tessellated as if this much smaller: their outline may stray half a pixel instead of a third
    /// (not to be seen on something in motion), for about half the triangles of people's heads and limbs, which are
    /// merged again and pass through the GL's vertex work on the frame's own thread every frame.
    /// </summary>
    public const float MovingDetail = 0.66f;
    private static readonly int KindCount = Enum.GetValues<BatchKind>().Length;

    /// <summary>What a shape looked like when last seen, and where it is drawn from.</summary>
    internal sealed class Entry
    {
        public ShapeRenderer Shape = null!;
        public ShapeDraw Draw;
        public Color Color;
        public bool Emissive;
        public int StillFrames;
        public long SeenFrame;
        public int WalkIndex;
        public Chunk? Chunk;
    }

    /// <summary>A merged mesh of still shapes of one kind. <see cref="Gpu"/> is the caller's copy of it on the GPU.</summary>
    internal sealed class Chunk
    {
        public BatchKind Kind;
        public readonly MeshBuffer Mesh = new();
        internal readonly List<Entry> Members = new();
        public IDisposable? Gpu;
        internal float Scale;
        internal bool Valid;

        /// <summary>Every shape in it has kept still for <see cref="VeteranFrames"/>: it is likely to stay as it is.</summary>
        public bool Veteran;

        /// <summary>Set by the renderer on the chunks it drew into a picture of the room; cleared when the chunk goes.</summary>
        public bool InRoom;

        /// <summary>The frame (of <see cref="ShapeBatcher.Frame"/>) the chunk was built in.</summary>
        public long BuiltFrame;
    }

    private readonly Dictionary<ShapeRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _freeEntries = new();
    private readonly List<Entry> _gone = new();
    private readonly List<Chunk> _chunks = new();
    private readonly Stack<Chunk> _freeChunks = new();
    private readonly List<Entry> _toBake = new();
    private readonly List<MeshBuffer>[] _moving;
    private readonly int[] _movingUsed;
    private readonly List<int> _seeThrough = new();
    private readonly List<Entry?> _frameEntries = new();
    private long _frame;
    private long _lastBake;

    public ShapeBatcher()
    {
        _moving = new List<MeshBuffer>[KindCount];
        _movingUsed = new int[KindCount];
        for (int i = 0; i < KindCount; i++) _moving[i] = new List<MeshBuffer> { new() };
    }

    /// <summary>Chunks of still shapes; check <see cref="Chunk.Gpu"/> to upload new ones.</summary>
    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>Changes whenever the chunks of solid shapes change (what a cached shadow of them depends on).</summary>
    public int SolidVersion { get; private set; }

    /// <summary>Frames seen so far (one per <see cref="Update"/>).</summary>
    public long Frame => _frame;

    /// <summary>Changes whenever a chunk marked <see cref="Chunk.InRoom"/> goes (a picture of the room is then out of date).</summary>
    public int RoomVersion { get; private set; }

    /// <summary>Indices (into this frame's shapes) of the see-through shapes, in hierarchy order.</summary>
    public IReadOnlyList<int> SeeThrough => _seeThrough;

    /// <summary>How many merged meshes of moving shapes of <paramref name="kind"/> this frame filled.</summary>
    public int MovingCount(BatchKind kind) => _movingUsed[(int)kind];

    public MeshBuffer Moving(BatchKind kind, int index) => _moving[(int)kind][index];

    /// <summary>Shapes currently drawn from chunks, and in all (tests and figures).</summary>
    public int StillShapes { get; private set; }
    public int TrackedShapes => _entries.Count;

    public static BatchKind KindOf(ShapeKind shape, bool emissive) =>
        emissive ? BatchKind.Glow : shape is ShapeKind.Plane or ShapeKind.Quad ? BatchKind.Flat : BatchKind.Solid;

    /// <summary>One frame: notes what changed, keeps, drops or builds chunks, and fills the moving shapes' meshes.</summary>
    public void Update(IReadOnlyList<ShapeRenderer> shapes, in PixelScale scale)
    {
        _frame++;
        _seeThrough.Clear();
        _frameEntries.Clear();
        Span<ShapePart> parts = stackalloc ShapePart[3];

        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            Entry? e = null;
            if (s.color.A == 255) e = Note(s, i);
            else if (s.color.A > 0) _seeThrough.Add(i);
            _frameEntries.Add(e);
        }
        DropUnseen();
        // A new camera scale (a resized window) changes every shape's level of detail.
        for (int i = 0; i < _chunks.Count; i++)
            if (MathF.Abs(_chunks[i].Scale - scale.Numerator) > 0.15f * scale.Numerator) _chunks[i].Valid = false;
        Release();
        if (_frame % BakeEvery == 0) Promote();
        if (_frame - _lastBake >= BakeEvery) Bake(scale, parts);
        FillMoving(scale, parts);
    }

    private Entry Note(ShapeRenderer s, int walkIndex)
    {
        var draw = ShapeDraw.Of(s);
        if (!_entries.TryGetValue(s, out var e))
        {
            e = _freeEntries.Count > 0 ? _freeEntries.Pop() : new Entry();
            e.Shape = s;
            e.Draw = draw;
            e.Color = s.color;
            e.Emissive = s.emissive;
            e.StillFrames = 0;
            e.Chunk = null;
            _entries.Add(s, e);
        }
        else if (e.Draw != draw || e.Color != s.color || e.Emissive != s.emissive)
        {
            e.Draw = draw;
            e.Color = s.color;
            e.Emissive = s.emissive;
            e.StillFrames = 0;
            Leave(e);
        }
        else if (e.StillFrames < int.MaxValue) e.StillFrames++;
        e.SeenFrame = _frame;
        e.WalkIndex = walkIndex;
        return e;
    }

    /// <summary>The entry's chunk no longer shows it as it is: the chunk is dropped, its other shapes rebuilt later.</summary>
    private static void Leave(Entry e)
    {
        if (e.Chunk is null) return;
        e.Chunk.Valid = false;
        e.Chunk = null;
    }

    private void DropUnseen()
    {
        _gone.Clear();
        foreach (var (_, e) in _entries)
            if (e.SeenFrame != _frame) _gone.Add(e);
        for (int i = 0; i < _gone.Count; i++)
        {
            var e = _gone[i];
            Leave(e);
            _entries.Remove(e.Shape);
            e.Shape = null!;
            _freeEntries.Push(e);
        }
        _gone.Clear();
    }

    /// <summary>Chunks that no longer show their shapes as they are are released; those shapes draw as moving until rebuilt.</summary>
    private void Release()
    {
        int kept = 0;
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.Valid)
            {
                _chunks[kept++] = c;
                continue;
            }
            for (int m = 0; m < c.Members.Count; m++)
                if (c.Members[m].Chunk == c) c.Members[m].Chunk = null;
            c.Members.Clear();
            if (c.Kind == BatchKind.Solid) SolidVersion++;
            if (c.InRoom) RoomVersion++;
            c.InRoom = false;
            c.Gpu?.Dispose();
            c.Gpu = null;
            c.Mesh.Clear();
            _freeChunks.Push(c);
        }
        _chunks.RemoveRange(kept, _chunks.Count - kept);
    }

    private void Bake(in PixelScale scale, Span<ShapePart> parts)
    {
        _toBake.Clear();
        foreach (var (_, e) in _entries)
            if (e.Chunk is null && e.StillFrames >= SettleFrames) _toBake.Add(e);
        if (_toBake.Count == 0) return;
        _lastBake = _frame;
        // Hierarchy order keeps neighbours together and coplanar faces in their drawing order.
        _toBake.Sort(s_byWalk);
        for (int k = 0; k < KindCount; k++)
        {
            BakeGroup((BatchKind)k, veterans: true, scale, parts);
            BakeGroup((BatchKind)k, veterans: false, scale, parts);
        }
        _toBake.Clear();
    }

    private void BakeGroup(BatchKind kind, bool veterans, in PixelScale scale, Span<ShapePart> parts)
    {
        Chunk? chunk = null;
        for (int i = 0; i < _toBake.Count; i++)
        {
            var e = _toBake[i];
            if (KindOf(e.Draw.Kind, e.Emissive) != kind || (e.StillFrames >= VeteranFrames) != veterans) continue;
            if (chunk is null || chunk.Members.Count >= ShapesPerChunk || !Append(chunk.Mesh, e, scale, parts, dryRun: true))
            {
                chunk = _freeChunks.Count > 0 ? _freeChunks.Pop() : new Chunk();
                chunk.Kind = kind;
                chunk.Scale = scale.Numerator;
                chunk.Valid = true;
                chunk.Veteran = veterans;
                chunk.InRoom = false;
                chunk.BuiltFrame = _frame;
                chunk.Mesh.Clear();
                _chunks.Add(chunk);
                if (kind == BatchKind.Solid) SolidVersion++;
            }
            Append(chunk.Mesh, e, scale, parts, dryRun: false);
            chunk.Members.Add(e);
            e.Chunk = chunk;
        }
    }

    /// <summary>A chunk whose shapes have all kept still long enough becomes a veteran as it is.</summary>
    private void Promote()
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.Veteran || !c.Valid) continue;
            bool all = true;
            for (int m = 0; m < c.Members.Count && all; m++) all = c.Members[m].StillFrames >= VeteranFrames;
            if (!all) continue;
            c.Veteran = true;
        }
    }

    private static readonly Comparison<Entry> s_byWalk = (a, b) => a.WalkIndex.CompareTo(b.WalkIndex);

    private void FillMoving(in PixelScale scale, Span<ShapePart> parts)
    {
        for (int k = 0; k < KindCount; k++)
        {
            _movingUsed[k] = 0;
            _moving[k][0].Clear();
        }
        int still = 0;
        for (int i = 0; i < _frameEntries.Count; i++)
        {
            var e = _frameEntries[i];
            if (e is null) continue;
            if (e.Chunk is not null)
            {
                still++;
                continue;
            }
            int k = (int)KindOf(e.Draw.Kind, e.Emissive);
            var list = _moving[k];
            if (_movingUsed[k] == 0) _movingUsed[k] = 1;
            var buffer = list[_movingUsed[k] - 1];
            if (!Append(buffer, e, scale, parts, dryRun: true, MovingDetail))
            {
                if (list.Count == _movingUsed[k]) list.Add(new MeshBuffer());
                buffer = list[_movingUsed[k]++];
                buffer.Clear();
            }
            Append(buffer, e, scale, parts, dryRun: false, MovingDetail);
        }
        StillShapes = still;
    }

    /// <summary>Adds the entry's parts to the buffer; with <paramref name="dryRun"/> only answers whether they fit.</summary>
    private static bool Append(MeshBuffer buffer, Entry e, in PixelScale scale, Span<ShapePart> parts, bool dryRun, float detail = 1f)
    {
        float ppu = scale.At(e.Draw.Place.Translation) * detail;
        int n = ShapeParts.Split(e.Draw, ppu, parts);
        if (dryRun)
        {
            int vertices = 0;
            for (int i = 0; i < n; i++) vertices += UnitMeshes.Get(parts[i].Mesh, parts[i].Level).VertexCount;
            return buffer.Fits(vertices);
        }
        uint color = MeshBuffer.Pack(e.Color);
        for (int i = 0; i < n; i++) buffer.Add(UnitMeshes.Get(parts[i].Mesh, parts[i].Level), parts[i].Model, color);
        return true;
    }
}
