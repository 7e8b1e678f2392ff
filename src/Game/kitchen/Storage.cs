namespace BistroBloom.Game.Kitchen;

/// <summary>What one side of a hot plate's situation holds.</summary>
public enum Storage
{
    /// <summary>Nothing.</summary>
    EMPTY = 0,

    /// <summary>Loose items only (an actor), or a non-plate item (the hot plate).</summary>
    ITEM = 1,

    /// <summary>A plate among the actor's items, or a plate on the hot plate.</summary>
    PLATE = 2,
}
