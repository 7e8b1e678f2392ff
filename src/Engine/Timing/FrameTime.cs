namespace BistroBloom.Engine.Timing;

/// <summary>
/// Frame timing of one host. The host writes it; components read it.
/// Inside a physics step <see cref="DeltaTime"/> answers the fixed step, as engines do.
/// </summary>
public sealed class FrameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A long frame runs at most this many physics steps; the rest of its time is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>
    /// Longest frame delta accepted from the host: a stall (a dragged window, a debugger, a slow disk) becomes one
    /// frame of this length instead of a jump. It is as long as the physics steps one frame may run.
    /// </summary>
    public const float MaxDeltaTime = FixedDeltaTime * MaxFixedStepsPerFrame;

    private float _frameDelta;

    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Scene time in seconds since the host started (sum of frame deltas).</summary>
    public double Time { get; private set; }

    public float TimeF => (float)Time;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the game asks for; the desktop loop paces its frames to it (0: as fast as it can).</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float delta)
    {
        if (!(delta > 0f)) delta = 0f; // negative or not a number
        if (delta > MaxDeltaTime) delta = MaxDeltaTime;
        _frameDelta = delta;
        Time += delta;
        FrameCount++;
    }
}
