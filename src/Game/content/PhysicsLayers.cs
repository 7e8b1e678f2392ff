namespace BistroBloom.Game.Content;

/// <summary>The named physics layers of the game, registered on every host when the content is made.</summary>
public static class PhysicsLayers
{
    public const string Interactor = "Interactor";
    public const string Player = "Player";
    public const string Employee = "Employee";
    public const string Customer = "Customer";
    public const string Interactable = "Interactable";

    /// <summary>
    /// Solid shapes that stop the chef's steering (the kitchen's doorway while he works there). They report no
    /// overlaps with anything: nothing but the chef's own steps asks about them.
    /// </summary>
    public const string Wall = "Wall";

    /// <summary>The order panel's cards and the regions that light or dim them; they meet nothing else.</summary>
    public const string OrderCard = "Order Card";

    public static readonly string[] All = { Interactor, Player, Employee, Customer, Interactable, Wall, OrderCard };
}
