namespace BistroBloom.Game.Menus;

/// <summary>How a selected item of the order-taking menu is coloured: neutral, asked for by the customer, or not.</summary>
public enum SelectionType
{
    DEFAULT = 0,
    CORRECT = 1,
    INCORRECT = 2,
}
