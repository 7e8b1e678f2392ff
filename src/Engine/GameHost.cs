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
/// <item>the pointer's next press or release;</item>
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
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private double _fixedAccumulator;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Log = new Log();
        Time = new FrameTime();
        Clock = options.Clock ?? new SystemClock();
        Settings = new SettingsStore(options.SettingsBackend ?? new MemorySettingsBackend(), Log, Clock);
        Random = options.Random ?? (options.RandomSeed is int seed ? new SeededRandom(seed) : new SeededRandom());
        Haptics = options.Haptics ?? new LogHaptics(Log);
        Sdk = options.Sdk ?? new LogPublisherSdk(Log);
        Audio = options.Audio ?? new Audio.SilentAudioBackend();
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        UI = new UiEventSystem(this);
        Scenes = new SceneManager(this);
        Lists = new CallbackLists(this);
        _recycled = new RecycledCopies(this);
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
    public IReadOnlyList<GameObject> PersistentRoots => Scenes.Survivors;

    /// <summary>The per-frame lists, kept in hierarchy order.</summary>
    internal CallbackLists Lists { get; }

    /// <summary>Reusable copies of lists, for the passes of objects whose callbacks may change the list they walk.</summary>
    internal SnapshotPool<Component> ComponentSnapshots { get; } = new();
    internal SnapshotPool<Transform> TransformSnapshots { get; } = new();

    /// <summary>Spare child lists of transforms (see <see cref="ChildListSpares"/>).</summary>
    internal ChildListSpares ChildLists { get; } = new();
    private readonly SnapshotPool<GameObject> _objectSnapshots = new();

    // ----- objects -----

    /// <summary>Creates an object in the active scene (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        CreateObjectIn(parent?.gameObject.scene ?? Scenes.ActiveScene, name, parent, false);

    /// <summary>Creates a template: an inactive object outside every scene, copied with <see cref="Instantiate"/>.</summary>
    public GameObject CreateTemplate(string name, bool ui = false) =>
        new(this, name, null, null, true, ui ? new RectTransform() : new Transform());

    internal GameObject CreateObjectIn(Scene? scene, string name, Transform? parent, bool ui) =>
        new(this, name, scene, parent, false, ui ? new RectTransform() : new Transform());

    /// <summary>
    /// Copies a template (or any object) with its children and components. The copy's callbacks run after the
    /// whole copy exists: Awake and OnEnable if it is active, Start before its first frame.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Instantiate(original, parent, null, null);

    /// <summary>Copies <paramref name="original"/> as <see cref="Instantiate(GameObject, Transform?)"/> does, placed at the given world pose.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // The original-to-copy map is kept for the next copy (no callback runs while copying; a nested copy gets its own).
        var map = _copying == 0 ? _copyMap : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.gameObject.scene ?? Scenes.ActiveScene;
        _copying++;
        GameObject copy;
        try
        {
            copy = CopyStructure(original, parent, scene, map);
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

    private GameObject CopyStructure(GameObject src, Transform? parent, Scene? scene, Dictionary<object, object> map)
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
        go.SetConstructing(true);
        go.SetActiveSilently(src.activeSelf);
        t.localPosition = srcT.localPosition;
        t.localRotation = srcT.localRotation;
        t.localScale = srcT.localScale;
        map[src] = go;
        map[srcT] = t;
        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.enabled = c.enabled;
            go.AttachComponent(cc);
            map[c] = cc;
        }
        var children = srcT.ChildList;
        for (int i = 0; i < children.Count; i++) CopyStructure(children[i].gameObject, t, scene, map);
        go.SetConstructing(false);
        return go;
    }

    private static void CopyComponentFields(GameObject src, Dictionary<object, object> map)
    {
        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            ObjectCopier.CopyFields(c, (Component)map[c], map);
        }
        var children = src.transform.ChildList;
        for (int i = 0; i < children.Count; i++) CopyComponentFields(children[i].gameObject, map);
    }

    private readonly RecycledCopies _recycled;

    /// <summary>Copies of templates handed out again by <see cref="Spawn"/> instead of built anew.</summary>
    public int RecycledCopiesReused => _recycled.Reused;

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> at the given world pose, for things made
    /// and thrown away over and over: a copy given back with <see cref="Recycle"/> is handed out again, refreshed
    /// from the template (OnEnable only: it has awoken and started before); otherwise a new one is made as
    /// <see cref="Instantiate(GameObject, Transform?)"/> makes it. See <see cref="RecycledCopies"/> for what a reused copy keeps.
    /// </summary>
    public GameObject Spawn(GameObject template, Transform? parent, Vector3 position, Quaternion rotation) =>
        _recycled.Spawn(template, parent, position, rotation);

    /// <summary>Copies made by <see cref="Spawn"/> because none was waiting for reuse.</summary>
    public int RecycledCopiesBuilt => _recycled.Built;

    /// <summary>
    /// Makes copies of <paramref name="template"/> ahead of play until at least <paramref name="count"/> wait for
    /// <see cref="Spawn"/> (inactive: their callbacks run when one is first handed out), so that handing out that
    /// many at once builds nothing. Nothing when enough wait already.
    /// </summary>
    public void KeepSpareCopies(GameObject template, int count) => _recycled.KeepSpares(template, count);

    /// <summary>Copies of <paramref name="template"/> waiting for <see cref="Spawn"/>.</summary>
    public int SpareCopies(GameObject template) => _recycled.Waiting(template);

    /// <summary>Gives a copy made by <see cref="Spawn"/> back for reuse (it deactivates at once); anything else is destroyed.</summary>
    public void Recycle(GameObject copy) => _recycled.Recycle(copy);

    /// <summary>Destroys an object at the end of the frame; it is disabled at once.</summary>
    public void Destroy(GameObject go)
    {
        if (go.RequestDestroy()) _destroyQueue.Add(go);
    }

    /// <summary>Destroys a component at the end of the frame (a transform: its whole object); it is disabled at once.</summary>
    public void Destroy(Component c)
    {
        if (c is Transform) { Destroy(c.gameObject); return; }
        if (!c.MarkDestroyed()) return;
        MarkStateChanged();
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform;
        while (root.parent is not null) root = root.parent;
        Scenes.KeepAcrossLoads(root.gameObject);
    }

    /// <summary>Notes a change of the hierarchy's structure (objects or components added, moved or removed); the per-frame lists patch themselves.</summary>
    internal void MarkHierarchyChanged() => _stateVersion++;

    private int _stateVersion;

    /// <summary>
    /// Counts every change that can alter a hierarchy query's answer: objects added, moved, activated or destroyed,
    /// components added, enabled, disabled or destroyed, scene switches. Caches of such queries compare it.
    /// </summary>
    internal int StateVersion => _stateVersion;

    private int _orderVersion;

    /// <summary>Counts moves of existing objects within the hierarchy (a new parent, sibling place, root list or scene): hierarchy-ordered lists compare it.</summary>
    internal int OrderVersion => _orderVersion;

    /// <summary>An existing object moved in the hierarchy: its place in hierarchy order may have changed.</summary>
    internal void MarkOrderChanged()
    {
        _orderVersion++;
        MarkHierarchyChanged();
    }

    /// <summary>Notes a change of activity or enablement that leaves the update lists as they are.</summary>
    internal void MarkStateChanged() => _stateVersion++;

    /// <summary>Counts obstacles switched on or off; walkable floors re-bake when it moves on.</summary>
    internal int NavObstacleVersion { get; private set; }

    /// <summary>An obstacle was switched on or off (its OnEnable / OnDisable).</summary>
    internal void NavObstaclesChanged() => NavObstacleVersion++;

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="delta"/> seconds. <paramref name="draw"/> runs between LateUpdate and the end of the frame.</summary>
    public void Step(float delta, Action? draw = null)
    {
        Time.BeginFrame(delta);
        Input.BeginFrame();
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
            foreach (var c in _startBatch) c.StartIfDue();
        }
        _startBatch.Clear();
    }

    private Component[] _fixedSnapshot = new Component[64];
    private Component[] _updateSnapshot = new Component[64];
    private Component[] _lateSnapshot = new Component[64];

    private void RunList(CallbackKind kind)
    {
        Lists.EnsureCurrent();
        // Iterate a copy: components added or removed during the pass do not disturb it.
        List<Component> list;
        ref Component[] snapshot = ref _updateSnapshot;
        switch (kind)
        {
            case CallbackKind.FixedUpdate: list = Lists.Fixed; snapshot = ref _fixedSnapshot; break;
            case CallbackKind.Update: list = Lists.Update; break;
            default: list = Lists.Late; snapshot = ref _lateSnapshot; break;
        }
        int count = list.Count;
        if (count == 0) return;
        if (snapshot.Length < count) snapshot = new Component[Math.Max(count, snapshot.Length * 2)];
        var array = snapshot;
        list.CopyTo(0, array, 0, count);
        switch (kind)
        {
            case CallbackKind.Update:
                for (int i = 0; i < count; i++)
                {
                    var c = array[i];
                    if (c.IsRunning) c.InvokeUpdate();
                }
                break;
            case CallbackKind.LateUpdate:
                for (int i = 0; i < count; i++)
                {
                    var c = array[i];
                    if (c.IsRunning) c.InvokeLateUpdate();
                }
                break;
            default:
                for (int i = 0; i < count; i++)
                {
                    var c = array[i];
                    if (c.IsRunning) c.InvokeFixedUpdate();
                }
                break;
        }
        Array.Clear(array, 0, count);
    }

    private void FlushDestroyed()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            var comps = ComponentSnapshots.Take(_componentDestroyQueue, out int compCount);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < compCount; i++)
            {
                var c = comps[i];
                c.RunOnDestroy();
                c.gameObject.RemoveDestroyedComponent(c);
            }
            ComponentSnapshots.Give(comps, compCount);
            var objs = _objectSnapshots.Take(_destroyQueue, out int objCount);
            _destroyQueue.Clear();
            for (int i = 0; i < objCount; i++) objs[i].DestroyNow();
            _objectSnapshots.Give(objs, objCount);
        }
    }

    // ----- application events -----

    /// <summary>The window lost (true) or regained (false) focus.</summary>
    public void Pause(bool paused)
    {
        foreach (var c in LiveComponents()) if (c.IsAwake && !c.IsDestroyed) c.InvokePause(paused);
    }

    /// <summary>
    /// The app quits: OnApplicationQuit on every live component, then the final save of the settings store, waited
    /// for. True when every change reached the store's backend.
    /// </summary>
    public bool Quit()
    {
        if (QuitRequested) return FinalSaveSucceeded;
        QuitRequested = true;
        foreach (var c in LiveComponents()) if (c.IsAwake && !c.IsDestroyed) c.Invoke(CallbackKind.OnApplicationQuit);
        FinalSaveSucceeded = Settings.SaveAndWait();
        return FinalSaveSucceeded;
    }

    /// <summary>Whether the final save of <see cref="Quit"/> reached the backend.</summary>
    public bool FinalSaveSucceeded { get; private set; }

    /// <summary>The components of active objects, gathered before any is called (their callbacks may change the hierarchy).</summary>
    private List<Component> LiveComponents()
    {
        var gatherer = new ActiveComponentGatherer(new List<Component>());
        LiveHierarchy.Walk(this, ref gatherer);
        return gatherer.Into;
    }

    private readonly struct ActiveComponentGatherer(List<Component> into) : IHierarchyVisitor
    {
        public List<Component> Into => into;

        public HierarchyStep Visit(GameObject go)
        {
            if (!go.activeInHierarchy) return HierarchyStep.SkipChildren;
            into.AddRange(go.ComponentList);
            return HierarchyStep.Continue;
        }
    }

    // ----- helpers for tests and the bench -----

    public const float DefaultDelta = 1f / 60f;

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds.</summary>
    public void RunFrames(int frames, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of scene time have passed.</summary>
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
