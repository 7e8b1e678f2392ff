/*
 * Holds the sign text and palette of a restaurant as an immutable record, with ready-made themes
 * as shared static instances. RestaurantShell.Create paints the building from it, while
 * RestaurantScene takes the sky for the camera's background and the sign name and accent for the
 * opening screen.
 */
using BistroBloom.Engine.Rendering;

namespace BistroBloom.Game.Content;

/// <summary>The look of one restaurant: its sign and its palette.</summary>
internal sealed record RestaurantTheme(
    string SignName,
    Color FloorA,
    Color FloorB,
    Color Wall,
    Color WallTrim,
    Color Counter,
    Color CounterTop,
    Color Accent,
    Color Ground,
    Color Sky)
{
    /// <summary>
    /// The argument names matter: nine parameters in a row have the type Color, so a swapped pair
    /// would still compile.
    /// </summary>
    public static readonly RestaurantTheme Diner = new(
        "Sunny Corner Diner",
        FloorA: Color.Hex(0xE9C9A0), FloorB: Color.Hex(0xDDB98C),
        Wall: Color.Hex(0xF6E7D2), WallTrim: Color.Hex(0xE07A5F),
        Counter: Color.Hex(0xB5653F), CounterTop: Color.Hex(0xF2E3C6),
        Accent: Color.Hex(0xE07A5F), Ground: Color.Hex(0x9BC56E), Sky: Color.Hex(0x9ED4EE));

    public static readonly RestaurantTheme Cafe = new(
        "Petal & Bean Cafe",
        FloorA: Color.Hex(0xF1E4D8), FloorB: Color.Hex(0xD9C3B0),
        Wall: Color.Hex(0xFBEFF2), WallTrim: Color.Hex(0xC97C9A),
        Counter: Color.Hex(0x7E5A48), CounterTop: Color.Hex(0xF7F1EA),
        Accent: Color.Hex(0xC97C9A), Ground: Color.Hex(0x8FC18A), Sky: Color.Hex(0xB7DDF0));

    public static readonly RestaurantTheme Bistro = new(
        "Bloom Bistro",
        FloorA: Color.Hex(0xCFD8DC), FloorB: Color.Hex(0xB0BEC5),
        Wall: Color.Hex(0xEFF3E6), WallTrim: Color.Hex(0x4F7C63),
        Counter: Color.Hex(0x3E4A59), CounterTop: Color.Hex(0xE9E4D8),
        Accent: Color.Hex(0x4F7C63), Ground: Color.Hex(0x86B36A), Sky: Color.Hex(0xA9D2EA));

    /// <summary>
    /// As in the other three themes, Accent repeats the value of WallTrim; to keep the sign board
    /// matched to the trim, change both.
    /// </summary>
    public static readonly RestaurantTheme Patisserie = new(
        "Golden Whisk Patisserie",
        FloorA: Color.Hex(0xF4E1C1), FloorB: Color.Hex(0xE8CFA6),
        Wall: Color.Hex(0xFFF6E5), WallTrim: Color.Hex(0xD4A24C),
        Counter: Color.Hex(0x8C5E3C), CounterTop: Color.Hex(0xFFF9EE),
        Accent: Color.Hex(0xD4A24C), Ground: Color.Hex(0x9CC77A), Sky: Color.Hex(0xA7D8F0));
}
