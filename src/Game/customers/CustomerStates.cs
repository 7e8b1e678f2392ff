namespace BistroBloom.Game.Customers;

/// <summary>Where a customer stands in its visit.</summary>
public enum CustomerStates
{
    /// <summary>In the pool, or just arrived at the exit.</summary>
    IDLE = 0,

    /// <summary>Walking to its queue position, queuing or ordering at the desk.</summary>
    ORDERING = 1,

    /// <summary>Walking to its table or waiting there for the food.</summary>
    WAITING = 2,

    /// <summary>Walking out.</summary>
    EXIT = 3,
}
