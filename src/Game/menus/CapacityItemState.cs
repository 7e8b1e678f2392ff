namespace BistroBloom.Game.Menus;

/// <summary>A capacity slot of the inventory menu.</summary>
public enum CapacityItemState
{
    /// <summary>Beyond what the player can carry.</summary>
    LOCKED = 0,
    EMPTY = 1,
    FILLED = 2,
}
