namespace BistroBloom.Game.Stations;

/// <summary>Where a serving unit stands in its life.</summary>
public enum UnitState
{
    /// <summary>Spawned, still in its crate.</summary>
    LOCKED = 0,

    /// <summary>Working and free.</summary>
    IDLE = 1,

    /// <summary>Reserved by an employee.</summary>
    OCCUPIED = 2,
}
