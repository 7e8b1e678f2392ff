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
/// A running timed routine. Yield <c>null</c> for the next frame, a <see cref="WaitForSeconds"/>, a
/// <see cref="WaitForEndOfFrame"/>, a <see cref="WaitUntil"/> / <see cref="WaitWhile"/>, a nested enumerator
/// (runs to its end first) or another <see cref="Routine"/> (waits for it).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new();
    internal Component Owner { get; }
    internal object? _wait;
    internal double _resumeAt;
    internal long _startedFrame;
    internal bool _endOfFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Steps the host's routines. A started routine runs at once to its first wait; later steps run after Update,
/// in start order; end-of-frame waits resume after drawing.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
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
        var r = new Routine(owner, body) { _startedFrame = _host.Time.FrameCount };
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        r.IsRunning = false;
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

    private bool Ready(Routine r)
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

    private bool Check(Routine r, Func<bool> condition, bool want)
    {
        try { return condition() == want; }
        catch (Exception ex)
        {
            _host.Log.Exception(ex, $"routine condition on '{r.Owner.gameObject.name}'");
            r.IsRunning = false;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r._stack.Count == 0) { r.IsRunning = false; return; }
            var top = r._stack.Peek();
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
                r._stack.Pop();
                continue;
            }
            var y = top.Current;
            r._wait = y;
            r._startedFrame = _host.Time.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                    r._stack.Push(nested);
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

    private void Compact()
    {
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
