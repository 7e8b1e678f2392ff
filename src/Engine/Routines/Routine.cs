using System.Collections;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Routines;

/// <summary>Resume once at least <see cref="Seconds"/> of scene time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume in the first routine step in which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Resume in the first routine step in which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// A handle of a timed routine, as <see cref="Component.StartCoroutine"/> answers it. Yield <c>null</c> for the next
/// frame, a <see cref="WaitForSeconds"/>, a <see cref="WaitForEndOfFrame"/>, a <see cref="WaitUntil"/> /
/// <see cref="WaitWhile"/>, a nested enumerator (runs to its end first) or another routine's handle (waits for it).
/// The runner reuses the state behind a handle for a later routine once this one has ended; a handle kept after
/// that reads as not running, and stopping it does nothing.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineState _state;
    private readonly int _generation;

    internal Routine(RoutineState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>True until the routine has ended or was stopped.</summary>
    public bool IsRunning => _state is not null && _state.Generation == _generation && _state.IsRunning;

    /// <summary>The state, while it still belongs to this routine.</summary>
    internal RoutineState? State => _state is not null && _state.Generation == _generation ? _state : null;

    public bool Equals(Routine other) => ReferenceEquals(_state, other._state) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _generation);

    public static bool operator ==(Routine a, Routine b) => a.Equals(b);

    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>The runner's state of one routine, reused for a later routine once this one has ended.</summary>
internal sealed class RoutineState
{
    // The body, and the enumerators it yielded that run before it goes on (made the first time one is yielded).
    internal IEnumerator? _body;
    internal Stack<IEnumerator>? _nested;
    internal Component Owner = null!;
    internal object? _wait;
    internal double _resumeAt;
    internal long _startedFrame;
    internal bool _endOfFrame;

    /// <summary>Counts the routines this state has served: handles of earlier ones no longer match.</summary>
    internal int Generation;

    internal bool IsRunning;

    internal void Begin(Component owner, IEnumerator body, long frame)
    {
        Owner = owner;
        _body = body;
        _wait = null;
        _resumeAt = 0;
        _startedFrame = frame;
        _endOfFrame = false;
        IsRunning = true;
    }

    /// <summary>The routine has left the runner's list: the state forgets it and serves the next one.</summary>
    internal void End()
    {
        Generation++;
        IsRunning = false;
        Owner = null!;
        _body = null;
        _nested?.Clear();
        _wait = null;
        _callTarget = null;
        _call = null;
        _adapter = null;
    }

    /// <summary>The enumerator that runs now: the innermost nested one, else the body; null when nothing is left.</summary>
    internal IEnumerator? Current => _nested is { Count: > 0 } nested ? nested.Peek() : _body;

    /// <summary>The current enumerator ended: the one that yielded it goes on.</summary>
    internal void Finished()
    {
        if (_nested is { Count: > 0 } nested) nested.Pop();
        else _body = null;
    }

    internal void Push(IEnumerator nested) => (_nested ??= new Stack<IEnumerator>()).Push(nested);

    // A delayed call instead of a body (see RoutineRunner.After): the target and its call, made through the adapter.
    internal object? _callTarget;
    internal Delegate? _call;
    internal DelayedCall? _adapter;

    internal void BeginCall(Component owner, object target, Delegate call, DelayedCall adapter, long frame)
    {
        Begin(owner, null!, frame);
        _callTarget = target;
        _call = call;
        _adapter = adapter;
    }

    /// <summary>Takes the delayed call out (it is made once).</summary>
    internal bool TakeCall(out object target, out Delegate call, out DelayedCall adapter)
    {
        target = _callTarget!;
        call = _call!;
        adapter = _adapter!;
        bool had = _adapter is not null;
        _callTarget = null;
        _call = null;
        _adapter = null;
        return had;
    }
}

/// <summary>Makes a delayed call on its target without a closure; one shared instance per target type.</summary>
internal abstract class DelayedCall
{
    public abstract void Call(object target, Delegate call);
}

internal sealed class DelayedCall<T> : DelayedCall where T : class
{
    public static readonly DelayedCall<T> Instance = new();

    public override void Call(object target, Delegate call) => ((Action<T>)call)((T)target);
}

/// <summary>
/// Steps the host's routines. A started routine runs at once to its first wait; later steps run after Update,
/// in start order; end-of-frame waits resume after drawing.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<RoutineState> _routines = new();
    private readonly Stack<RoutineState> _spare = new();
    private const double TimeEpsilon = 1e-5;

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _routines.Count;

    public Routine? Start(Component owner, IEnumerator body)
    {
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            _host.Log.Warning($"routine not started: '{owner.gameObject.name}' is inactive");
            return null;
        }
        var r = _spare.Count > 0 ? _spare.Pop() : new RoutineState();
        r.Begin(owner, body, _host.Time.FrameCount);
        _routines.Add(r);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    // The wait of a delayed call: its time is in the state, like a yielded WaitForSeconds's.
    private static readonly WaitForSeconds s_callDelay = new(0f);

    /// <summary>
    /// Calls <paramref name="call"/> on <paramref name="target"/> once <paramref name="seconds"/> of scene time have
    /// passed (at the end of this frame when <paramref name="endOfFrame"/>), exactly as a routine of
    /// <paramref name="owner"/> that waits and then makes the call would: in the same step, in start order with the
    /// other routines, stopped with its owner's object. Unlike such a routine it allocates nothing: pass a static
    /// lambda (<c>static t =&gt; t.Hide()</c>).
    /// </summary>
    public Routine? After<T>(Component owner, float seconds, bool endOfFrame, T target, Action<T> call) where T : class
    {
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            _host.Log.Warning($"routine not started: '{owner.gameObject.name}' is inactive");
            return null;
        }
        var r = _spare.Count > 0 ? _spare.Pop() : new RoutineState();
        r.BeginCall(owner, target, call, DelayedCall<T>.Instance, _host.Time.FrameCount);
        if (endOfFrame)
        {
            r._wait = WaitForEndOfFrame.Instance;
            r._endOfFrame = true;
        }
        else
        {
            r._wait = s_callDelay;
            r._resumeAt = _host.Time.Time + seconds;
        }
        _routines.Add(r);
        return new Routine(r);
    }

    public void Stop(Routine routine)
    {
        if (routine.State is { } r) r.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOnObject(GameObject go)
    {
        foreach (var r in _routines) if (r.Owner.gameObject == go) r.IsRunning = false;
    }

    internal void StopAllInScene(Scene scene)
    {
        foreach (var r in _routines) if (r.Owner.gameObject.scene == scene) r.IsRunning = false;
    }

    /// <summary>The step after Update: resumes every routine whose wait is over.</summary>
    internal void Step()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r._endOfFrame) continue;
            if (Ready(r)) Advance(r);
        }
        Compact();
    }

    /// <summary>The end-of-frame step, after drawing.</summary>
    internal void StepEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !r._endOfFrame) continue;
            r._endOfFrame = false;
            r._wait = null;
            r._startedFrame = -1;
            Advance(r);
        }
        Compact();
    }

    private bool Ready(RoutineState r)
    {
        switch (r._wait)
        {
            case null:
                return r._startedFrame != _host.Time.FrameCount;
            case WaitForSeconds:
                return _host.Time.Time + TimeEpsilon >= r._resumeAt;
            case WaitUntil wu:
                return Check(r, wu.Condition, true);
            case WaitWhile ww:
                return Check(r, ww.Condition, false);
            case Routine other:
                return !other.IsRunning;
            default:
                return true;
        }
    }

    private bool Check(RoutineState r, Func<bool> condition, bool want)
    {
        try { return condition() == want; }
        catch (Exception ex)
        {
            _host.Log.Exception(ex, $"routine condition on '{r.Owner.gameObject.name}'");
            r.IsRunning = false;
            return false;
        }
    }

    private void Advance(RoutineState r)
    {
        if (r.TakeCall(out var target, out var call, out var adapter))
        {
            try { adapter.Call(target, call); }
            catch (Exception ex)
            {
                _host.Log.Exception(ex, $"routine on '{r.Owner.gameObject.name}' ({r.Owner.GetType().Name})");
            }
            r.IsRunning = false;
            return;
        }
        while (r.IsRunning)
        {
            var top = r.Current;
            if (top is null) { r.IsRunning = false; return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _host.Log.Exception(ex, $"routine on '{r.Owner.gameObject.name}' ({r.Owner.GetType().Name})");
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.Finished();
                continue;
            }
            var y = top.Current;
            r._wait = y;
            r._startedFrame = _host.Time.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r._resumeAt = _host.Time.Time + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r._endOfFrame = true;
                    return;
                case WaitUntil wu:
                    if (Check(r, wu.Condition, true)) continue;
                    return;
                case WaitWhile ww:
                    if (Check(r, ww.Condition, false)) continue;
                    return;
                default:
                    return;
            }
        }
    }

    /// <summary>Ended routines leave the list, in place; their states wait for the next routines.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) { _routines[kept++] = r; continue; }
            r.End();
            _spare.Push(r);
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }
}
