namespace BistroBloom.Game.Level;

/// <summary>The two phases of a restaurant scene.</summary>
public enum GamePhase
{
    /// <summary>Stations earn coins; the lobby UI is shown.</summary>
    IDLE_PHASE = 0,

    /// <summary>The player takes and cooks orders for interactive customers.</summary>
    ARCADE_PHASE = 1,
}
