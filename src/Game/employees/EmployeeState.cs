namespace BistroBloom.Game.Employees;

/// <summary>Where an employee stands in its working day.</summary>
public enum EmployeeState
{
    /// <summary>Hired, still waiting in its crate.</summary>
    LOCKED = 0,

    /// <summary>Free for the next job.</summary>
    IDLE = 1,

    /// <summary>Walking to, or waiting at, a food unit or the delivery counter to collect an order.</summary>
    PREPARING_FOOD = 2,

    /// <summary>Carrying an order to its table.</summary>
    DELIVERING_FOOD = 3,
}
