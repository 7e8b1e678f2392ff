using System.Numerics;

namespace BistroBloom.Engine.Input;

/// <summary>
/// The pointer (a touch on the phone, the mouse on the desktop) and the steering keys, as the host collected them
/// for the current frame. Positions are screen pixels with (0,0) at the top-left corner.
/// </summary>
public sealed class PointerInput
{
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

    /// <summary>Vertical wheel movement this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Screen size in pixels, set by the host every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Host call, once per frame before stepping: where the pointer is and whether it is down.</summary>
    public void Feed(Vector2 position, bool held)
    {
        PressedThisFrame = held && !Held;
        ReleasedThisFrame = !held && Held;
        Held = held;
        Position = position;
    }

    /// <summary>Test helper: a press and release over several frames is fed with <see cref="Feed"/>.</summary>
    public void Reset()
    {
        Held = PressedThisFrame = ReleasedThisFrame = ConfirmKeyPressed = false;
        SidewaysKeyPressed = 0;
        KeyAxis = Vector2.Zero;
    }
}
