namespace BistroBloom.Game.Data;

/// <summary>Food categories; each tab of a menu is one of them.</summary>
public enum FilterType
{
    BURGER = 0,
    SANDWICH = 1,
    WRAP = 2,
    TOPPING = 3,
    MEAT = 4,
    SAUCE = 5,
    BAKERY = 6,
}
