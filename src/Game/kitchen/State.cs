namespace BistroBloom.Game.Kitchen;

/// <summary>What a processor is doing.</summary>
public enum State
{
    /// <summary>Empty.</summary>
    IDLE = 0,

    /// <summary>An input lies on it and cooks.</summary>
    PROCESSING = 1,

    /// <summary>The output lies on it; it may be spoiling.</summary>
    PROCESSED = 2,

    /// <summary>The spoilt output lies on it.</summary>
    WASTED = 3,
}
