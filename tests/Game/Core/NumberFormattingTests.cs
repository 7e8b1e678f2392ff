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

    // Round prices print as written: the cut to two decimals is taken on the exact value, not on a binary
    // quotient that lands just below it.
    [Theory]
    [InlineData(1150f, "1.15K")]
    [InlineData(2300f, "2.3K")]
    [InlineData(2050f, "2.05K")]
    [InlineData(1010f, "1.01K")]
    [InlineData(1150000f, "1.15M")]
    [InlineData(4070000000f, "4.07B")]
    [InlineData(1.25f, "1.25")]
    // The float nearest to 2.3 lies just below it, and is cut as it is.
    [InlineData(2.3f, "2.29")]
    public void FormatNumber_prints_round_amounts_as_written(float value, string expected) =>
        Assert.Equal(expected, FormatIn(CultureInfo.InvariantCulture, value));

    [Fact]
    public void FormatNumber_cuts_every_whole_amount_of_thousands_and_millions_exactly()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var wrong = new List<string>();
            // Every multiple of 10 from 1000 to a million, and every multiple of 10000 up to a billion that is a float.
            for (int v = 1000; v < 1_000_000; v += 10) Check(v, 1);
            for (int v = 1_000_000; v < 1_000_000_000; v += 10_000)
                if ((int)(float)v == v) Check(v, 2);
            Assert.True(wrong.Count == 0, $"{wrong.Count} amounts cut wrongly, first: " + string.Join(", ", wrong.Take(5)));

            void Check(int v, int unit)
            {
                int hundredths = v / (unit == 1 ? 10 : 10_000);
                int whole = hundredths / 100, cents = hundredths % 100;
                string expected = whole.ToString(CultureInfo.InvariantCulture)
                    + (cents == 0 ? "" : cents % 10 == 0 ? "." + cents / 10 : "." + cents.ToString("00", CultureInfo.InvariantCulture))
                    + (unit == 1 ? "K" : "M");
                string shown = NumberFormatting.FormatNumber(v);
                if (shown != expected) wrong.Add($"{v} shows {shown}, not {expected}");
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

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
