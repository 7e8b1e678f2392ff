using System.Numerics;

namespace BistroBloom.Engine.Navigation;

/// <summary>How far a path gets: all the way, to the reachable point nearest the goal, or nowhere.</summary>
public enum NavPathStatus { Complete, Partial, Invalid }

/// <summary>
/// The baked walkable grid of one surface and the path search on it. A cell is walkable when its centre lies on the
/// floor at least the agent radius inside the floor's edge, and far enough from every obstacle that no point of the
/// cell is inside the obstacle (at least the agent radius from it). So a straight walk through walkable cells never
/// enters an obstacle. All search buffers are kept between searches: a search allocates nothing once the grid exists.
/// Positions are (x, z) on the floor.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Largest grid the bake builds; a finer cell size is coarsened to fit.</summary>
    internal const int MaxCells = 1 << 22;

    private const float Sqrt2 = 1.41421356f;
    private const float TieBreak = 1.001f;

    public float OriginX, OriginZ, Cell;
    public int W, H;
    private bool[] _walkable = Array.Empty<bool>();

    // A* state, stamped per search so nothing needs clearing: open = 2 * gen, closed = 2 * gen + 1.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _gen;
    private int[] _heapNode = new int[256];
    private float[] _heapF = new float[256];
    private int _heapCount;
    private readonly List<int> _cells = new();

    // Searches already made on this bake: the cell path from a start cell to a goal cell (a search is a function of
    // the grid and the two cells alone). Guests and waiters walk between the same few places over and over, so
    // most plans find theirs here (a restaurant played for hours keeps some 500 paths of about 30 cells). The cells
    // of all kept paths share one list; both are made at their full size at the first bake and bounded, so keeping
    // a search never allocates, and once they are full nothing more is kept.
    private const int KeptSearchLimit = 1024;
    private const int KeptCellLimit = 1 << 15;
    private readonly Dictionary<long, (int Start, int Count, int End)> _keptSearches = new();
    private readonly List<int> _keptCells = new();
    private int[] _rowCount = Array.Empty<int>();
    private bool[] _floor = Array.Empty<bool>();

    public bool IsEmpty => W == 0 || H == 0;

    // ----- baking -----

    public readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ);

    public readonly record struct Box(Vector2 Center, Vector2 AxisX, Vector2 AxisZ, Vector2 Half);

    /// <summary>Rebuilds the grid. Answers the cell size used (coarser than asked when the floor is too large for it).</summary>
    public float Bake(List<Rect> floor, List<Box> obstacles, float radius, float cellSize)
    {
        _keptSearches.Clear();
        _keptCells.Clear();
        radius = MathF.Max(0f, radius);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var r in floor)
        {
            minX = MathF.Min(minX, r.MinX);
            minZ = MathF.Min(minZ, r.MinZ);
            maxX = MathF.Max(maxX, r.MaxX);
            maxZ = MathF.Max(maxZ, r.MaxZ);
        }
        if (floor.Count == 0 || !(maxX > minX) || !(maxZ > minZ))
        {
            W = H = 0;
            return cellSize;
        }

        float cell = MathF.Max(cellSize, 0.01f);
        double cells = Math.Ceiling((maxX - minX) / cell) * Math.Ceiling((maxZ - minZ) / cell);
        if (cells > MaxCells) cell *= (float)Math.Sqrt(cells / MaxCells) * 1.01f;
        Cell = cell;
        OriginX = minX;
        OriginZ = minZ;
        W = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        H = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        int n = W * H;
        if (_walkable.Length != n)
        {
            _walkable = new bool[n];
            _floor = new bool[n];
            _g = new float[n];
            _parent = new int[n];
            _stamp = new int[n];
            _gen = 0;
        }
        else
        {
            Array.Clear(_stamp);
            _gen = 0;
        }
        // Search buffers at the size a search of this grid can need, so that the first walks of a new scene
        // allocate nothing: the open list rarely holds more entries than there are cells, and a path crosses the
        // grid a few times at most.
        if (_heapNode.Length < n)
        {
            _heapNode = new int[n];
            _heapF = new float[n];
        }
        _cells.EnsureCapacity(Math.Min(n, 4 * (W + H)));
        _keptSearches.EnsureCapacity(KeptSearchLimit);
        _keptCells.EnsureCapacity(KeptCellLimit);

        // Floor: cell centres inside some rectangle.
        for (int z = 0; z < H; z++)
        {
            float cz = OriginZ + (z + 0.5f) * cell;
            for (int x = 0; x < W; x++)
            {
                float cx = OriginX + (x + 0.5f) * cell;
                bool on = false;
                foreach (var r in floor)
                {
                    if (cx >= r.MinX && cx <= r.MaxX && cz >= r.MinZ && cz <= r.MaxZ) { on = true; break; }
                }
                _floor[z * W + x] = on;
            }
        }

        // Keep the agent off the floor's edge: a cell stays only when every cell within k of it is floor.
        int k = radius <= 0f ? 0 : (int)MathF.Ceiling(radius / cell - 1e-4f);
        Erode(k);

        // Obstacles, grown by the radius (and never less than half a cell's diagonal, so no walkable cell reaches in).
        float margin = MathF.Max(radius, cell * 0.7072f + 1e-4f);
        foreach (var o in obstacles) Block(o, margin);
        return cell;
    }

    private void Erode(int k)
    {
        if (k == 0)
        {
            Array.Copy(_floor, _walkable, W * H);
            return;
        }
        // Rows first (into _walkable), then columns (back into _floor), then copy; each pass a sliding count of gaps.
        if (_rowCount.Length < Math.Max(W, H) + 1) _rowCount = new int[Math.Max(W, H) + 1];
        var count = _rowCount;
        for (int z = 0; z < H; z++)
        {
            count[0] = 0;
            for (int x = 0; x < W; x++) count[x + 1] = count[x] + (_floor[z * W + x] ? 0 : 1);
            for (int x = 0; x < W; x++)
            {
                int lo = x - k, hi = x + k;
                _walkable[z * W + x] = lo >= 0 && hi < W && count[hi + 1] - count[lo] == 0;
            }
        }
        for (int x = 0; x < W; x++)
        {
            count[0] = 0;
            for (int z = 0; z < H; z++) count[z + 1] = count[z] + (_walkable[z * W + x] ? 0 : 1);
            for (int z = 0; z < H; z++)
            {
                int lo = z - k, hi = z + k;
                _floor[z * W + x] = lo >= 0 && hi < H && count[hi + 1] - count[lo] == 0;
            }
        }
        Array.Copy(_floor, _walkable, W * H);
    }

    private void Block(Box o, float margin)
    {
        var ex = new Vector2(MathF.Abs(o.AxisX.X) * o.Half.X + MathF.Abs(o.AxisZ.X) * o.Half.Y,
                             MathF.Abs(o.AxisX.Y) * o.Half.X + MathF.Abs(o.AxisZ.Y) * o.Half.Y) + new Vector2(margin);
        int x0 = Math.Max(0, (int)MathF.Floor((o.Center.X - ex.X - OriginX) / Cell));
        int x1 = Math.Min(W - 1, (int)MathF.Floor((o.Center.X + ex.X - OriginX) / Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((o.Center.Y - ex.Y - OriginZ) / Cell));
        int z1 = Math.Min(H - 1, (int)MathF.Floor((o.Center.Y + ex.Y - OriginZ) / Cell));
        float m2 = margin * margin;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var d = CenterOf(x, z) - o.Center;
                float u = MathF.Max(MathF.Abs(Vector2.Dot(d, o.AxisX)) - o.Half.X, 0f);
                float v = MathF.Max(MathF.Abs(Vector2.Dot(d, o.AxisZ)) - o.Half.Y, 0f);
                if (u * u + v * v < m2) _walkable[z * W + x] = false;
            }
        }
    }

    // ----- cells -----

    public Vector2 CenterOf(int x, int z) => new(OriginX + (x + 0.5f) * Cell, OriginZ + (z + 0.5f) * Cell);

    private Vector2 CenterOf(int index) => CenterOf(index % W, index / W);

    private bool Walk(int x, int z) => (uint)x < (uint)W && (uint)z < (uint)H && _walkable[z * W + x];

    /// <summary>Index of the cell holding the point, or -1 outside the grid.</summary>
    public int CellOf(Vector2 p)
    {
        if (IsEmpty) return -1;
        int x = (int)MathF.Floor((p.X - OriginX) / Cell), z = (int)MathF.Floor((p.Y - OriginZ) / Cell);
        return (uint)x < (uint)W && (uint)z < (uint)H ? z * W + x : -1;
    }

    public bool IsWalkable(Vector2 p)
    {
        int c = CellOf(p);
        return c >= 0 && _walkable[c];
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (p itself when walkable) and its cell; false when nothing is walkable.</summary>
    public bool Nearest(Vector2 p, out Vector2 nearest, out int cell)
    {
        nearest = p;
        cell = CellOf(p);
        if (cell >= 0 && _walkable[cell]) return true;
        cell = -1;
        if (IsEmpty) return false;
        int cx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / Cell), 0, W - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Y - OriginZ) / Cell), 0, H - 1);
        float best = float.MaxValue;
        int maxR = Math.Max(W, H);
        // Rings of growing Chebyshev radius around the point's (clamped) cell; ring r lies at least (r - 1) cells away.
        for (int r = 0; r <= maxR; r++)
        {
            float bound = MathF.Max(0f, (r - 1) * Cell);
            if (cell >= 0 && best <= bound * bound) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)H) continue;
                // Whole first and last rows of the ring; only its two ends on the rows between.
                int step = z == cz - r || z == cz + r ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += step)
                {
                    if ((uint)x >= (uint)W || !_walkable[z * W + x]) continue;
                    var q = ClampToCell(p, x, z);
                    float d = Vector2.DistanceSquared(p, q);
                    if (d < best) { best = d; nearest = q; cell = z * W + x; }
                }
            }
        }
        return cell >= 0;
    }

    private Vector2 ClampToCell(Vector2 p, int x, int z)
    {
        // A hair inside the cell, so the point maps back to this cell.
        float inset = Cell * 1e-3f;
        float x0 = OriginX + x * Cell + inset, x1 = OriginX + (x + 1) * Cell - inset;
        float z0 = OriginZ + z * Cell + inset, z1 = OriginZ + (z + 1) * Cell - inset;
        return new Vector2(Math.Clamp(p.X, x0, x1), Math.Clamp(p.Y, z0, z1));
    }

    /// <summary>
    /// True when the straight segment stays in walkable cells: every cell it touches is walkable, and where it passes
    /// exactly through a cell corner both cells beside the corner are too.
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        if (IsEmpty) return false;
        float ax = (a.X - OriginX) / Cell, az = (a.Y - OriginZ) / Cell;
        float bx = (b.X - OriginX) / Cell, bz = (b.Y - OriginZ) / Cell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        // Both ends must be walkable as IsWalkable sees them (an end on a cell border belongs to the upper cell).
        if (!Walk(x, z) || !Walk((int)MathF.Floor(bx), (int)MathF.Floor(bz))) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) / dx : sx < 0 ? (ax - x) / -dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - az) / dz : sz < 0 ? (az - z) / -dz : float.PositiveInfinity;
        // Walk the cells in the order the segment crosses their borders, up to its end (t = 1); a border crossed
        // exactly at the end does not count, so an end point on a cell border is fine.
        int guard = Math.Abs((int)MathF.Floor(bx) - x) + Math.Abs((int)MathF.Floor(bz) - z) + 4;
        while (true)
        {
            if (MathF.Min(tMaxX, tMaxZ) >= 1f - 1e-6f) return true;
            if (guard-- <= 0) return false;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!Walk(x + sx, z) || !Walk(x, z + sz)) return false;
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                z += sz;
                tMaxZ += tDeltaZ;
            }
            if (!Walk(x, z)) return false;
        }
    }

    // ----- paths -----

    /// <summary>
    /// Fills <paramref name="corners"/> with the smoothed path from <paramref name="from"/> to <paramref name="to"/>
    /// (both first moved to the nearest walkable point) at height <paramref name="y"/>. When the goal cannot be
    /// reached the path ends at the reachable cell nearest to it and the answer is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector2 from, Vector2 to, float y, List<Vector3> corners)
    {
        corners.Clear();
        if (!Nearest(from, out var start, out int startCell) || !Nearest(to, out var goal, out int goalCell))
            return NavPathStatus.Invalid;
        if (startCell == goalCell || LineOfSight(start, goal))
        {
            corners.Add(new Vector3(start.X, y, start.Y));
            corners.Add(new Vector3(goal.X, y, goal.Y));
            return NavPathStatus.Complete;
        }

        int end = CellPath(startCell, goalCell);
        bool complete = end == goalCell;
        var last = complete ? goal : CenterOf(end);

        // String pulling: from each kept point, jump to the farthest point of the cell path in straight sight.
        // (Taking the next visible cell instead leaves corners where the search hugged a wall.)
        int m = _cells.Count;
        corners.Add(new Vector3(start.X, y, start.Y));
        int a = 0;
        while (a < m - 1)
        {
            var from2 = PathPoint(a, m, start, last);
            int j = m - 1;
            while (j > a + 1 && !LineOfSight(from2, PathPoint(j, m, start, last))) j--;
            var p = PathPoint(j, m, start, last);
            corners.Add(new Vector3(p.X, y, p.Y));
            a = j;
        }
        if (m == 1) corners.Add(new Vector3(last.X, y, last.Y));
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Fills <see cref="_cells"/> with the searched cell path from the start cell on (kept or searched now); answers its last cell.</summary>
    private int CellPath(int startCell, int goalCell)
    {
        _cells.Clear();
        long key = ((long)startCell << 32) | (uint)goalCell;
        if (_keptSearches.TryGetValue(key, out var kept))
        {
            for (int i = 0; i < kept.Count; i++) _cells.Add(_keptCells[kept.Start + i]);
            return kept.End;
        }
        int end = Search(startCell, goalCell);
        for (int c = end; c != startCell; c = _parent[c]) _cells.Add(c);
        _cells.Add(startCell);
        _cells.Reverse();
        if (_keptSearches.Count < KeptSearchLimit && _keptCells.Count + _cells.Count <= KeptCellLimit)
        {
            _keptSearches[key] = (_keptCells.Count, _cells.Count, end);
            _keptCells.AddRange(_cells);
        }
        return end;
    }

    private Vector2 PathPoint(int i, int m, Vector2 start, Vector2 last) =>
        i == 0 ? start : i == m - 1 ? last : CenterOf(_cells[i]);

    /// <summary>A* over the 8-connected grid (no cutting of blocked corners); answers the goal or, failing it, the reached cell nearest to it.</summary>
    private int Search(int startCell, int goalCell)
    {
        if (_gen >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_stamp);
            _gen = 0;
        }
        _gen++;
        int open = 2 * _gen, closed = 2 * _gen + 1;
        int gx = goalCell % W, gz = goalCell / W;
        _heapCount = 0;
        _g[startCell] = 0f;
        _parent[startCell] = startCell;
        _stamp[startCell] = open;
        Push(startCell, Heuristic(startCell % W, startCell / W, gx, gz));
        int best = startCell;
        float bestH = float.MaxValue, bestG = 0f;

        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_stamp[cur] == closed) continue; // an older, costlier entry of a node already done
            float gCur = _g[cur];
            int x = cur % W, z = cur / W;
            _stamp[cur] = closed;
            if (cur == goalCell) return cur;
            float h = Heuristic(x, z, gx, gz);
            if (h < bestH || (h == bestH && gCur < bestG)) { bestH = h; bestG = gCur; best = cur; }

            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!Walk(nx, nz)) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!Walk(x + dx, z) || !Walk(x, z + dz))) continue;
                    int next = nz * W + nx;
                    if (_stamp[next] == closed) continue;
                    float g = gCur + (diagonal ? Sqrt2 : 1f);
                    if (_stamp[next] == open && g >= _g[next]) continue;
                    _stamp[next] = open;
                    _g[next] = g;
                    _parent[next] = cur;
                    // Among equal totals, prefer the node nearer the goal: open floor is full of ties, and
                    // without this the search floods a diamond around the start.
                    Push(next, g + Heuristic(nx, nz, gx, gz) * TieBreak);
                }
            }
        }
        return best;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }

    private void Push(int node, float f)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapF, _heapF.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heapNode[i] = _heapNode[p];
            _heapF[i] = _heapF[p];
            i = p;
        }
        _heapNode[i] = node;
        _heapF[i] = f;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int lastNode = _heapNode[--_heapCount];
        float lastF = _heapF[_heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _heapF[c + 1] < _heapF[c]) c++;
            if (_heapF[c] >= lastF) break;
            _heapNode[i] = _heapNode[c];
            _heapF[i] = _heapF[c];
            i = c;
        }
        if (_heapCount > 0)
        {
            _heapNode[i] = lastNode;
            _heapF[i] = lastF;
        }
        return top;
    }
}
