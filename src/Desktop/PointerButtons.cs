using System.Numerics;
using BistroBloom.Engine.Input;

namespace BistroBloom.Desktop;

/// <summary>
/// Turns the left button into the host's pointer presses and releases, once per frame. Where raw button events are
/// to be had they are the truth, in order (a press and release between two frames are both passed on); the window
/// library's button state is the fallback, and the check that catches an event the raw stream never delivered.
/// </summary>
internal sealed class PointerButtons
{
    /// <summary>Frames the window's button state may disagree with ours, with no raw event, before it is believed.</summary>
    public const int Patience = 3;

    private readonly List<bool> _edges = new();
    private readonly List<bool> _waiting = new();
    private bool _held;
    private int _disagreeing;

    /// <summary>
    /// One frame. <paramref name="raw"/> holds the raw presses (true) and releases (false) since the last frame,
    /// null where there is no raw stream; <paramref name="windowDown"/> is the window library's button state and
    /// <paramref name="onWindow"/> whether a press there is ours (the window is focused and the pointer over it).
    /// </summary>
    public void Frame(PointerInput input, Vector2 at, bool windowDown, bool onWindow, IReadOnlyList<bool>? raw)
    {
        input.MoveTo(at);
        if (raw is null)
        {
            input.Feed(at, windowDown);
            _held = windowDown;
            return;
        }
        // A press the window check turned down waits for one more frame: the raw stream can be ahead of the window
        // library, which may not yet have seen the pointer enter or the window take the focus.
        bool secondChance = _waiting.Count > 0;
        _edges.Clear();
        _edges.AddRange(_waiting);
        _waiting.Clear();
        for (int i = 0; i < raw.Count; i++) _edges.Add(raw[i]);

        for (int i = 0; i < _edges.Count; i++)
        {
            bool down = _edges[i];
            if (down && !_held)
            {
                if (onWindow)
                {
                    input.Press(at);
                    _held = true;
                }
                else if (!secondChance)
                {
                    for (int k = i; k < _edges.Count; k++) _waiting.Add(_edges[k]);
                    break;
                }
                // Else the press was not on the window; its release finds nothing held and is dropped too.
            }
            else if (!down && _held)
            {
                input.Release(at);
                _held = false;
            }
        }

        if (_edges.Count == 0 && windowDown != _held)
        {
            if (++_disagreeing < Patience) return;
            if (windowDown) input.Press(at);
            else input.Release(at);
            _held = windowDown;
        }
        _disagreeing = 0;
    }
}
