/*
 * Feeds sample log lines to RaylibLog.IsExpected: the font warning about a character's size counts
 * as expected, while another FONT failure or the same wording under TEXTURE does not.
 */
using BistroBloom.Desktop;
using Xunit;

namespace BistroBloom.Tests.Desktop;

public sealed class RaylibLogTests
{
    [Theory]
    [InlineData("FONT: Character [0x00000134] size is bigger than expected font size", true)]
    [InlineData("FONT: Failed to load font data", false)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display", false)]
    [InlineData("TEXTURE: size is bigger than expected font size", false)]
    public void Only_the_tall_glyph_warning_of_the_fonts_is_left_out(string message, bool leftOut) =>
        Assert.Equal(leftOut, RaylibLog.IsExpected(message));
}
