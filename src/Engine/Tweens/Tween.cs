using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Engine.Tweens;

/// <summary>How a tween with more than one loop starts each loop again.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Back and forth: odd loops run forward, even loops run back. Two loops go there and back.</summary>
    PingPong,
}

/// <summary>The axes a punch rotation turns about.</summary>
public enum TweenSpace
{
    /// <summary>The object's own axes.</summary>
    Self,

    /// <summary>The world's axes.</summary>
    World,
}

/// <summary>
/// The state of one tween, kept by the runner and reused for a later tween once this one has ended (so making
/// tweens allocates nothing in the steady state). Code outside the runner holds a <see cref="Tween"/> handle.
/// One running tween is made by the factories of <see cref="TweenRunner"/> and set up with its fluent setters in the
/// frame it is made. It starts advancing in the host's next tween step: a tween made during a frame's update takes
/// its first step one frame later, so a tween of d seconds ends in the first frame in which d seconds of scene time
/// have passed since it was made. Values are computed from the tween's accumulated time, never stepped
/// incrementally, so any moment can be read exactly. In its last frame the exact end value is applied and reported
/// to the update callbacks first; then the completion callback runs, once. A stopped tween runs no further callback.
/// </summary>
internal sealed class TweenState
{
    internal enum Kind { Move, MoveAnchored, Rotate, Scale, PunchScale, PunchRotation, Float, Vector }

    private enum State { Waiting, Running, Completed, Stopped }

    private const double TimeEpsilon = 1e-5;

    private TweenRunner? _runner;
    private Kind _kind;
    private GameObject? _target;
    private State _state;

    private float _duration;
    private float _delay;
    private double _elapsed;
    private int _loops = 1;
    private LoopType _loopType;
    private Ease _ease = Ease.OutExpo;
    private string? _name;

    private bool _local;
    private bool _isFrom;
    private bool _captured;
    private int _axes = AllAxes;
    private TweenSpace _space;
    private int _vibrato;
    private float _elasticity;

    // Start and end of the tween. Punches keep their rest value in the "from" slot and their amount in the "to" slot.
    private Vector3 _fromV, _toV, _currentV;
    private Quaternion _fromQ, _toQ;
    private float _fromF, _toF, _currentF, _progress;

    private Action<float>? _onUpdateF;
    private Action<Vector3>? _onUpdateV;
    private Action? _onUpdate;
    private Action? _onComplete;

    private long _createdFrame;

    /// <summary>The frame the tween was made in: it takes its first step in the next one.</summary>
    internal long CreatedFrame => _createdFrame;

    internal const int AxisX = 1, AxisY = 2, AxisZ = 4, AllAxes = 7;

    internal TweenState(TweenRunner? runner, Kind kind, GameObject? target, float seconds, long frame = 0) => Init(runner, kind, target, seconds, frame);

    /// <summary>Counts the tweens this state has served; a handle answers only while its count matches.</summary>
    internal int Generation { get; private set; }

    /// <summary>Whether the tween served before the current one completed (a handle one generation behind still answers that).</summary>
    internal bool PreviousCompleted { get; private set; }

    /// <summary>Takes the state back for a new tween: every value starts as a new tween's would.</summary>
    internal void Reuse(TweenRunner runner, Kind kind, GameObject? target, float seconds, long frame)
    {
        PreviousCompleted = _state == State.Completed;
        Generation++;
        Init(runner, kind, target, seconds, frame);
    }

    private void Init(TweenRunner? runner, Kind kind, GameObject? target, float seconds, long frame = 0)
    {
        _runner = runner;
        _kind = kind;
        _target = target;
        _state = runner is null ? State.Stopped : State.Waiting;
        _duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        _delay = 0f;
        _elapsed = 0;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = kind is Kind.PunchScale or Kind.PunchRotation ? Ease.Linear : Ease.OutExpo;
        _name = null;
        _local = false;
        _isFrom = false;
        _captured = false;
        _axes = AllAxes;
        _space = TweenSpace.Self;
        _vibrato = 0;
        _elasticity = 0f;
        _fromV = _toV = _currentV = default;
        _fromQ = _toQ = default;
        _fromF = _toF = _currentF = _progress = 0f;
        _onUpdateF = null;
        _onUpdateV = null;
        _onUpdate = null;
        _onComplete = null;
        _createdFrame = frame;
    }

    /// <summary>The object the tween drives or is bound to; null for an unbound value tween.</summary>
    public GameObject? Target => _target;

    public string? Name => _name;

    /// <summary>True until the tween has completed or been stopped.</summary>
    public bool IsActive => _state is State.Waiting or State.Running;

    /// <summary>True once the tween ran to its end (its completion callback has been called).</summary>
    public bool IsComplete => _state == State.Completed;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => _duration;

    public float Delay => _delay;

    /// <summary>Seconds the tween has advanced since it was made, its delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Loops to play; -1 plays forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    public Ease Ease => _ease;

    /// <summary>The current value of a float value tween.</summary>
    public float FloatValue => _currentF;

    // ----- set-up -----

    /// <summary>The easing curve (default: <see cref="Ease.OutExpo"/>; punches: <see cref="Ease.Linear"/> over their own shake).</summary>
    public TweenState SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (1, the default, plays once; -1 forever).</summary>
    public TweenState SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = loopType;
        return this;
    }

    /// <summary>Waits this many seconds before the first loop; start values are read when the wait ends.</summary>
    public TweenState SetDelay(float seconds)
    {
        _delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Names the tween, for <see cref="TweenRunner.StopByName"/> and <see cref="TweenRunner.IsTweening(string)"/>.</summary>
    public TweenState SetName(string? name)
    {
        _name = name;
        return this;
    }

    /// <summary>Moves and rotations work on the local position / rotation (relative to the parent) instead of the world ones.</summary>
    public TweenState SetLocal(bool local = true)
    {
        if (local == _local) return this;
        if (_isFrom && IsActive)
        {
            // A move-from jumped to its start when it was made: undo the jump and redo it in the new space.
            WritePosition(_toV);
            _local = local;
            _toV = ReadPosition();
            WritePosition(_fromV);
        }
        else
        {
            _local = local;
        }
        return this;
    }

    /// <summary>
    /// Called after every update with the current value of a float value tween, or the eased progress (0..1, beyond
    /// for overshooting curves) of any other tween. Replaces an earlier float callback.
    /// </summary>
    public TweenState OnUpdate(Action<float>? onUpdate)
    {
        _onUpdateF = onUpdate;
        return this;
    }

    /// <summary>Called after every update, after the float callback. Replaces an earlier one.</summary>
    public TweenState OnUpdate(Action? onUpdate)
    {
        _onUpdate = onUpdate;
        return this;
    }

    /// <summary>Called once, in the frame the tween ends, after the end value has been applied and reported.</summary>
    public TweenState OnComplete(Action? onComplete)
    {
        _onComplete = onComplete;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Stop(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        else _state = State.Stopped;
    }

    public override string ToString() =>
        $"{_kind} tween{(_name is null ? "" : $" '{_name}'")}{(_target is null ? "" : $" on '{_target.name}'")}";

    // ----- set-up by the factories -----

    internal TweenState InitVector(Vector3 from, Vector3 to, bool captured)
    {
        _fromV = from;
        _toV = to;
        _currentV = from;
        _captured = captured;
        return this;
    }

    internal TweenState InitRotation(Quaternion to)
    {
        _toQ = to;
        return this;
    }

    internal TweenState InitFloat(float from, float to, Action<float> onUpdate)
    {
        _fromF = from;
        _toF = to;
        _currentF = from;
        _onUpdateF = onUpdate;
        _captured = true;
        return this;
    }

    internal TweenState InitVectorValue(Vector3 from, Vector3 to, Action<Vector3> onUpdate)
    {
        _onUpdateV = onUpdate;
        return InitVector(from, to, captured: true);
    }

    internal TweenState InitAxes(int axes, bool local)
    {
        _axes = axes;
        _local = local;
        return this;
    }

    internal TweenState InitMoveFrom(Vector3 from, bool local)
    {
        _isFrom = true;
        _local = local;
        _fromV = from;
        _toV = ReadPosition();
        _captured = true;
        WritePosition(_fromV);
        return this;
    }

    internal TweenState InitPunch(Vector3 amount, int vibrato, float elasticity, TweenSpace space)
    {
        _toV = amount;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        _space = space;
        return this;
    }

    // ----- stepping -----

    internal Kind TweenKind => _kind;

    internal bool IsDead => _state is State.Completed or State.Stopped;

    internal void Kill() => _state = State.Stopped;

    /// <summary>Advances by one frame's delta and applies the value of the new moment.</summary>
    internal void Advance(float dt)
    {
        _elapsed += dt;
        double t = _elapsed - _delay;
        if (t + TimeEpsilon < 0) return;
        if (!_captured) Capture();
        _state = State.Running;
        if (_duration <= 0f || (_loops > 0 && t + TimeEpsilon >= (double)_duration * _loops))
        {
            Complete();
            return;
        }
        double cycles = Math.Max(0, t) / _duration;
        double whole = Math.Floor(cycles);
        float u = (float)(cycles - whole);
        if (_loopType == LoopType.PingPong && ((long)whole & 1) == 1) u = 1f - u;
        Apply(Easing.Evaluate(_ease, u));
        Notify();
    }

    private void Complete()
    {
        if (!_captured) Capture();
        _state = State.Completed;
        // A back-and-forth with an even number of loops ends where it began.
        bool atEnd = _loopType == LoopType.Restart || _loops < 0 || (_loops & 1) == 1;
        ApplyExact(atEnd);
        Notify();
        if (_onComplete is not null && _runner is not null) _runner.Invoke(this, _onComplete, "completion");
    }

    private void Capture()
    {
        _captured = true;
        var t = _target?.transform;
        if (t is null) return;
        switch (_kind)
        {
            case Kind.Move: _fromV = ReadPosition(); break;
            case Kind.MoveAnchored:
                var ap = ((RectTransform)t).anchoredPosition;
                _fromV = new Vector3(ap.X, ap.Y, 0f);
                break;
            case Kind.Rotate: _fromQ = _local ? t.localRotation : t.rotation; break;
            case Kind.Scale:
            case Kind.PunchScale: _fromV = t.localScale; break;
            case Kind.PunchRotation: _fromQ = _space == TweenSpace.Self ? t.localRotation : t.rotation; break;
        }
    }

    private void Apply(float e)
    {
        _progress = e;
        var t = _target?.transform;
        switch (_kind)
        {
            case Kind.Move: WritePosition(_fromV + (_toV - _fromV) * e); break;
            case Kind.MoveAnchored:
                var v = _fromV + (_toV - _fromV) * e;
                ((RectTransform)t!).anchoredPosition = new Vector2(v.X, v.Y);
                break;
            case Kind.Rotate:
                var q = SlerpUnclamped(_fromQ, _toQ, e);
                if (_local) t!.localRotation = q; else t!.rotation = q;
                break;
            case Kind.Scale: t!.localScale = _fromV + (_toV - _fromV) * e; break;
            case Kind.PunchScale: t!.localScale = _fromV + _toV * Shake(e); break;
            case Kind.PunchRotation:
                var offset = MathUtil.FromEulerDegrees(_toV * Shake(e));
                if (_space == TweenSpace.Self) t!.localRotation = _fromQ * offset;
                else t!.rotation = offset * _fromQ;
                break;
            case Kind.Float: _currentF = _fromF + (_toF - _fromF) * e; break;
            case Kind.Vector: _currentV = _fromV + (_toV - _fromV) * e; break;
        }
    }

    private void ApplyExact(bool atEnd)
    {
        _progress = atEnd ? 1f : 0f;
        var t = _target?.transform;
        switch (_kind)
        {
            case Kind.Move: WritePosition(atEnd ? _toV : _fromV); break;
            case Kind.MoveAnchored:
                var v = atEnd ? _toV : _fromV;
                ((RectTransform)t!).anchoredPosition = new Vector2(v.X, v.Y);
                break;
            case Kind.Rotate:
                var q = atEnd ? _toQ : _fromQ;
                if (_local) t!.localRotation = q; else t!.rotation = q;
                break;
            case Kind.Scale: t!.localScale = atEnd ? _toV : _fromV; break;
            // A punch always comes to rest where it started.
            case Kind.PunchScale: t!.localScale = _fromV; break;
            case Kind.PunchRotation:
                if (_space == TweenSpace.Self) t!.localRotation = _fromQ; else t!.rotation = _fromQ;
                break;
            case Kind.Float: _currentF = atEnd ? _toF : _fromF; break;
            case Kind.Vector: _currentV = atEnd ? _toV : _fromV; break;
        }
    }

    private void Notify()
    {
        if (_runner is null) return;
        if (_kind == Kind.Vector && _onUpdateV is not null) _runner.Invoke(this, _onUpdateV, _currentV);
        if (_onUpdateF is not null) _runner.Invoke(this, _onUpdateF, _kind == Kind.Float ? _currentF : _progress);
        if (_onUpdate is not null) _runner.Invoke(this, _onUpdate, "update");
    }

    /// <summary>The punch curve over eased progress: swings about the rest value, dying away linearly to rest at 1.</summary>
    private float Shake(float e)
    {
        if (!(e > 0f) || e >= 1f) return 0f;
        float s = MathF.Sin(2f * MathF.PI * _vibrato * e);
        if (s < 0f) s *= _elasticity;
        return s * (1f - e);
    }

    private Vector3 ReadPosition()
    {
        var t = _target!.transform;
        return _local ? t.localPosition : t.position;
    }

    private void WritePosition(Vector3 v)
    {
        var t = _target!.transform;
        if (_axes != AllAxes)
        {
            // Single-axis moves leave the other axes to whoever else moves the object.
            var cur = _local ? t.localPosition : t.position;
            if ((_axes & AxisX) == 0) v.X = cur.X;
            if ((_axes & AxisY) == 0) v.Y = cur.Y;
            if ((_axes & AxisZ) == 0) v.Z = cur.Z;
        }
        if (_local) t.localPosition = v; else t.position = v;
    }

    /// <summary>Shortest-path spherical interpolation that also extrapolates, for overshooting curves.</summary>
    internal static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        if (dot > 0.9995f) return Quaternion.Normalize(a + (b - a) * t);
        float theta = MathF.Acos(Math.Min(dot, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }
}

/// <summary>
/// A handle to one tween, answered by the factories of <see cref="TweenRunner"/> for fluent set-up in the frame it is
/// made (<c>Host.Tweens.Move(go, target, 0.5f).SetEase(Ease.InOutSine).OnComplete(Done)</c>). Timing: a tween takes
/// its first step one frame after it was made, so a tween of d seconds ends in the first frame in which d seconds of
/// scene time have passed; values come from its accumulated time, so any moment can be read exactly; in its last
/// frame the exact end value is applied and reported to the update callbacks first, then the completion callback
/// runs, once. A stopped tween runs no further callback.
/// <para>
/// The runner reuses a tween's state for later tweens once it has ended. A handle keeps answering for its own
/// tween: after the end it reports it inactive (and, until the state has been reused twice, whether it completed);
/// its setters and <see cref="Stop"/> then do nothing, so a kept handle can never reach another tween.
/// </para>
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    private TweenState? Live => _state is not null && _state.Generation == _generation ? _state : null;

    /// <summary>The object the tween drives or is bound to; null for an unbound value tween (or once its state serves another tween).</summary>
    public GameObject? Target => Live?.Target;

    public string? Name => Live?.Name;

    /// <summary>True until the tween has completed or been stopped.</summary>
    public bool IsActive => Live?.IsActive ?? false;

    /// <summary>True once the tween ran to its end (its completion callback has been called).</summary>
    public bool IsComplete
    {
        get
        {
            if (_state is null) return false;
            if (_state.Generation == _generation) return _state.IsComplete;
            return _state.Generation == _generation + 1 && _state.PreviousCompleted;
        }
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public float Delay => Live?.Delay ?? 0f;

    /// <summary>Seconds the tween has advanced since it was made, its delay included.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Loops to play; -1 plays forever.</summary>
    public int Loops => Live?.Loops ?? 0;

    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;

    public Ease Ease => Live?.Ease ?? Ease.OutExpo;

    /// <summary>The current value of a float value tween.</summary>
    public float FloatValue => Live?.FloatValue ?? 0f;

    /// <summary>The easing curve (default: <see cref="Ease.OutExpo"/>; punches: <see cref="Ease.Linear"/> over their own shake).</summary>
    public Tween SetEase(Ease ease) { Live?.SetEase(ease); return this; }

    /// <summary>Plays the tween <paramref name="loops"/> times (1, the default, plays once; -1 forever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart) { Live?.SetLoops(loops, loopType); return this; }

    /// <summary>Waits this many seconds before the first loop; start values are read when the wait ends.</summary>
    public Tween SetDelay(float seconds) { Live?.SetDelay(seconds); return this; }

    /// <summary>Names the tween, for <see cref="TweenRunner.StopByName(string?, bool)"/> and <see cref="TweenRunner.IsTweening(string?)"/>.</summary>
    public Tween SetName(string? name) { Live?.SetName(name); return this; }

    /// <summary>Moves and rotations work on the local position / rotation (relative to the parent) instead of the world ones.</summary>
    public Tween SetLocal(bool local = true) { Live?.SetLocal(local); return this; }

    /// <summary>
    /// Called after every update with the current value of a float value tween, or the eased progress (0..1, beyond
    /// for overshooting curves) of any other tween. Replaces an earlier float callback.
    /// </summary>
    public Tween OnUpdate(Action<float>? onUpdate) { Live?.OnUpdate(onUpdate); return this; }

    /// <summary>Called after every update, after the float callback. Replaces an earlier one.</summary>
    public Tween OnUpdate(Action? onUpdate) { Live?.OnUpdate(onUpdate); return this; }

    /// <summary>Called once, in the frame the tween ends, after the end value has been applied and reported.</summary>
    public Tween OnComplete(Action? onComplete) { Live?.OnComplete(onComplete); return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Stop(bool complete = false) => Live?.Stop(complete);

    public override string ToString() => Live?.ToString() ?? "ended tween";
}
