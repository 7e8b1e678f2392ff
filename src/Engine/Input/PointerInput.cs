using System.Numerics;

namespace BistroBloom.Engine.Input;

/// <summary>
/// The pointer (a touch on the phone, the mouse on the desktop) and the steering keys, as the host collected them
/// for the current frame. Positions are screen pixels with (0,0) at the top-left corner.
/// <para>
/// Presses and releases are queued as they arrive and each frame takes at most one of them, so every one is seen
/// in order: a tap whose press and release both came between two frames is pressed in one frame and released in the
/// next. Between them the pointer is where it was last moved to.
/// </para>
/// </summary>
public sealed class PointerInput
{
    // Far more than a hand can click between two frames; a stalled frame that collects more keeps the first ones.
    private const int MaxQueued = 32;

    private readonly Queue<Edge> _edges = new(MaxQueued);
    private Vector2 _latest;
    private bool _latestHeld;

    private readonly record struct Edge(bool Down, Vector2 At);

    public Vector2 Position { get; private set; }
    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Keyboard steering (arrows / WASD), each axis -1, 0 or 1; (0,0) when no key is down.</summary>
    public Vector2 KeyAxis { get; set; }

    /// <summary>The confirm key (Enter) went down this frame.</summary>
    public bool ConfirmKeyPressed { get; set; }

    /// <summary>A sideways key went down this frame: -1 for Left (or A), 1 for Right (or D), 0 for neither.</summary>
    public int SidewaysKeyPressed { get; set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackKeyPressed { get; set; }

    /// <summary>Vertical wheel movement this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Screen size in pixels, set by the host every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Presses and releases waiting for the coming frames.</summary>
    public int Pending => _edges.Count;

    /// <summary>Platform call: the button went down at <paramref name="at"/>. A press while already down is ignored.</summary>
    public void Press(Vector2 at)
    {
        _latest = at;
        if (_latestHeld || _edges.Count >= MaxQueued) return;
        _latestHeld = true;
        _edges.Enqueue(new Edge(true, at));
    }

    /// <summary>Platform call: the button came up at <paramref name="at"/>. A release while up is ignored.</summary>
    public void Release(Vector2 at)
    {
        _latest = at;
        if (!_latestHeld) return;
        // A release is always kept, so the queue never ends held down.
        _latestHeld = false;
        _edges.Enqueue(new Edge(false, at));
    }

    /// <summary>Platform call: the pointer moved to <paramref name="at"/> (with the button up or down).</summary>
    public void MoveTo(Vector2 at) => _latest = at;

    /// <summary>
    /// The pointer as polled now: where it is and whether it is down. A change from the last press or release is
    /// queued as one; a platform that sees every press and release calls <see cref="Press"/> and <see cref="Release"/> instead.
    /// </summary>
    public void Feed(Vector2 position, bool held)
    {
        if (held) Press(position);
        else Release(position);
    }

    /// <summary>Host call at the start of every frame: takes the oldest waiting press or release, if any.</summary>
    internal void BeginFrame()
    {
        PressedThisFrame = ReleasedThisFrame = false;
        if (_edges.TryDequeue(out var edge))
        {
            Held = edge.Down;
            PressedThisFrame = edge.Down;
            ReleasedThisFrame = !edge.Down;
            Position = edge.At;
            return;
        }
        Position = _latest;
    }

    /// <summary>Test helper: a press and release over several frames is fed with <see cref="Feed"/>.</summary>
    public void Reset()
    {
        _edges.Clear();
        _latestHeld = false;
        Held = PressedThisFrame = ReleasedThisFrame = ConfirmKeyPressed = BackKeyPressed = false;
        SidewaysKeyPressed = 0;
        KeyAxis = Vector2.Zero;
    }
}
