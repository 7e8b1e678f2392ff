using System.Collections.ObjectModel;
using System.Globalization;

namespace BistroBloom.Game.Core;

/// <summary>
/// The short coin text shown on every coin label and price: thousands as "K", millions as "M", then "B", "T" and
/// two-letter units from "aa" on, with at most two decimals, always rounded down.
/// </summary>
public static class NumberFormatting
{
    /// <summary>The unit letters of the first five powers of a thousand.</summary>
    public static readonly IReadOnlyDictionary<int, string> units = new ReadOnlyDictionary<int, string>(
        new Dictionary<int, string> { [0] = "", [1] = "K", [2] = "M", [3] = "B", [4] = "T" });

    /// <summary>The character code of 'a', the first letter of the two-letter units.</summary>
    public static readonly int charA = 97;

    private static readonly double LogThousand = Math.Log(1000);

    /// <summary>
    /// <paramref name="value"/> in the short notation, the decimal separator following the current culture.
    /// Allocates only the result.
    /// </summary>
    public static string FormatNumber(float value)
    {
        // Written so that NaN, like every amount below one coin, shows as 0.
        if (!(value >= 1f)) return "0";
        // An overflowed amount shows as the largest one instead of as letters past 'z'.
        if (float.IsPositiveInfinity(value)) value = float.MaxValue;

        int n = (int)(Math.Log(value) / LogThousand);
        double scaled = Math.Floor(value / Math.Pow(1000, n) * 100) / 100;

        Span<char> text = stackalloc char[64];
        if (!scaled.TryFormat(text, out int written, "0.##", CultureInfo.CurrentCulture))
            return scaled.ToString("0.##", CultureInfo.CurrentCulture) + UnitOf(n);

        if (n < 5)
        {
            string unit = units[n];
            unit.AsSpan().CopyTo(text[written..]);
            written += unit.Length;
        }
        else
        {
            int k = n - 5;
            text[written++] = (char)(charA + k / 26);
            text[written++] = (char)(charA + k % 26);
        }
        return new string(text[..written]);
    }

    private static string UnitOf(int n) =>
        n < 5 ? units[n] : new string([(char)(charA + (n - 5) / 26), (char)(charA + (n - 5) % 26)]);
}
