using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Navigation;

/// <summary>A walkable rectangle of a floor: centre and size on the ground (x, z), relative to the surface's position.</summary>
public struct NavRect
{
    public Vector2 center;
    public Vector2 size;

    public NavRect(Vector2 center, Vector2 size)
    {
        this.center = center;
        this.size = size;
    }
}

/// <summary>
/// A scene's walkable floor: the rectangle <see cref="center"/> / <see cref="size"/> and any <see cref="extraAreas"/>
/// (their union), at the height of <c>position.y + center.y</c>. Rectangles are axis-aligned in world space; the
/// surface's rotation and scale are not used. Baking turns the floor into a grid of <see cref="cellSize"/> cells,
/// keeping agents <see cref="agentRadius"/> away from the floor's edge and from every enabled
/// <see cref="NavObstacle"/> of the live hierarchy that reaches into <see cref="agentHeight"/> above the floor.
/// The surface bakes before its first frame (or at the first path asked of it, if that comes earlier), again after
/// the updates of any frame in which an obstacle was switched on or off, and on <see cref="Bake"/>; agents walking a
/// path re-plan after a bake.
/// </summary>
public sealed class NavSurface : Component
{
    public Vector3 center;
    public Vector2 size = new(10f, 10f);
    public List<NavRect> extraAreas = new();
    public float cellSize = 0.25f;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;

    private readonly NavGrid _grid = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavGrid.Rect> _rects = new();
    private readonly List<NavGrid.Box> _boxes = new();
    private float _floorY;

    /// <summary>True once the floor has been baked.</summary>
    public bool IsBaked { get; private set; }

    /// <summary>Counts the bakes; agents compare it to know when to re-plan.</summary>
    public int BakeVersion { get; private set; }

    /// <summary>Height of the floor as last baked (agents walk at it).</summary>
    public float FloorHeight => IsBaked ? _floorY : transform.position.Y + center.Y;

    /// <summary>The cell size the last bake used (coarser than <see cref="cellSize"/> only for a very large floor).</summary>
    public float BakedCellSize => _grid.Cell;

    private int _bakedObstacleVersion = -1;

    protected override void Start()
    {
        if (!IsBaked) Bake();
    }

    /// <summary>
    /// After the frame's updates (a spawned obstacle has been put in its place by then): re-bakes when obstacles
    /// were switched on or off since the last bake.
    /// </summary>
    protected override void LateUpdate()
    {
        if (IsBaked && _bakedObstacleVersion != Host.NavObstacleVersion) Bake();
    }

    /// <summary>Rebuilds the walkable grid from the floor and the obstacles as they are now.</summary>
    public void Bake()
    {
        var origin = transform.position;
        _floorY = origin.Y + center.Y;
        _rects.Clear();
        AddRect(origin, new Vector2(center.X, center.Z), size);
        if (extraAreas is not null) foreach (var r in extraAreas) AddRect(origin, r.center, r.size);

        _bakedObstacleVersion = Host.NavObstacleVersion;
        LiveHierarchy.Collect(Host, _obstacles);
        _boxes.Clear();
        foreach (var o in _obstacles)
        {
            o.GetFootprint(out var c, out var ax, out var az, out var half, out float minY, out float maxY);
            if (maxY <= _floorY + 1e-3f || minY >= _floorY + agentHeight) continue;
            _boxes.Add(new NavGrid.Box(c, ax, az, half));
        }
        _obstacles.Clear();

        float used = _grid.Bake(_rects, _boxes, agentRadius, cellSize);
        if (used > cellSize * 1.001f)
            Log.Warning($"NavSurface '{name}': floor too large for cell size {cellSize}; baked with {used:0.###}");
        if (_grid.IsEmpty) Log.Warning($"NavSurface '{name}' has no floor area");
        IsBaked = true;
        BakeVersion++;
    }

    private void AddRect(Vector3 origin, Vector2 c, Vector2 s)
    {
        s = Vector2.Abs(s);
        if (s.X <= 0f || s.Y <= 0f) return;
        float x = origin.X + c.X, z = origin.Z + c.Y;
        _rects.Add(new NavGrid.Rect(x - s.X * 0.5f, z - s.Y * 0.5f, x + s.X * 0.5f, z + s.Y * 0.5f));
    }

    private void EnsureBaked()
    {
        if (!IsBaked) Bake();
    }

    /// <summary>True when the point's place on the floor (x, z) is walkable.</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBaked();
        return _grid.IsWalkable(new Vector2(point.X, point.Z));
    }

    /// <summary>The walkable floor point nearest to <paramref name="point"/> (measured on the ground); false when nothing is walkable.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest)
    {
        EnsureBaked();
        bool ok = _grid.Nearest(new Vector2(point.X, point.Z), out var q, out _);
        nearest = ok ? new Vector3(q.X, _floorY, q.Y) : point;
        return ok;
    }

    /// <summary>True when the straight walk between the two points stays on walkable floor.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        EnsureBaked();
        return _grid.LineOfSight(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (cleared first) with the path's corners on the floor, from the walkable point
    /// nearest <paramref name="from"/> to the one nearest <paramref name="to"/>. Allocates nothing once the list has grown.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        EnsureBaked();
        return _grid.FindPath(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), _floorY, corners);
    }

    /// <summary>True when the point's place on the ground lies within the floor's outer bounds (baked or not).</summary>
    internal bool Covers(Vector3 point)
    {
        if (IsBaked) return !_grid.IsEmpty && _grid.CellOf(new Vector2(point.X, point.Z)) >= 0;
        var o = transform.position;
        var half = Vector2.Abs(size) * 0.5f;
        return MathF.Abs(point.X - (o.X + center.X)) <= half.X && MathF.Abs(point.Z - (o.Z + center.Z)) <= half.Y;
    }
}
