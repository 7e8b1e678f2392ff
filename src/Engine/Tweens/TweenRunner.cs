using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Engine.Tweens;

/// <summary>
/// The host's tweens. The factories make a tween bound to an object and answer it for fluent set-up
/// (<c>Host.Tweens.Move(go, target, 0.5f).SetEase(Ease.InOutSine).OnComplete(Done)</c>). The host steps every tween
/// once per frame, after the routines and before LateUpdate, by the frame's delta, in the order the tweens were
/// made. Tweens keep running while their object is inactive and stop, without completing, when it (or an ancestor)
/// is destroyed. An exception escaping a tween callback is logged with its stack and the frame goes on.
/// Positions, rotations and scales are the world ones unless <see cref="Tween.SetLocal"/> is called (scale is
/// always the local scale).
/// </summary>
public sealed class TweenRunner
{
    private readonly GameHost _host;
    private readonly List<TweenState> _tweens = new();
    // Ended tweens' states, reused by the next tweens made.
    private readonly Stack<TweenState> _free = new();

    // States made with the runner: a busy scene's pulsing markers, popups and camera moves together stay within
    // them, so that a new peak of tweens later in play allocates nothing.
    private const int ReservedStates = 64;

    internal TweenRunner(GameHost host)
    {
        _host = host;
        _tweens.Capacity = ReservedStates;
        for (int i = 0; i < ReservedStates; i++)
        {
            var state = new TweenState(this, TweenState.Kind.Float, null, 0f);
            state.Stop();
            _free.Push(state);
        }
    }

    /// <summary>Tweens that have neither completed nor been stopped.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.IsDead) n++;
            return n;
        }
    }

    // ----- moves -----

    /// <summary>Moves the object's position to <paramref name="target"/> (world; local after <see cref="Tween.SetLocal"/>).</summary>
    public Tween Move(GameObject go, Vector3 target, float seconds) =>
        H(Make(TweenState.Kind.Move, go, seconds, "move", out var t) ? t.InitVector(default, target, false) : t);

    /// <summary>Moves the object's local position to <paramref name="target"/>.</summary>
    public Tween MoveLocal(GameObject go, Vector3 target, float seconds) => Move(go, target, seconds).SetLocal();

    /// <summary>Moves only the x of the position; the other axes stay free.</summary>
    public Tween MoveX(GameObject go, float x, float seconds) => MoveAxis(go, new Vector3(x, 0f, 0f), TweenState.AxisX, seconds);

    /// <summary>Moves only the y of the position; the other axes stay free.</summary>
    public Tween MoveY(GameObject go, float y, float seconds) => MoveAxis(go, new Vector3(0f, y, 0f), TweenState.AxisY, seconds);

    /// <summary>Moves only the z of the position; the other axes stay free.</summary>
    public Tween MoveZ(GameObject go, float z, float seconds) => MoveAxis(go, new Vector3(0f, 0f, z), TweenState.AxisZ, seconds);

    private Tween MoveAxis(GameObject go, Vector3 target, int axes, float seconds) =>
        H(Make(TweenState.Kind.Move, go, seconds, "move", out var t) ? t.InitAxes(axes, false).InitVector(default, target, false) : t);

    /// <summary>
    /// Places the object at <paramref name="from"/> at once and moves it back to where it is now
    /// (world positions; <see cref="Tween.SetLocal"/> switches both to local ones).
    /// </summary>
    public Tween MoveFrom(GameObject go, Vector3 from, float seconds) =>
        H(Make(TweenState.Kind.Move, go, seconds, "move-from", out var t) ? t.InitMoveFrom(from, local: false) : t);

    /// <summary><see cref="MoveFrom"/> with local positions.</summary>
    public Tween MoveLocalFrom(GameObject go, Vector3 from, float seconds) =>
        H(Make(TweenState.Kind.Move, go, seconds, "move-from", out var t) ? t.InitMoveFrom(from, local: true) : t);

    /// <summary>Moves a UI element's anchored position to <paramref name="target"/>.</summary>
    public Tween MoveAnchored(RectTransform? rect, Vector2 target, float seconds)
    {
        if (!Make(TweenState.Kind.MoveAnchored, rect?.gameObject, seconds, "anchored move", out var t)) return H(t);
        return H(t.InitVector(default, new Vector3(target.X, target.Y, 0f), false));
    }

    // ----- rotations and scales -----

    /// <summary>Turns the object to the rotation given as Euler angles in degrees, the shortest way.</summary>
    public Tween Rotate(GameObject go, Vector3 eulerDegrees, float seconds) =>
        Rotate(go, MathUtil.FromEulerDegrees(eulerDegrees), seconds);

    /// <summary>Turns the object to <paramref name="target"/>, the shortest way (world; local after <see cref="Tween.SetLocal"/>).</summary>
    public Tween Rotate(GameObject go, Quaternion target, float seconds) =>
        H(Make(TweenState.Kind.Rotate, go, seconds, "rotate", out var t) ? t.InitRotation(Quaternion.Normalize(target)) : t);

    /// <summary>Scales the object's local scale to <paramref name="target"/>.</summary>
    public Tween Scale(GameObject go, Vector3 target, float seconds) =>
        H(Make(TweenState.Kind.Scale, go, seconds, "scale", out var t) ? t.InitVector(default, target, false) : t);

    /// <summary>Scales the object's local scale to <paramref name="uniform"/> on every axis.</summary>
    public Tween Scale(GameObject go, float uniform, float seconds) => Scale(go, new Vector3(uniform), seconds);

    // ----- punches -----

    /// <summary>
    /// Shakes the local scale about its current value by up to <paramref name="amount"/>, swinging
    /// <paramref name="vibrato"/> times and dying away to rest exactly where it started.
    /// <paramref name="elasticity"/> (0..1) is how far the swings go past the rest value to the other side.
    /// </summary>
    public Tween PunchScale(GameObject go, Vector3 amount, float seconds, int vibrato = 5, float elasticity = 1f) =>
        H(Make(TweenState.Kind.PunchScale, go, seconds, "punch-scale", out var t) ? t.InitPunch(amount, vibrato, elasticity, TweenSpace.Self) : t);

    /// <summary>
    /// Shakes the rotation by up to <paramref name="degrees"/> (Euler angles) about the object's own axes or the
    /// world's, and comes to rest exactly where it started. See <see cref="PunchScale"/> for the shape.
    /// </summary>
    public Tween PunchRotation(GameObject go, Vector3 degrees, float seconds, int vibrato = 5, float elasticity = 1f,
        TweenSpace space = TweenSpace.Self) =>
        H(Make(TweenState.Kind.PunchRotation, go, seconds, "punch-rotation", out var t) ? t.InitPunch(degrees, vibrato, elasticity, space) : t);

    // ----- values -----

    /// <summary>
    /// Runs a float from <paramref name="from"/> to <paramref name="to"/>, reporting every value to
    /// <paramref name="onUpdate"/> (the last report is exactly <paramref name="to"/>). Bound to
    /// <paramref name="owner"/>: it stops with the owner's tweens and when the owner is destroyed.
    /// </summary>
    public Tween Value(GameObject? owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        if (!MakeValue(owner, seconds, TweenState.Kind.Float, out var t)) return H(t);
        return H(t.InitFloat(from, to, onUpdate));
    }

    /// <summary>A float value tween bound to no object: only stopping it (or by name) ends it early.</summary>
    public Tween Value(float from, float to, float seconds, Action<float> onUpdate) => Value(null, from, to, seconds, onUpdate);

    /// <summary>Runs a vector from <paramref name="from"/> to <paramref name="to"/>; see the float form.</summary>
    public Tween Value(GameObject? owner, Vector3 from, Vector3 to, float seconds, Action<Vector3> onUpdate)
    {
        if (!MakeValue(owner, seconds, TweenState.Kind.Vector, out var t)) return H(t);
        return H(t.InitVectorValue(from, to, onUpdate));
    }

    // ----- stopping and queries -----

    /// <summary>
    /// Stops every tween bound to <paramref name="go"/>; with <paramref name="complete"/> each jumps to its end and
    /// completes first. Tweens that those completions start are left running. Answers how many were stopped.
    /// </summary>
    public int Stop(GameObject? go, bool complete = false)
    {
        if (go is null) return 0;
        int n = 0;
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || t.Target != go) continue;
            t.Stop(complete);
            n++;
        }
        return n;
    }

    /// <summary>Stops, without completing, every tween bound to <paramref name="root"/> or to an object below it (a copy given back for reuse).</summary>
    public void StopUnder(GameObject root)
    {
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || t.Target is null) continue;
            if (t.Target == root || t.Target.transform.IsChildOf(root.transform)) t.Stop();
        }
    }

    /// <summary>Stops every tween with the given name, on any object. Answers how many were stopped.</summary>
    public int StopByName(string? name, bool complete = false)
    {
        if (name is null) return 0;
        int n = 0;
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || !string.Equals(t.Name, name, StringComparison.Ordinal)) continue;
            t.Stop(complete);
            n++;
        }
        return n;
    }

    /// <summary>Stops the tweens with the given name that are bound to <paramref name="go"/>.</summary>
    public int StopByName(GameObject? go, string? name, bool complete = false)
    {
        if (go is null || name is null) return 0;
        int n = 0;
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || t.Target != go || !string.Equals(t.Name, name, StringComparison.Ordinal)) continue;
            t.Stop(complete);
            n++;
        }
        return n;
    }

    /// <summary>True while some tween bound to <paramref name="go"/> is active.</summary>
    public bool IsTweening(GameObject? go)
    {
        if (go is null) return false;
        foreach (var t in _tweens) if (!t.IsDead && t.Target == go) return true;
        return false;
    }

    /// <summary>True while some tween with the given name is active.</summary>
    public bool IsTweening(string? name)
    {
        if (name is null) return false;
        foreach (var t in _tweens) if (!t.IsDead && string.Equals(t.Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    // ----- the host's hooks -----

    /// <summary>The frame's tween step. Tweens made during this step, or earlier in this frame, start next frame.</summary>
    internal void Step(float dt)
    {
        long frame = _host.Time.FrameCount;
        // Tweens made by callbacks of this step land past the end and wait for the next frame.
        int count = _tweens.Count;
        bool anyDead = false;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead) { anyDead = true; continue; }
            if (t.CreatedFrame == frame) continue;
            if (t.Target is not null && IsGone(t.Target))
            {
                t.Kill();
                anyDead = true;
                continue;
            }
            t.Advance(dt);
            if (t.IsDead) anyDead = true;
        }
        if (anyDead) RemoveDead();
    }

    /// <summary>Drops the ended tweens, keeping the order of the others; their states wait for reuse.</summary>
    private void RemoveDead()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead) _free.Push(t);
            else _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>Stops every tween bound to the given object (called when it is destroyed).</summary>
    internal void ObjectDestroyed(GameObject go)
    {
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Target == go) t.Kill();
        }
    }

    internal void Invoke(TweenState tween, Action callback, string what)
    {
        try { callback(); }
        catch (Exception ex) { _host.Log.Exception(ex, $"{tween} {what} callback"); }
    }

    internal void Invoke<T>(TweenState tween, Action<T> callback, T value)
    {
        try { callback(value); }
        catch (Exception ex) { _host.Log.Exception(ex, $"{tween} update callback"); }
    }

    // ----- making tweens -----

    private static Tween H(TweenState state) => new(state);

    private bool Make(TweenState.Kind kind, GameObject? go, float seconds, string what, out TweenState tween)
    {
        if (go is null)
        {
            _host.Log.Error($"{what} tween not started: it has no target object");
            tween = new TweenState(null, kind, null, seconds);
            return false;
        }
        if (IsGone(go))
        {
            _host.Log.Warning($"{what} tween not started: '{go.name}' is destroyed");
            tween = new TweenState(null, kind, go, seconds);
            return false;
        }
        if (kind is TweenState.Kind.PunchScale or TweenState.Kind.PunchRotation) SettlePunches(go, kind);
        tween = Add(kind, go, seconds);
        return true;
    }

    /// <summary>
    /// A punch reads its rest value when it starts; one started during another would take a shaken value for the
    /// rest and leave the object off for good. So the running punch of the same kind comes to rest (and completes) first.
    /// </summary>
    private void SettlePunches(GameObject go, TweenState.Kind kind)
    {
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsDead && t.Target == go && t.TweenKind == kind) t.Stop(complete: true);
        }
    }

    private bool MakeValue(GameObject? owner, float seconds, TweenState.Kind kind, out TweenState tween)
    {
        if (owner is not null && IsGone(owner))
        {
            _host.Log.Warning($"value tween not started: '{owner.name}' is destroyed");
            tween = new TweenState(null, kind, owner, seconds);
            return false;
        }
        tween = Add(kind, owner, seconds);
        return true;
    }

    private TweenState Add(TweenState.Kind kind, GameObject? target, float seconds)
    {
        TweenState t;
        long frame = _host.Time.FrameCount;
        if (_free.TryPop(out var reused))
        {
            reused.Reuse(this, kind, target, seconds, frame);
            t = reused;
        }
        else
        {
            t = new TweenState(this, kind, target, seconds, frame);
        }
        _tweens.Add(t);
        return t;
    }

    /// <summary>True when the object or one of its ancestors is destroyed (or waits for destruction at the end of the frame).</summary>
    private static bool IsGone(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.IsDestroyed) return true;
        return false;
    }
}
