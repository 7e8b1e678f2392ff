using System.Numerics;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Input;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Engine.Timing;
using BistroBloom.Engine.Tweens;
using BistroBloom.Engine.UI;

namespace BistroBloom.Engine;

/// <summary>Services a host is made with. Everything has a default that suits tests.</summary>
public sealed class HostOptions
{
    public ISettingsBackend? SettingsBackend { get; init; }
    public IClock? Clock { get; init; }
    public IRandomSource? Random { get; init; }
    public int? RandomSeed { get; init; }
    public IHaptics? Haptics { get; init; }
    public IPublisherSdk? Sdk { get; init; }
    public Audio.IAudioBackend? Audio { get; init; }
}

/// <summary>
/// One running game: its scenes, objects, clock, log, settings and subsystems. The host steps frames with a delta
/// passed in from outside (real time on the desktop, a fixed 1/60 s in tests and the bench). Frame order:
/// <list type="number">
/// <item>pending Starts;</item>
/// <item>physics steps (FixedUpdate, then trigger reports), by an accumulator of frame time;</item>
/// <item>UI pointer events;</item>
/// <item>Update;</item>
/// <item>routine steps;</item>
/// <item>tweens;</item>
/// <item>LateUpdate;</item>
/// <item>drawing (desktop only, through the callback of <see cref="Step"/>);</item>
/// <item>end-of-frame routine steps;</item>
/// <item>deferred destruction, then a requested scene load;</item>
/// <item>the settings store's timed save.</item>
/// </list>
/// Within a step, objects run in hierarchy order and components in the order they were added.
/// </summary>
public sealed class GameHost
{
    private readonly List<GameObject> _persistentRoots = new();
    private readonly List<GameObject> _templateRoots = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _fixedList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private bool _hierarchyDirty = true;
    internal readonly SnapshotPool<Component> _componentSnapshots = new();
    internal readonly SnapshotPool<Transform> _transformSnapshots = new();
    internal readonly SnapshotPool<GameObject> _objectSnapshots = new();
    private double _fixedAccumulator;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Log = new Log();
        Time = new FrameTime();
        Settings = new SettingsStore(options.SettingsBackend ?? new MemorySettingsBackend(), Log);
        Clock = options.Clock ?? new SystemClock();
        Random = options.Random ?? (options.RandomSeed is int seed ? new SeededRandom(seed) : new SeededRandom());
        Haptics = options.Haptics ?? new LogHaptics(Log);
        Sdk = options.Sdk ?? new LogPublisherSdk(Log);
        Audio = options.Audio ?? new Audio.SilentAudioBackend();
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        UI = new UiEventSystem(this);
        Scenes = new SceneManager(this);
        Input = new PointerInput();
    }

    public Log Log { get; }
    public FrameTime Time { get; }
    public SettingsStore Settings { get; }
    public IClock Clock { get; }
    public IRandomSource Random { get; }
    public IHaptics Haptics { get; }
    public IPublisherSdk Sdk { get; }
    public Audio.IAudioBackend Audio { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiEventSystem UI { get; }
    public SceneManager Scenes { get; }
    public PointerInput Input { get; }

    /// <summary>Set once the host has been told to quit (the desktop loop ends).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public IReadOnlyList<GameObject> PersistentRoots => _persistentRoots;

    // ----- objects -----

    /// <summary>Creates an object in the active scene (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        CreateObjectIn(parent?.gameObject.scene ?? Scenes.ActiveScene, name, parent, false);

    /// <summary>Creates a template: an inactive object outside every scene, copied with <see cref="Instantiate"/>.</summary>
    public GameObject CreateTemplate(string name, bool ui = false) =>
        new(this, name, null, null, true, ui ? new RectTransform() : new Transform());

    internal GameObject CreateObjectIn(Scene? scene, string name, Transform? parent, bool ui)
    {
        var go = new GameObject(this, name, scene, parent, false, ui ? new RectTransform() : new Transform());
        if (go.activeInHierarchy && !go.Suspended) go.transform._enabledState = true;
        return go;
    }

    /// <summary>
    /// Copies a template (or any object) with its children and components. The copy's callbacks run after the
    /// whole copy exists: Awake and OnEnable if it is active, Start before its first frame.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Instantiate(original, parent, null, null);

    public GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // The original-to-copy map is kept for the next copy (no callback runs while copying; a nested copy gets its own).
        var map = _copying == 0 ? _copyMap : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.gameObject.scene ?? Scenes.ActiveScene;
        _copying++;
        GameObject copy;
        try
        {
            copy = CopyStructure(original, parent, scene, map, isRoot: true);
            CopyComponentFields(original, map);
        }
        finally
        {
            _copying--;
            map.Clear();
        }
        if (position is Vector3 p) copy.transform.position = p;
        if (rotation is Quaternion r) copy.transform.rotation = r;
        MarkHierarchyChanged();
        if (!copy.Suspended) copy.ActivateBuilt();
        return copy;
    }

    private int _copying;
    private readonly Dictionary<object, object> _copyMap = new(ReferenceEqualityComparer.Instance);
    internal bool Copying => _copying > 0;

    private GameObject CopyStructure(GameObject src, Transform? parent, Scene? scene, Dictionary<object, object> map, bool isRoot)
    {
        var srcT = src.transform;
        Transform t = srcT is RectTransform srt
            ? new RectTransform { anchorMin = srt.anchorMin, anchorMax = srt.anchorMax, pivot = srt.pivot, anchoredPosition = srt.anchoredPosition, sizeDelta = srt.sizeDelta }
            : new Transform();
        var go = new GameObject(this, src.name, parent is null ? scene : null, parent, false, t)
        {
            layer = src.layer,
            tag = src.tag,
        };
        go._constructing = true;
        go.SetActiveSilently(src.activeSelf);
        t.localPosition = srcT.localPosition;
        t.localRotation = srcT.localRotation;
        t.localScale = srcT.localScale;
        map[src] = go;
        map[srcT] = t;
        foreach (var c in src._components)
        {
            if (c is Transform) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.enabled = c.enabled;
            go.AttachComponent(cc);
            map[c] = cc;
        }
        foreach (var child in srcT._children)
            CopyStructure(child.gameObject, t, scene, map, isRoot: false);
        go._constructing = false;
        return go;
    }

    private static void CopyComponentFields(GameObject src, Dictionary<object, object> map)
    {
        foreach (var c in src._components)
        {
            if (c is Transform) continue;
            ObjectCopier.CopyFields(c, (Component)map[c], map);
        }
        foreach (var child in src.transform._children) CopyComponentFields(child.gameObject, map);
    }

    /// <summary>Destroys an object at the end of the frame; it is disabled at once.</summary>
    public void Destroy(GameObject go)
    {
        if (go._destroyRequested) return;
        go._destroyRequested = true;
        go.RefreshHierarchyActive();
        _destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c is Transform) { Destroy(c.gameObject); return; }
        if (c._destroyed) return;
        c._destroyed = true;
        MarkStateChanged();
        c.RefreshEnabledState();
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.transform.parent is not null) root = root.transform.parent.gameObject;
        if (root._persistent) return;
        RemoveRoot(root);
        root.SetOwnerRecursive(null, true, false);
        _persistentRoots.Add(root);
        MarkHierarchyChanged();
    }

    internal void AddRoot(GameObject go)
    {
        if (go._isTemplate) _templateRoots.Add(go);
        else if (go._persistent) _persistentRoots.Add(go);
        else if (go._scene is not null) go._scene._roots.Add(go);
        else
        {
            // No scene yet (created before any scene was loaded): keep it with the survivors.
            go._persistent = true;
            _persistentRoots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go._isTemplate) _templateRoots.Remove(go);
        else if (go._persistent) _persistentRoots.Remove(go);
        else go._scene?._roots.Remove(go);
    }

    internal int RootIndexOf(GameObject go)
    {
        if (go._persistent) return _persistentRoots.IndexOf(go);
        return go._scene?._roots.IndexOf(go) ?? -1;
    }

    internal void SetRootIndex(GameObject go, int index)
    {
        var list = go._persistent ? _persistentRoots : go._scene?._roots;
        if (list is null) return;
        list.Remove(go);
        list.Insert(Math.Clamp(index, 0, list.Count), go);
        MarkHierarchyChanged();
    }

    internal void MarkHierarchyChanged()
    {
        _hierarchyDirty = true;
        _stateVersion++;
    }

    private int _stateVersion;

    /// <summary>
    /// Counts every change that can alter a hierarchy query's answer: objects added, moved, activated or destroyed,
    /// components added, enabled, disabled or destroyed, scene switches. Caches of such queries compare it.
    /// </summary>
    internal int StateVersion => _stateVersion;

    /// <summary>Notes a change of activity or enablement that leaves the update lists as they are.</summary>
    internal void MarkStateChanged() => _stateVersion++;

    /// <summary>Counts obstacles switched on or off; walkable floors re-bake when it moves on.</summary>
    internal int NavObstacleVersion;

    // The main camera as last found, valid while StateVersion is unchanged.
    internal Rendering.Camera? _mainCamera;
    internal int _mainCameraVersion = -1;

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    /// <summary>Every live object in hierarchy order: survivors first, then the active scene's.</summary>
    public void VisitHierarchy(Action<GameObject> visit)
    {
        foreach (var r in _persistentRoots.ToArray()) Visit(r, visit);
        var scene = Scenes.ActiveScene;
        if (scene is not null) foreach (var r in scene._roots.ToArray()) Visit(r, visit);
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        foreach (var c in go.transform._children) Visit(c.gameObject, visit);
    }

    private void RebuildLists()
    {
        _hierarchyDirty = false;
        _updateList.Clear();
        _fixedList.Clear();
        _lateList.Clear();
        foreach (var r in _persistentRoots) Collect(r);
        var scene = Scenes.ActiveScene;
        if (scene is not null) foreach (var r in scene._roots) Collect(r);
    }

    private void Collect(GameObject go)
    {
        foreach (var c in go._components)
        {
            var m = c.Mask;
            if ((m & CallbackMask.Update) != 0) _updateList.Add(c);
            if ((m & CallbackMask.FixedUpdate) != 0) _fixedList.Add(c);
            if ((m & CallbackMask.LateUpdate) != 0) _lateList.Add(c);
        }
        foreach (var child in go.transform._children) Collect(child.gameObject);
    }

    /// <summary>Every component of the live hierarchy whose type overrides a callback of the given kind, in hierarchy order.</summary>

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="delta"/> seconds. <paramref name="draw"/> runs between LateUpdate and the end of the frame.</summary>
    public void Step(float delta, Action? draw = null)
    {
        Time.BeginFrame(delta);
        RunPendingStarts();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator + 1e-7 >= FrameTime.FixedDeltaTime && steps < FrameTime.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FrameTime.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunList(CallbackKind.FixedUpdate);
                Physics.Step();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == FrameTime.MaxFixedStepsPerFrame && _fixedAccumulator >= FrameTime.FixedDeltaTime) _fixedAccumulator = 0;

        UI.Dispatch();
        RunList(CallbackKind.Update);
        Routines.Step();
        Tweens.Step(Time.DeltaTime);
        RunList(CallbackKind.LateUpdate);
        if (draw is not null)
        {
            try { draw(); }
            catch (Exception ex) { Log.Exception(ex, "draw"); }
        }
        Routines.StepEndOfFrame();
        FlushDestroyed();
        Scenes.ApplyPendingLoad();
        Settings.Tick(delta);
    }

    private void RunPendingStarts()
    {
        // Starts queued by other Starts run in this same pass, before any Update of the frame.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                if (c._started || !c._enabledState) continue;
                c._started = true;
                c.Invoke(CallbackKind.Start);
            }
        }
        _startBatch.Clear();
    }

    private Component[] _fixedSnapshot = new Component[64];
    private Component[] _updateSnapshot = new Component[64];
    private Component[] _lateSnapshot = new Component[64];

    private void RunList(CallbackKind kind)
    {
        if (_hierarchyDirty) RebuildLists();
        // Iterate a copy: components added or removed during the pass do not disturb it.
        List<Component> list;
        ref Component[] snapshot = ref _updateSnapshot;
        switch (kind)
        {
            case CallbackKind.FixedUpdate: list = _fixedList; snapshot = ref _fixedSnapshot; break;
            case CallbackKind.Update: list = _updateList; break;
            default: list = _lateList; snapshot = ref _lateSnapshot; break;
        }
        int count = list.Count;
        if (count == 0) return;
        if (snapshot.Length < count) snapshot = new Component[Math.Max(count, snapshot.Length * 2)];
        var array = snapshot;
        list.CopyTo(0, array, 0, count);
        for (int i = 0; i < count; i++)
        {
            var c = array[i];
            if (c._enabledState && c._started) c.Invoke(kind);
        }
        Array.Clear(array, 0, count);
    }

    private void FlushDestroyed()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            var comps = _componentSnapshots.Take(_componentDestroyQueue, out int compCount);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < compCount; i++)
            {
                var c = comps[i];
                if (c._awoken) c.Invoke(CallbackKind.OnDestroy);
                c._gameObject._components.Remove(c);
                MarkHierarchyChanged();
            }
            _componentSnapshots.Give(comps, compCount);
            var objs = _objectSnapshots.Take(_destroyQueue, out int objCount);
            _destroyQueue.Clear();
            for (int i = 0; i < objCount; i++) DestroyNow(objs[i]);
            _objectSnapshots.Give(objs, objCount);
        }
    }

    internal void DestroyNow(GameObject go)
    {
        var children = _transformSnapshots.Take(go.transform._children, out int childCount);
        for (int i = 0; i < childCount; i++) DestroyNow(children[i].gameObject);
        _transformSnapshots.Give(children, childCount);
        go._destroyRequested = true;
        MarkStateChanged();
        foreach (var c in go._components)
        {
            if (c._enabledState) { c._enabledState = false; MarkStateChanged(); c.Invoke(CallbackKind.OnDisable); }
            c._destroyed = true;
        }
        MarkStateChanged();
        foreach (var c in go._components)
            if (c._awoken && c is not Transform) c.Invoke(CallbackKind.OnDestroy);
        Routines.StopAllOnObject(go);
        Tweens.ObjectDestroyed(go);
        var p = go.transform._parent;
        go.transform._detached = true;
        if (p is not null) p._children.Remove(go.transform);
        else RemoveRoot(go);
        MarkHierarchyChanged();
    }

    // ----- application events -----

    /// <summary>The window lost (true) or regained (false) focus.</summary>
    public void Pause(bool paused)
    {
        foreach (var c in LiveComponents()) if (c._awoken && !c._destroyed) c.InvokePause(paused);
    }

    /// <summary>The app quits: OnApplicationQuit on every live component, then the final save of the settings store.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var c in LiveComponents()) if (c._awoken && !c._destroyed) c.Invoke(CallbackKind.OnApplicationQuit);
        Settings.Save();
    }

    private List<Component> LiveComponents()
    {
        var list = new List<Component>();
        VisitHierarchy(go => { if (go.activeInHierarchy) list.AddRange(go._components); });
        return list;
    }

    // ----- helpers for tests and the bench -----

    public const float DefaultDelta = 1f / 60f;

    public void RunFrames(int frames, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    public void RunSeconds(float seconds, float delta = DefaultDelta)
    {
        double end = Time.Time + seconds - 1e-6;
        while (Time.Time < end) Step(delta);
    }

    /// <summary>Steps until the condition holds; answers false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float delta = DefaultDelta)
    {
        double end = Time.Time + maxSeconds;
        while (!condition())
        {
            if (Time.Time >= end) return false;
            Step(delta);
        }
        return true;
    }
}
