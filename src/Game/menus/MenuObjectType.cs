namespace BistroBloom.Game.Menus;

/// <summary>What a menu cell shows.</summary>
public enum MenuObjectType
{
    ITEM = 0,
    FILTER = 1,
}
