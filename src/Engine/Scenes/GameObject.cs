using System.Numerics;

namespace BistroBloom.Engine.Scenes;

/// <summary>
/// A scene object: a name, an active flag, a physics layer, a transform with parent and children, and components
/// in the order they were added. Objects belong to a scene, to the root kept across loads, or are templates
/// (inactive, outside every scene, copied with <see cref="GameHost.Instantiate"/>).
/// <para>
/// The object owns its state: activity, its component list, its owner and its destruction change only through its
/// own methods; the host asks (<c>RequestDestroy</c>, <c>DestroyNow</c>), the object acts and tells its components,
/// each of which applies the one enable rule (<see cref="Component"/>) itself.
/// </para>
/// </summary>
public sealed class GameObject
{
    public string name;
    public int layer;
    public string tag = "";

    // The object's own state: only its methods below change it (the host and the scene layer ask through them).
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyRequested;
    private readonly List<Component> _components = new();
    private Scene? _scene;
    private bool _persistent;
    private bool _isTemplate;

    internal GameObject(GameHost host, string name, Scene? scene, Transform? parent, bool isTemplate, Transform transformComponent)
    {
        Host = host;
        this.name = name;
        _scene = scene;
        _isTemplate = isTemplate;
        transform = transformComponent;
        transform.AttachTo(this, _nextSeq++);
        _components.Add(transform);
        if (parent is not null)
        {
            _scene = parent.gameObject._scene;
            _persistent = parent.gameObject._persistent;
            _isTemplate = parent.gameObject._isTemplate || isTemplate;
            transform.LinkUnder(parent);
        }
        else
        {
            host.Scenes.AddRoot(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
        transform.SetEnabledFromHierarchy();
        host.Lists.Created(this);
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

    private bool _constructing;
    private int _nextSeq;
    private GameObject? _spawnedFrom;

    /// <summary>The template <see cref="GameHost.Spawn"/> made this copy of (null for anything else).</summary>
    internal GameObject? SpawnedFrom => _spawnedFrom;

    internal void SetSpawnedFrom(GameObject template) => _spawnedFrom = template;
    private long _orderKey;

    /// <summary>The object's place in hierarchy order as a number (see <see cref="CallbackLists"/>).</summary>
    internal long OrderKey => _orderKey;

    internal void SetOrderKey(long key) => _orderKey = key;

    /// <summary>While a copy is being put together no callback of it may run (see <see cref="Suspended"/>).</summary>
    internal void SetConstructing(bool value) => _constructing = value;

    /// <summary>Sets the own flag without any callback (a copy takes its original's flag while it is built).</summary>
    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        _activeInHierarchy = ComputeActiveInHierarchy();
        transform.SetEnabledFromHierarchy();
        Host.MarkStateChanged();
    }

    internal int RootIndex => Host.Scenes.RootIndexOf(this);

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
        c.AttachTo(this, _nextSeq++);
        _components.Add(c);
        Host.Lists.Attached(c);
        Host.MarkHierarchyChanged();
        if (_activeInHierarchy && !Suspended)
        {
            c.AwakeIfNeeded();
            c.SetEnabledFromHierarchy();
        }
    }

    /// <summary>End of the frame a component was destroyed in: it leaves the object after its OnDestroy.</summary>
    internal void RemoveDestroyedComponent(Component c)
    {
        Host.Lists.Detached(c);
        _components.Remove(c);
        Host.MarkHierarchyChanged();
    }

    /// <summary>The components as a list, for engine passes that index it without calling out.</summary>
    internal List<Component> ComponentList => _components;

    public T? GetComponent<T>() where T : class
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed) return t;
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
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.ChildList;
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
            if (comps[i] is T t && !comps[i].IsDestroyed) list.Add(t);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => name;

    // ----- engine internals -----

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && !_isTemplate && !_destroyRequested && (transform.parent is null || transform.parent.gameObject._activeInHierarchy);

    /// <summary>Recomputes the effective active state of this subtree and fires Awake / OnEnable / OnDisable for real changes.</summary>
    internal void RefreshHierarchyActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        Host.MarkStateChanged();
        transform.SetEnabledFromHierarchy();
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
        var pool = Host.TransformSnapshots;
        var children = pool.Take(transform.ChildList, out int count);
        for (int i = 0; i < count; i++) children[i].gameObject.RefreshHierarchyActive();
        pool.Give(children, count);
    }

    // Callbacks may add or remove components: each pass works on a copy of the list as it was when the pass began.
    private void AwakeComponents()
    {
        var pool = Host.ComponentSnapshots;
        var comps = pool.Take(_components, out int count);
        for (int i = 0; i < count; i++) comps[i].AwakeIfNeeded();
        pool.Give(comps, count);
    }

    private void RefreshComponents()
    {
        var pool = Host.ComponentSnapshots;
        var comps = pool.Take(_components, out int count);
        for (int i = 0; i < count; i++) comps[i].SetEnabledFromHierarchy();
        pool.Give(comps, count);
    }

    /// <summary>Runs the deferred Awake / OnEnable of a freshly built subtree, parents before children.</summary>
    internal void ActivateBuilt()
    {
        _activeInHierarchy = ComputeActiveInHierarchy();
        Host.MarkStateChanged();
        transform.SetEnabledFromHierarchy();
        if (_activeInHierarchy)
        {
            AwakeComponents();
            RefreshComponents();
        }
        var pool = Host.TransformSnapshots;
        var children = pool.Take(transform.ChildList, out int count);
        for (int i = 0; i < count; i++) children[i].gameObject.ActivateBuilt();
        pool.Give(children, count);
    }

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        var t = transform;
        if (newParent == t.parent) return;
        if (newParent is not null && newParent.IsChildOf(t)) return;
        Vector3 worldPos = t.position;
        Quaternion worldRot = t.rotation;
        Vector3 worldScale = t.lossyScale;
        t.ContentChanged();
        Host.Lists.Moving(this);
        if (!t.Unlink()) Host.Scenes.RemoveRoot(this);
        t.LinkUnder(newParent);
        t.ParentChanged();
        Host.MarkOrderChanged();
        if (newParent is not null)
        {
            SetOwnerRecursive(newParent.gameObject._scene, newParent.gameObject._persistent, newParent.gameObject._isTemplate);
        }
        else
        {
            Host.Scenes.AddRoot(this);
        }
        Host.Lists.Moved(this);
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
        foreach (var c in transform.ChildList) c.gameObject.SetOwnerRecursive(scene, persistent, template);
    }

    /// <summary>Marks a root made before any scene existed as a survivor.</summary>
    internal void MarkPersistent() => _persistent = true;

    internal void SetSiblingIndexInternal(int index)
    {
        var p = transform.parent;
        if (p is null) { Host.Scenes.SetRootIndex(this, index); return; }
        Host.Lists.Moving(this);
        p.MoveChild(transform, index);
        Host.Lists.Moved(this);
        transform.ContentChanged();
        Host.MarkOrderChanged();
    }

    /// <summary>
    /// A trigger report of the physics step for this object: every enabled component that overrides a trigger
    /// handler hears it, in the order they were added. An inactive object hears nothing; components added by a
    /// handler wait for the next step.
    /// </summary>
    internal void SendTrigger(Physics.TriggerPhase phase, Physics.Collider other)
    {
        if (!_activeInHierarchy) return;
        var components = _components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Mask & CallbackMask.Triggers) != 0 && c.isActiveAndEnabled) c.InvokeTrigger(phase, other);
        }
    }

    // ----- destruction -----

    /// <summary>Destroy was asked for: the object deactivates at once (OnDisable now) and is torn down at the end of the frame. False when it already was.</summary>
    internal bool RequestDestroy()
    {
        if (_destroyRequested) return false;
        _destroyRequested = true;
        RefreshHierarchyActive();
        return true;
    }

    /// <summary>
    /// Tears the object down now (end of the frame, or a scene unload): children first; then every component is
    /// marked destroyed (the enable rule sends OnDisable to those still enabled), OnDestroy runs for those that had
    /// awoken, the object's routines and tweens stop, and it leaves its parent or its root list.
    /// </summary>
    internal void DestroyNow()
    {
        var host = Host;
        var children = host.TransformSnapshots.Take(transform.ChildList, out int childCount);
        for (int i = 0; i < childCount; i++) children[i].gameObject.DestroyNow();
        host.TransformSnapshots.Give(children, childCount);
        _destroyRequested = true;
        host.MarkStateChanged();
        var pool = host.ComponentSnapshots;
        var comps = pool.Take(_components, out int count);
        for (int i = 0; i < count; i++) comps[i].MarkDestroyed();
        for (int i = 0; i < count; i++) comps[i].RunOnDestroy();
        pool.Give(comps, count);
        host.Routines.StopAllOnObject(this);
        host.Tweens.ObjectDestroyed(this);
        host.Lists.Destroyed(this);
        bool hadParent = transform.parent is not null;
        transform.DetachForGood();
        transform.ReleaseChildList();
        if (!hadParent) host.Scenes.RemoveRoot(this);
        host.MarkHierarchyChanged();
    }
}
