using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Settings;
using BistroBloom.Engine.Timing;

namespace BistroBloom.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="Awake"/> — once, when the object is created or its scene is loaded, if active in the hierarchy; otherwise at its first activation.</item>
/// <item><see cref="OnEnable"/> — on each real change to enabled (own flag on and every ancestor active).</item>
/// <item><see cref="Start"/> — once, at the start of the first frame after it was first enabled; every Start of a frame runs before any Update.</item>
/// <item><see cref="FixedUpdate"/> — every physics step (0.02 s), then trigger reports.</item>
/// <item><see cref="Update"/> — every frame, after UI events.</item>
/// <item>routine steps and tweens, then <see cref="LateUpdate"/>.</item>
/// <item>end-of-frame routine steps; deferred destruction and scene loads.</item>
/// <item><see cref="OnDisable"/> — on each real change to disabled, before destruction and scene unload.</item>
/// <item><see cref="OnDestroy"/> — once, at the end of the frame in which it was destroyed (only if it had awoken).</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> run on every awake component when the host reports them.
/// Exceptions escaping any callback are logged with their stack; the frame goes on.
/// </summary>
public abstract class Component
{
    // The component's lifecycle state is its own: the host and the object ask for changes through the operations
    // under "engine internals" and never write these fields.
    internal GameObject _gameObject = null!;
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private bool _enabledState;
    private bool _destroyed;

    protected Component() => _mask = s_masks.GetOrAdd(GetType(), s_computeMask);

    /// <summary>For transforms: they have no callbacks and count as awake from the start.</summary>
    private protected Component(bool awakeAtCreation)
    {
        _awoken = awakeAtCreation;
        _mask = s_masks.GetOrAdd(GetType(), s_computeMask);
    }

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;
    public GameHost Host => _gameObject.Host;
    public string name => _gameObject.name;

    protected FrameTime Time => Host.Time;
    protected Log Log => Host.Log;
    protected SettingsStore Settings => Host.Settings;

    /// <summary>The component's own flag. Changing it fires OnEnable / OnDisable only on a real change of the effective state.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.Host.MarkStateChanged();
            SetEnabledFromHierarchy();
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool isActiveAndEnabled => _enabledState;

    public bool IsDestroyed => _destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // ----- finding components -----
    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => _gameObject.AddComponent<T>();

    // ----- objects -----
    public GameObject Instantiate(GameObject template, Transform? parent = null) => Host.Instantiate(template, parent);
    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = Host.Instantiate(template, parent, position, rotation);
        return go;
    }
    public void Destroy(GameObject go) => Host.Destroy(go);
    public void Destroy(Component component) => Host.Destroy(component);
    public void DontDestroyOnLoad(GameObject go) => Host.DontDestroyOnLoad(go);

    // ----- timed routines -----
    /// <summary>Starts a routine: it runs at once up to its first wait. It stops when this object is deactivated or destroyed.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => Host.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine is Routine r) Host.Routines.Stop(r); }

    /// <summary>
    /// Calls <paramref name="call"/> on <paramref name="target"/> after <paramref name="seconds"/> of scene time, as a
    /// routine of this component that waits and then calls would, without allocating (see <see cref="Routines.RoutineRunner.After"/>).
    /// </summary>
    public Routine? After<T>(float seconds, T target, Action<T> call) where T : class => Host.Routines.After(this, seconds, false, target, call);

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/> at the end of this frame, as a routine waiting for it would.</summary>
    public Routine? AtEndOfFrame<T>(T target, Action<T> call) where T : class => Host.Routines.After(this, 0f, true, target, call);
    public void StopAllCoroutines() => Host.Routines.StopAll(this);

    // ----- engine internals -----

    /// <summary>True once Awake has run (transforms: from the start).</summary>
    internal bool IsAwake => _awoken;

    /// <summary>True once Start has run.</summary>
    internal bool HasStarted => _started;

    /// <summary>True when Update, FixedUpdate and LateUpdate are due: enabled and started.</summary>
    internal bool IsRunning => _enabledState && _started;

    /// <summary>Called once by the object that takes this component in, before any callback.</summary>
    internal void AttachTo(GameObject owner, int seq)
    {
        _gameObject = owner;
        _seq = seq;
    }

    private int _seq;

    /// <summary>The component's place among its object's components (the order they were added).</summary>
    internal int Seq => _seq;

    /// <summary>
    /// The one rule for the effective enabled state: own flag on, awake, not destroyed, the object active in the
    /// hierarchy and its scene built. Every change of state goes through here, so OnEnable / OnDisable fire exactly
    /// on real changes, whoever caused them (the flag, an ancestor, destruction, a scene unload). Transforms follow
    /// their object's activity and have no callbacks.
    /// </summary>
    internal void SetEnabledFromHierarchy()
    {
        bool lifecycle = this is not Transform;
        bool should = _enabled && !_destroyed && _gameObject.activeInHierarchy && (!lifecycle || (_awoken && !_gameObject.Suspended));
        if (should == _enabledState) return;
        _enabledState = should;
        Host.MarkStateChanged();
        _gameObject.transform.ContentChanged();
        EnabledStateChanged();
        if (!lifecycle) return;
        if (should)
        {
            Invoke(CallbackKind.OnEnable);
            if (!_started && _enabledState) Host.QueueStart(this);
        }
        else
        {
            Invoke(CallbackKind.OnDisable);
        }
    }

    /// <summary>Engine kinds that the host keeps in lists of their own (colliders) hear of every real change of the enabled state here, before OnEnable / OnDisable.</summary>
    private protected virtual void EnabledStateChanged() { }

    /// <summary>Marks the component destroyed (it disables at once through the enable rule). False when it already was.</summary>
    internal bool MarkDestroyed()
    {
        if (_destroyed) return false;
        _destroyed = true;
        SetEnabledFromHierarchy();
        return true;
    }

    /// <summary>The host's start pass: runs Start once, if the component is still enabled by then.</summary>
    internal void StartIfDue()
    {
        if (_started || !_enabledState) return;
        _started = true;
        Invoke(CallbackKind.Start);
    }

    /// <summary>End of the frame it was destroyed in: OnDestroy, only for a component that had awoken.</summary>
    internal void RunOnDestroy()
    {
        if (_awoken && this is not Transform) Invoke(CallbackKind.OnDestroy);
    }

    internal void AwakeIfNeeded()
    {
        if (_awoken || _destroyed) return;
        _awoken = true;
        Invoke(CallbackKind.Awake);
    }

    internal void Invoke(CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: Awake(); break;
                case CallbackKind.OnEnable: OnEnable(); break;
                case CallbackKind.Start: Start(); break;
                case CallbackKind.OnDisable: OnDisable(); break;
                case CallbackKind.OnDestroy: OnDestroy(); break;
                case CallbackKind.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception ex) { ReportFailure(ex, kind); }
    }

    private void ReportFailure(Exception ex, CallbackKind kind) =>
        Host.Log.Exception(ex, $"{GetType().Name}.{kind} on '{_gameObject.name}'");

    // The per-frame callbacks, called straight from the frame's lists (no switch on the kind for each component).

    internal void InvokeUpdate()
    {
        try { Update(); }
        catch (Exception ex) { ReportFailure(ex, CallbackKind.Update); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception ex) { ReportFailure(ex, CallbackKind.LateUpdate); }
    }

    internal void InvokeFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception ex) { ReportFailure(ex, CallbackKind.FixedUpdate); }
    }

    internal void InvokePause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception ex) { Host.Log.Exception(ex, $"{GetType().Name}.OnApplicationPause on '{_gameObject.name}'"); }
    }

    internal void InvokeTrigger(TriggerPhase phase, Collider other)
    {
        try
        {
            if (phase == TriggerPhase.Enter) OnTriggerEnter(other);
            else if (phase == TriggerPhase.Stay) OnTriggerStay(other);
            else OnTriggerExit(other);
        }
        catch (Exception ex)
        {
            Host.Log.Exception(ex, $"{GetType().Name}.OnTrigger on '{_gameObject.name}'");
        }
    }

    private static readonly ConcurrentDictionary<Type, CallbackMask> s_masks = new();

    // The type's mask, looked up when the component is made (trigger reports and list patches read it often).
    private readonly CallbackMask _mask;

    internal CallbackMask Mask => _mask;

    private static readonly Func<Type, CallbackMask> s_computeMask = ComputeMask;

    private static CallbackMask ComputeMask(Type t)
    {
        CallbackMask m = 0;
        if (Overrides(t, nameof(Update))) m |= CallbackMask.Update;
        if (Overrides(t, nameof(FixedUpdate))) m |= CallbackMask.FixedUpdate;
        if (Overrides(t, nameof(LateUpdate))) m |= CallbackMask.LateUpdate;
        if (Overrides(t, nameof(OnTriggerEnter), typeof(Collider)) || Overrides(t, nameof(OnTriggerStay), typeof(Collider)) || Overrides(t, nameof(OnTriggerExit), typeof(Collider))) m |= CallbackMask.Triggers;
        return m;
    }

    private static bool Overrides(Type t, string method, params Type[] args)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}

internal enum CallbackKind { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, OnApplicationQuit }

[Flags]
internal enum CallbackMask { Update = 1, FixedUpdate = 2, LateUpdate = 4, Triggers = 8 }
