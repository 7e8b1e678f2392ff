using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Physics;

/// <summary>
/// The host's trigger volumes, its named layers and overlap queries.
/// <para>
/// After the FixedUpdates of every physics step the world takes the enabled colliders of active objects (survivors
/// first, then the active scene, in hierarchy order), finds the overlapping pairs and compares them with the last
/// step's pairs. A pair reports when its layers collide (<see cref="LayerTable.IgnoreLayerCollision"/>), at least one
/// of the two is a trigger, and the colliders sit on different objects. Reports of one step, in this order:
/// </para>
/// <list type="number">
/// <item>exit, for each pair of the last step that no longer overlaps, in the last step's order;</item>
/// <item>enter (first step of an overlap) or stay (every later step of it), for each overlapping pair, ordered by
/// the hierarchy place of the pair's earlier collider, then of the later one.</item>
/// </list>
/// Each report goes first to the earlier object's components, then to the later's, with the other collider as the
/// argument; on each object, to every enabled component that overrides the trigger handler, in the order they were
/// added. A collider that is disabled, deactivated or destroyed while overlapping counts as gone from the next
/// step on: that step reports exit to the other side (and to the collider's own object when its other components
/// are still enabled; an inactive or destroyed object hears nothing). Because reports only happen in the step, a
/// handler never runs from inside the code that disabled the collider. A destroyed collider passed to an exit
/// handler still names its object and layer, but its components are gone by then.
/// Handlers may move, enable, disable, create and destroy anything: the step works on its own lists and sees the
/// changes in the next step.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private int _nextId;

    // This step's colliders in hierarchy order, their boxes side by side (by place in that order), the sweep order
    // and its keys.
    private readonly List<Collider> _live = new();
    private Vector3[] _liveMin = new Vector3[64];
    private Vector3[] _liveMax = new Vector3[64];
    private int[] _order = new int[64];
    private float[] _keys = new float[64];
    private Vector3[] _sortedMin = new Vector3[64];
    private Vector3[] _sortedMax = new Vector3[64];

    // Overlapping pairs of this step and of the last one, with their keys for the comparison.
    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    private Pair[] _lastPairs = new Pair[64];
    private int _lastPairCount;
    // Made with room for a busy restaurant's overlaps (guests, waiters and the chef at tables, units and doors), so
    // that a new peak of overlaps in play allocates nothing.
    private HashSet<long> _pairKeys = new(256);
    private HashSet<long> _lastPairKeys = new(256);
    // Sort keys of this step's pairs: (earlier rank, later rank). A primitive key keeps the sort allocation-free.
    private long[] _pairOrder = new long[64];


    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        Layers = new LayerTable(host.Log);
    }

    /// <summary>The host's named layers and which pairs of layers report overlaps.</summary>
    public LayerTable Layers { get; }

    /// <summary>Index of a named layer, or -1.</summary>
    public int NameToLayer(string name) => Layers.NameToLayer(name);

    /// <summary>Name of a layer, or "".</summary>
    public string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names) => Layers.GetMask(names);

    /// <summary>Number of overlapping pairs found by the last physics step.</summary>
    public int OverlapCount => _lastPairCount;

    // ----- the step -----

    internal void Step()
    {
        Gather();
        FindPairs();
        SortPairs();
        Report();

        // This step becomes the last one; drop references to colliders that are gone.
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        (_pairKeys, _lastPairKeys) = (_lastPairKeys, _pairKeys);
        int stale = _lastPairCount;
        _lastPairCount = _pairCount;
        if (stale > _pairCount) Array.Clear(_pairs, _pairCount, stale - _pairCount);
        _pairCount = 0;
        _pairKeys.Clear();
    }

    // The enabled colliders, joined and left as they switch on and off (the enable rule tells), put in hierarchy
    // order by the objects' order keys when something joined or objects moved: no walk of the hierarchy.
    private bool _liveSorted = true;
    private int _sortedOrderVersion = -1;
    private int _sortedRenumbering = -1;

    // Moves on whenever the live list changes (a collider joins or leaves, the list is sorted): the sweep order of
    // the last step then no longer matches it.
    private int _liveVersion;
    private int _orderLiveVersion = -1;
    private int _orderCount;

    // The sweep's axis and how many more steps it is kept.
    private const int AxisSteps = 30;
    private bool _alongX = true;
    private int _axisSteps;
    private int _axisLiveVersion = -1;

    /// <summary>A collider switched on or off (the enable rule tells).</summary>
    internal void ColliderSwitched(Collider c)
    {
        _liveVersion++;
        if (c.isActiveAndEnabled)
        {
            _live.Add(c);
            _liveSorted = false;
        }
        else
        {
            _live.Remove(c);
        }
    }

    /// <summary>Puts the live colliders in hierarchy order (when needed) and brings their shapes up to date.</summary>
    private void Gather()
    {
        var lists = _host.Lists;
        lists.EnsureCurrent();
        if (!_liveSorted || _sortedOrderVersion != _host.OrderVersion || _sortedRenumbering != lists.Rebuilds)
        {
            SortByHierarchy(_live);
            _liveVersion++;
            _liveSorted = true;
            _sortedOrderVersion = _host.OrderVersion;
            _sortedRenumbering = lists.Rebuilds;
        }
        int n = _live.Count;
        if (_liveMin.Length < n)
        {
            int size = Math.Max(n, _liveMin.Length * 2);
            _liveMin = new Vector3[size];
            _liveMax = new Vector3[size];
        }
        for (int i = 0; i < n; i++)
        {
            var c = _live[i];
            c.PlaceInStep(this);
            c.SetRank(i);
            _liveMin[i] = c.Min;
            _liveMax[i] = c.Max;
        }
    }

    /// <summary>For tests: true when the live colliders, put in order, are exactly those a walk of the hierarchy collects.</summary>
    internal bool LiveMatchesWalk()
    {
        Gather();
        var walked = new List<Collider>();
        LiveHierarchy.Collect(_host, walked);
        return walked.SequenceEqual(_live);
    }

    // Insertion sort: the list is in order but for the few colliders that joined or moved since.
    private static void SortByHierarchy(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && CallbackLists.Compare(list[j], c) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    internal int NextColliderId() => ++_nextId;

    /// <summary>Sort-and-sweep along the horizontal axis on which the volumes are spread widest.</summary>
    private void FindPairs()
    {
        int n = _live.Count;
        if (n < 2) return;
        if (_order.Length < n)
        {
            int size = Math.Max(n, _order.Length * 2);
            _order = new int[size];
            _keys = new float[size];
            _sortedMin = new Vector3[size];
            _sortedMax = new Vector3[size];
        }

        // The boxes as the gathering left them (in hierarchy order), so that the sweep reads nothing else.
        var liveMin = _liveMin;
        var liveMax = _liveMax;
        // The axis only makes the sweep faster (either finds the same pairs): it is chosen again now and then, or
        // when the colliders changed.
        if (_axisSteps-- <= 0 || _axisLiveVersion != _liveVersion)
        {
            float sx = 0, sz = 0, sxx = 0, szz = 0;
            for (int i = 0; i < n; i++)
            {
                Vector3 min = liveMin[i], max = liveMax[i];
                float x = (min.X + max.X) * 0.5f, z = (min.Z + max.Z) * 0.5f;
                sx += x; sz += z; sxx += x * x; szz += z * z;
            }
            bool x0 = sxx - sx * sx / n >= szz - sz * sz / n;
            // A new axis starts the sweep order afresh.
            if (x0 != _alongX) _orderLiveVersion = -1;
            _alongX = x0;
            _axisSteps = AxisSteps;
            _axisLiveVersion = _liveVersion;
        }
        bool alongX = _alongX;

        // Volumes move little between steps: last step's sweep order, sorted again by insertion, is nearly in order
        // already. (The pairs found do not depend on how equal keys are ordered.)
        if (_orderLiveVersion != _liveVersion || _orderCount != n)
        {
            for (int i = 0; i < n; i++) _order[i] = i;
            _orderLiveVersion = _liveVersion;
            _orderCount = n;
        }
        for (int i = 0; i < n; i++)
        {
            var min = liveMin[_order[i]];
            _keys[i] = alongX ? min.X : min.Z;
        }
        for (int i = 1; i < n; i++)
        {
            float key = _keys[i];
            int index = _order[i];
            int j = i - 1;
            while (j >= 0 && _keys[j] > key)
            {
                _keys[j + 1] = _keys[j];
                _order[j + 1] = _order[j];
                j--;
            }
            _keys[j + 1] = key;
            _order[j + 1] = index;
        }
        // Boxes in sweep order, side by side in memory: the inner loop touches nothing else.
        for (int s = 0; s < n; s++)
        {
            int at = _order[s];
            _sortedMin[s] = liveMin[at];
            _sortedMax[s] = liveMax[at];
        }

        var layers = Layers;
        for (int s = 0; s < n; s++)
        {
            var aMin = _sortedMin[s];
            var aMax = _sortedMax[s];
            float end = alongX ? aMax.X : aMax.Z;
            Collider? a = null;
            for (int u = s + 1; u < n; u++)
            {
                if (_keys[u] > end) break;
                var bMin = _sortedMin[u];
                var bMax = _sortedMax[u];
                if (aMax.Y < bMin.Y || bMax.Y < aMin.Y) continue;
                if (alongX ? aMax.Z < bMin.Z || bMax.Z < aMin.Z : aMax.X < bMin.X || bMax.X < aMin.X) continue;
                a ??= _live[_order[s]];
                var b = _live[_order[u]];
                var aGo = a.gameObject;
                var bGo = b.gameObject;
                if (aGo == bGo) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                if (!layers.Collide(aGo.layer, bGo.layer)) continue;
                if (!Overlap.Test(a, b)) continue;
                AddPair(a, b);
            }
        }
    }

    private void AddPair(Collider a, Collider b)
    {
        if (b.Rank < a.Rank) (a, b) = (b, a);
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
            Array.Resize(ref _lastPairs, _pairs.Length);
            Array.Resize(ref _pairOrder, _pairs.Length);
        }
        var key = KeyOf(a, b);
        _pairOrder[_pairCount] = ((long)a.Rank << 32) | (uint)b.Rank;
        _pairs[_pairCount++] = new Pair(a, b, key);
        _pairKeys.Add(key);
    }

    /// <summary>
    /// The step's pairs by their keys (earlier rank, later rank): an insertion sort when there are few (most steps),
    /// the library's sort otherwise. The keys are all different, so either gives this order.
    /// </summary>
    private void SortPairs()
    {
        if (_pairCount > 32)
        {
            Array.Sort(_pairOrder, _pairs, 0, _pairCount);
            return;
        }
        var keys = _pairOrder;
        var pairs = _pairs;
        for (int i = 1; i < _pairCount; i++)
        {
            long key = keys[i];
            var pair = pairs[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                pairs[j + 1] = pairs[j];
                j--;
            }
            keys[j + 1] = key;
            pairs[j + 1] = pair;
        }
    }

    private static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId), hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Report()
    {
        for (int i = 0; i < _lastPairCount; i++)
        {
            var p = _lastPairs[i];
            if (_pairKeys.Contains(p.Key)) continue;
            p.A.gameObject.SendTrigger(TriggerPhase.Exit, p.B);
            p.B.gameObject.SendTrigger(TriggerPhase.Exit, p.A);
        }
        for (int i = 0; i < _pairCount; i++)
        {
            var p = _pairs[i];
            var phase = _lastPairKeys.Contains(p.Key) ? TriggerPhase.Stay : TriggerPhase.Enter;
            p.A.gameObject.SendTrigger(phase, p.B);
            p.B.gameObject.SendTrigger(phase, p.A);
        }
    }

    // ----- queries -----

    /// <summary>
    /// The nearest collider that the ray enters within <paramref name="maxDistance"/>, among enabled colliders of
    /// active objects on the layers of <paramref name="layerMask"/>. Volumes that contain the ray's origin are not
    /// hit. Shapes are taken from the transforms as they are now.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        hit = default;
        float len = ray.direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f)) return false;
        var dir = ray.direction / len;
        Gather();
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (!LayerTable.InMask(c.gameObject.layer, layerMask)) continue;
            if (!c.RayTest(ray.origin, dir, best, out float d, out var normal)) continue;
            if (found && d >= best) continue;
            found = true;
            best = d;
            hit = new RaycastHit(c, ray.origin + dir * d, normal, d);
        }
        return found;
    }

    /// <summary>True when the ray enters some collider within <paramref name="maxDistance"/>; see the other form.</summary>
    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled colliders of active objects on the layers of
    /// <paramref name="layerMask"/> that touch the ball, in hierarchy order. Answers how many were found.
    /// </summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = LayerTable.AllLayers)
    {
        results.Clear();
        Gather();
        float r2 = radius * radius;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (!LayerTable.InMask(c.gameObject.layer, layerMask)) continue;
            if (Vector3.DistanceSquared(c.ClosestPointCached(position), position) <= r2) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The colliders touching the ball, as a new array; see the list form.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(position, radius, list, layerMask);
        return list.ToArray();
    }

    private readonly record struct Pair(Collider A, Collider B, long Key);
}
