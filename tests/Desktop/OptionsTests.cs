/*
 * Checks how command-line flags become an Options object, without starting the program. Parse
 * returns either the options with a null error, or null with an error text that names the flag.
 */
using BistroBloom.Desktop;
using Xunit;

namespace BistroBloom.Tests.Desktop;

public sealed class OptionsTests
{
    [Fact]
    public void Flags_take_their_values_with_a_space_or_an_equals_sign()
    {
        var o = Options.Parse(["--data-dir", "/tmp/a b", "--frames=12", "--screenshot", "x.png"], out var error);

        Assert.Null(error);
        Assert.Equal("/tmp/a b", o!.DataDir);
        Assert.Equal(12, o.Frames);
        Assert.Equal("x.png", o.Screenshot);
        Assert.False(o.Help);
    }

    [Fact]
    public void No_flags_mean_the_defaults()
    {
        var o = Options.Parse([], out var error);

        Assert.Null(error);
        Assert.Null(o!.DataDir);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.False(o.Stats || o.Uncapped);
        Assert.Null(o.Msaa);
    }

    [Theory]
    [InlineData("auto", null)]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void Multisampling_is_chosen_by_the_renderer_unless_told(string mode, bool? msaa)
    {
        // Leaving the choice open is a third state, so "auto" gives null, the same as no flag at
        // all, and not false.
        var o = Options.Parse(["--msaa", mode, "--stats", "--uncapped"], out var error);

        Assert.Null(error);
        Assert.Equal(msaa, o!.Msaa);
        Assert.True(o.Stats && o.Uncapped);
    }

    /// <summary>
    /// The frame count must be plain digits that fit an int: a sign, an exponent and a number above
    /// 2147483647 are each refused, not clamped. An empty folder name is refused too.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1e3")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--data-dir", "")]
    [InlineData("--msaa", "8x")]
    public void Bad_values_are_refused_with_a_reason(string flag, string value)
    {
        Assert.Null(Options.Parse([flag, value], out var error));
        Assert.Contains(flag, error);
    }
}
