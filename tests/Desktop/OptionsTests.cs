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
    }

    [Theory]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1e3")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--data-dir", "")]
    public void Bad_values_are_refused_with_a_reason(string flag, string value)
    {
        Assert.Null(Options.Parse([flag, value], out var error));
        Assert.Contains(flag, error);
    }
}
