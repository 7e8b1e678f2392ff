namespace BistroBloom.Engine.Scenes;

/// <summary>
/// The host's per-frame lists: every component of the live hierarchy (survivors, then the active scene) whose type
/// overrides FixedUpdate, Update or LateUpdate, in hierarchy order, components of an object in the order they were
/// added. Inactive and disabled ones are listed too (they are skipped when run), so switching things on and off
/// never touches the lists.
/// <para>
/// The lists are patched, not rebuilt: every live object carries an order key (parents before children, children in
/// sibling order, survivors before the scene) with room left between neighbours, so a new or moved object gets its
/// key from its neighbours and its components go into place by binary search. Only when keys run out of room, at a
/// scene load or when a root is kept across loads are keys renumbered and the lists collected again in one walk.
/// </para>
/// </summary>
internal sealed class CallbackLists
{
    // Room between neighbours after a renumbering, and the step an object appended into a wide gap takes.
    private const long Spacing = 1L << 32;
    private const long AppendStep = 1L << 24;

    private const CallbackMask PerFrame = CallbackMask.Update | CallbackMask.FixedUpdate | CallbackMask.LateUpdate;

    private readonly GameHost _host;
    private bool _valid;
    private readonly List<GameObject> _subtree = new();

    internal CallbackLists(GameHost host) => _host = host;

    public List<Component> Fixed { get; } = new();
    public List<Component> Update { get; } = new();
    public List<Component> Late { get; } = new();

    /// <summary>Full walks made so far (scene loads, renumberings): the bench reports them.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Keys and lists are collected again at the next frame step (a scene load, a root kept across loads).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Before running a list: collects everything again if the keys were given up.</summary>
    public void EnsureCurrent()
    {
        if (_valid) return;
        Rebuilds++;
        Fixed.Clear();
        Update.Clear();
        Late.Clear();
        var renumber = new Renumbering(this);
        LiveHierarchy.Walk(_host, ref renumber);
        _valid = true;
    }

    private struct Renumbering(CallbackLists lists) : IHierarchyVisitor
    {
        private long _key;

        public HierarchyStep Visit(GameObject go)
        {
            _key += Spacing;
            go.SetOrderKey(_key);
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++) lists.Append(comps[i]);
            return HierarchyStep.Continue;
        }
    }

    private void Append(Component c)
    {
        var m = c.Mask;
        if ((m & PerFrame) == 0) return;
        if ((m & CallbackMask.FixedUpdate) != 0) Fixed.Add(c);
        if ((m & CallbackMask.Update) != 0) Update.Add(c);
        if ((m & CallbackMask.LateUpdate) != 0) Late.Add(c);
    }

    private bool IsLive(GameObject go) =>
        !go.IsTemplate && !go.IsDestroyed && (go.IsPersistent || (go.scene is { } s && s == _host.Scenes.ActiveScene));

    // ----- patches -----

    /// <summary>A component was attached to an object.</summary>
    public void Attached(Component c)
    {
        if (!_valid || (c.Mask & PerFrame) == 0 || !IsLive(c.gameObject)) return;
        Insert(c);
    }

    /// <summary>A component leaves its object (destroyed, at the end of the frame).</summary>
    public void Detached(Component c)
    {
        if (!_valid || (c.Mask & PerFrame) == 0) return;
        Remove(c);
    }

    /// <summary>A new object (no children yet) now sits at the end of its parent's children or of its root list.</summary>
    public void Created(GameObject go)
    {
        if (!_valid || !IsLive(go)) return;
        _subtree.Clear();
        _subtree.Add(go);
        AssignKeys(go);
        _subtree.Clear();
    }

    /// <summary>An object is about to move (new parent, sibling place or root place): its subtree's entries come out.</summary>
    public void Moving(GameObject root)
    {
        if (!_valid || !IsLive(root)) return;
        CollectSubtree(root);
        for (int i = 0; i < _subtree.Count; i++)
        {
            var comps = _subtree[i].ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if ((comps[j].Mask & PerFrame) != 0) Remove(comps[j]);
        }
        _subtree.Clear();
    }

    /// <summary>An object has moved: its subtree gets keys in the new place and its entries go back in.</summary>
    public void Moved(GameObject root)
    {
        if (!_valid || !IsLive(root)) return;
        CollectSubtree(root);
        if (AssignKeys(root))
        {
            for (int i = 0; i < _subtree.Count; i++)
            {
                var comps = _subtree[i].ComponentList;
                for (int j = 0; j < comps.Count; j++)
                    if ((comps[j].Mask & PerFrame) != 0) Insert(comps[j]);
            }
        }
        _subtree.Clear();
    }

    /// <summary>An object is torn down (its children were before it): its entries come out.</summary>
    public void Destroyed(GameObject go)
    {
        if (!_valid || go.IsTemplate) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Mask & PerFrame) != 0) Remove(comps[i]);
    }

    private void CollectSubtree(GameObject go)
    {
        _subtree.Add(go);
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectSubtree(children[i].gameObject);
    }

    /// <summary>Spreads keys over <see cref="_subtree"/> (the root's subtree in preorder) between its neighbours; gives the keys up when there is no room.</summary>
    private bool AssignKeys(GameObject root)
    {
        long low = KeyBefore(root);
        long high = KeyAfter(root, out bool open);
        int n = _subtree.Count;
        long step = open ? AppendStep : Math.Min(AppendStep, (high - low) / (n + 1));
        if (step < 1)
        {
            _valid = false;
            return false;
        }
        for (int i = 0; i < n; i++) _subtree[i].SetOrderKey(low + step * (i + 1));
        return true;
    }

    /// <summary>Key of the object just before <paramref name="go"/> in hierarchy order (0 when there is none).</summary>
    private long KeyBefore(GameObject go)
    {
        var parent = go.transform.parent;
        if (parent is not null)
        {
            var siblings = parent.ChildList;
            int i = siblings.IndexOf(go.transform);
            return i > 0 ? DeepestLast(siblings[i - 1].gameObject).OrderKey : parent.gameObject.OrderKey;
        }
        var scenes = _host.Scenes;
        var roots = RootsOf(go);
        int r = roots.IndexOf(go);
        if (r > 0) return DeepestLast(roots[r - 1]).OrderKey;
        if (!go.IsPersistent)
        {
            var survivors = scenes.SurvivorList;
            if (survivors.Count > 0) return DeepestLast(survivors[^1]).OrderKey;
        }
        return 0;
    }

    /// <summary>Key of the object just after <paramref name="go"/>'s subtree in hierarchy order; <paramref name="open"/> when nothing follows.</summary>
    private long KeyAfter(GameObject go, out bool open)
    {
        open = false;
        for (var t = go.transform; ; t = t.parent!)
        {
            var parent = t.parent;
            if (parent is not null)
            {
                var siblings = parent.ChildList;
                int i = siblings.IndexOf(t);
                if (i + 1 < siblings.Count) return siblings[i + 1].gameObject.OrderKey;
                continue;
            }
            var top = t.gameObject;
            var roots = RootsOf(top);
            int r = roots.IndexOf(top);
            if (r + 1 < roots.Count) return roots[r + 1].OrderKey;
            if (top.IsPersistent && _host.Scenes.ActiveScene is { } scene && scene.RootList.Count > 0)
                return scene.RootList[0].OrderKey;
            open = true;
            return long.MaxValue;
        }
    }

    private List<GameObject> RootsOf(GameObject root) =>
        root.IsPersistent ? _host.Scenes.SurvivorList : root.scene!.RootList;

    private static GameObject DeepestLast(GameObject go)
    {
        var t = go.transform;
        while (t.ChildList.Count > 0) t = t.ChildList[^1];
        return t.gameObject;
    }

    /// <summary>For tests: true when the patched lists hold exactly what a fresh walk of the hierarchy would collect, in the same order.</summary>
    internal bool MatchesFreshWalk()
    {
        if (!_valid) return true;
        var fresh = new Fresh(new List<Component>(), new List<Component>(), new List<Component>());
        LiveHierarchy.Walk(_host, ref fresh);
        return fresh.Fixed.SequenceEqual(Fixed) && fresh.Update.SequenceEqual(Update) && fresh.Late.SequenceEqual(Late);
    }

    private readonly struct Fresh(List<Component> fixedList, List<Component> update, List<Component> late) : IHierarchyVisitor
    {
        public List<Component> Fixed => fixedList;
        public List<Component> Update => update;
        public List<Component> Late => late;

        public HierarchyStep Visit(GameObject go)
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var m = comps[i].Mask;
                if ((m & CallbackMask.FixedUpdate) != 0) fixedList.Add(comps[i]);
                if ((m & CallbackMask.Update) != 0) update.Add(comps[i]);
                if ((m & CallbackMask.LateUpdate) != 0) late.Add(comps[i]);
            }
            return HierarchyStep.Continue;
        }
    }

    // ----- sorted lists -----

    /// <summary>Hierarchy order of two components of live objects (their objects' keys, then the order they were added); valid after <see cref="EnsureCurrent"/>.</summary>
    internal static int Compare(Component a, Component b)
    {
        long ka = a.gameObject.OrderKey, kb = b.gameObject.OrderKey;
        if (ka != kb) return ka < kb ? -1 : 1;
        return a.Seq.CompareTo(b.Seq);
    }

    private void Insert(Component c)
    {
        var m = c.Mask;
        if ((m & CallbackMask.FixedUpdate) != 0) Insert(Fixed, c);
        if ((m & CallbackMask.Update) != 0) Insert(Update, c);
        if ((m & CallbackMask.LateUpdate) != 0) Insert(Late, c);
    }

    private static void Insert(List<Component> list, Component c)
    {
        // First place whose entry comes after c.
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(list[mid], c) <= 0) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, c);
    }

    private void Remove(Component c)
    {
        var m = c.Mask;
        if ((m & CallbackMask.FixedUpdate) != 0) Remove(Fixed, c);
        if ((m & CallbackMask.Update) != 0) Remove(Update, c);
        if ((m & CallbackMask.LateUpdate) != 0) Remove(Late, c);
    }

    private static void Remove(List<Component> list, Component c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(list[mid], c) < 0) lo = mid + 1;
            else hi = mid;
        }
        if (lo < list.Count && ReferenceEquals(list[lo], c)) { list.RemoveAt(lo); return; }
        // Not where its key says (it was never listed): nothing to take out, unless it is listed elsewhere.
        int at = list.IndexOf(c);
        if (at >= 0) list.RemoveAt(at);
    }
}
