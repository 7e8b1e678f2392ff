using System.Numerics;

namespace BistroBloom.Engine.Scenes;

/// <summary>
/// A scene object: a name, an active flag, a physics layer, a transform with parent and children, and components
/// in the order they were added. Objects belong to a scene, to the root kept across loads, or are templates
/// (inactive, outside every scene, copied with <see cref="GameHost.Instantiate"/>).
/// </summary>
public sealed class GameObject
{
    public string name;
    public int layer;
    public string tag = "";

    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroyRequested;
    internal readonly List<Component> _components = new();
    internal Scene? _scene;
    internal bool _persistent;
    internal bool _isTemplate;

    internal GameObject(GameHost host, string name, Scene? scene, Transform? parent, bool isTemplate, Transform transformComponent)
    {
        Host = host;
        this.name = name;
        _scene = scene;
        _isTemplate = isTemplate;
        transform = transformComponent;
        transform._gameObject = this;
        _components.Add(transform);
        transform._awoken = true;
        if (parent is not null)
        {
            _scene = parent.gameObject._scene;
            _persistent = parent.gameObject._persistent;
            _isTemplate = parent.gameObject._isTemplate || isTemplate;
            transform._parent = parent;
            parent._children.Add(transform);
        }
        else
        {
            host.AddRoot(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
        transform._enabledState = _activeInHierarchy;
        host.MarkHierarchyChanged();
    }

    public GameHost Host { get; }
    public Transform transform { get; }
    public Scene? scene => _scene;
    public bool IsTemplate => _isTemplate;
    public bool IsPersistent => _persistent;
    public bool IsDestroyed => _destroyRequested;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True while the object's scene is still being built: no callbacks run until it has been built.</summary>
    internal bool Suspended => _constructing || (_scene is not null && _scene.Building);

    internal bool _constructing;

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        _activeInHierarchy = ComputeActiveInHierarchy();
        transform._enabledState = _activeInHierarchy;
        Host.MarkStateChanged();
    }

    internal int RootIndex => Host.RootIndexOf(this);

    /// <summary>Activates or deactivates the object; children follow unless they are inactive themselves.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        // The update lists hold inactive components too (they are skipped when run): only the state changes.
        Host.MarkStateChanged();
        RefreshHierarchyActive();
    }

    public GameObject CreateChild(string childName) => Host.CreateObject(childName, transform);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c._gameObject = this;
        _components.Add(c);
        Host.MarkHierarchyChanged();
        if (_activeInHierarchy && !Suspended)
        {
            c.AwakeIfNeeded();
            c.RefreshEnabledState();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T here and below; allocates nothing once the list has grown.</summary>
    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
        return results.Count;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i]._destroyed) list.Add(t);
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => name;

    // ----- engine internals -----

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && !_isTemplate && !_destroyRequested && (transform._parent is null || transform._parent.gameObject._activeInHierarchy);

    /// <summary>Recomputes the effective active state of this subtree and fires Awake / OnEnable / OnDisable for real changes.</summary>
    internal void RefreshHierarchyActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        Host.MarkStateChanged();
        transform._enabledState = now;
        if (now)
        {
            if (!Suspended)
            {
                AwakeComponents();
                RefreshComponents();
            }
        }
        else
        {
            RefreshComponents();
            Host.Routines.StopAllOnObject(this);
        }
        var pool = Host._transformSnapshots;
        var children = pool.Take(transform._children, out int count);
        for (int i = 0; i < count; i++) children[i].gameObject.RefreshHierarchyActive();
        pool.Give(children, count);
    }

    // Callbacks may add or remove components: each pass works on a copy of the list as it was when the pass began.
    private void AwakeComponents()
    {
        var pool = Host._componentSnapshots;
        var comps = pool.Take(_components, out int count);
        for (int i = 0; i < count; i++) comps[i].AwakeIfNeeded();
        pool.Give(comps, count);
    }

    private void RefreshComponents()
    {
        var pool = Host._componentSnapshots;
        var comps = pool.Take(_components, out int count);
        for (int i = 0; i < count; i++) comps[i].RefreshEnabledState();
        pool.Give(comps, count);
    }

    /// <summary>Runs the deferred Awake / OnEnable of a freshly built subtree, parents before children.</summary>
    internal void ActivateBuilt()
    {
        _activeInHierarchy = ComputeActiveInHierarchy();
        Host.MarkStateChanged();
        transform._enabledState = _activeInHierarchy;
        if (_activeInHierarchy)
        {
            AwakeComponents();
            RefreshComponents();
        }
        var pool = Host._transformSnapshots;
        var children = pool.Take(transform._children, out int count);
        for (int i = 0; i < count; i++) children[i].gameObject.ActivateBuilt();
        pool.Give(children, count);
    }

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        var t = transform;
        if (newParent == t._parent) return;
        if (newParent is not null && newParent.IsChildOf(t)) return;
        Vector3 worldPos = t.position;
        Quaternion worldRot = t.rotation;
        Vector3 worldScale = t.lossyScale;
        if (t._parent is not null) t._parent._children.Remove(t);
        else Host.RemoveRoot(this);
        t._parent = newParent;
        t.InvalidateWorld();
        if (newParent is not null)
        {
            newParent._children.Add(t);
            SetOwnerRecursive(newParent.gameObject._scene, newParent.gameObject._persistent, newParent.gameObject._isTemplate);
        }
        else
        {
            Host.AddRoot(this);
        }
        if (worldPositionStays)
        {
            t.position = worldPos;
            t.rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            t.localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Host.MarkHierarchyChanged();
        RefreshHierarchyActive();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void SetOwnerRecursive(Scene? scene, bool persistent, bool template)
    {
        _scene = scene;
        _persistent = persistent;
        _isTemplate = template;
        foreach (var c in transform._children) c.gameObject.SetOwnerRecursive(scene, persistent, template);
    }

    internal void SetSiblingIndexInternal(int index)
    {
        var p = transform._parent;
        if (p is null) { Host.SetRootIndex(this, index); return; }
        p._children.Remove(transform);
        if (index < 0) index = 0;
        if (index > p._children.Count) index = p._children.Count;
        p._children.Insert(index, transform);
        Host.MarkHierarchyChanged();
    }
}
