namespace BistroBloom.Game.Kitchen;

/// <summary>The kinds of actor that use interactables. The value names are part of stored keys ("MaxStorage" + name).</summary>
public enum InteractorRole
{
    PLAYER = 0,
    EMPLOYEE = 1,
    CUSTOMER = 2,
}
