using System.Globalization;
using BistroBloom.Game.Core;
using Xunit;

namespace BistroBloom.Tests.Game.Core;

public class NumberFormattingTests
{
    private static string FormatIn(CultureInfo culture, float value)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            return NumberFormatting.FormatNumber(value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    // Inputs are floats: the large ones are the floats nearest to the written numbers, which is why
    // 10^12 and 5 x 10^12 land just below a unit step.
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.99f, "0")]
    [InlineData(-5f, "0")]
    [InlineData(1f, "1")]
    [InlineData(999f, "999")]
    [InlineData(999.999f, "999.99")]
    [InlineData(1000f, "1K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(1234.5f, "1.23K")]
    [InlineData(1999.999f, "1.99K")]
    [InlineData(999999f, "999.99K")]
    [InlineData(1000000f, "1M")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(123456789f, "123.45M")]
    [InlineData(2000000000f, "2B")]
    [InlineData(1e12f, "999.99B")]
    [InlineData(5e12f, "4.99T")]
    [InlineData(5e15f, "5aa")]
    [InlineData(2.5e18f, "2.49ab")]
    public void FormatNumber_shortens_and_rounds_down(float value, string expected) =>
        Assert.Equal(expected, FormatIn(CultureInfo.InvariantCulture, value));

    [Fact]
    public void FormatNumber_writes_the_decimal_separator_of_the_current_culture()
    {
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";

        Assert.Equal("1,5K", FormatIn(comma, 1500f));
        Assert.Equal("999,99K", FormatIn(comma, 999999f));
        Assert.Equal("2B", FormatIn(comma, 2000000000f));
    }

    [Theory]
    [InlineData(float.NaN, "0")]
    [InlineData(float.NegativeInfinity, "0")]
    [InlineData(float.PositiveInfinity, "340.28ah")]
    [InlineData(float.MaxValue, "340.28ah")]
    public void FormatNumber_keeps_non_finite_amounts_readable(float value, string expected) =>
        Assert.Equal(expected, FormatIn(CultureInfo.InvariantCulture, value));
}
