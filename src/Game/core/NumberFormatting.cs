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

    // 10^0 … 10^38: enough for every power of a thousand a float reaches (float.MaxValue is about 3.4 × 10^38).
    private static readonly UInt128[] PowersOfTen = MakePowersOfTen();

    // Below 2^24 a float may have a fraction; 2^23 times it is always a whole number.
    private const double FRACTION_LIMIT = 16777216.0;
    private const double FRACTION_SCALE = 8388608.0;
    private const int FRACTION_BITS = 23;

    /// <summary>
    /// <paramref name="value"/> in the short notation, the decimal separator following the current culture.
    /// Allocates only the result.
    /// </summary>
    public static string FormatNumber(float value) => FormatNumber(value, null);

    /// <summary>
    /// <see cref="FormatNumber(float)"/>, answering <paramref name="current"/> itself when it already reads so: a
    /// label refreshed with an amount whose short form did not change allocates nothing.
    /// </summary>
    public static string FormatNumber(float value, string? current)
    {
        if (!(value >= 1f)) return "0";
        Span<char> text = stackalloc char[MaxLength];
        var result = text[..WriteNumber(value, text)];
        return current is not null && result.SequenceEqual(current) ? current : new string(result);
    }

    /// <summary>The most characters <see cref="WriteNumber"/> writes.</summary>
    public const int MaxLength = 64;

    /// <summary>
    /// Writes <see cref="FormatNumber(float)"/> of <paramref name="value"/> into <paramref name="into"/> (at least
    /// <see cref="MaxLength"/> characters) and answers how many characters it wrote: a label can show them without
    /// a string being made (see <c>Text.SetText</c>).
    /// </summary>
    public static int WriteNumber(float value, Span<char> into)
    {
        // Written so that NaN, like every amount below one coin, shows as 0.
        if (!(value >= 1f))
        {
            into[0] = '0';
            return 1;
        }
        // An overflowed amount shows as the largest one instead of as letters past 'z'.
        if (float.IsPositiveInfinity(value)) value = float.MaxValue;

        int n = (int)(Math.Log(value) / LogThousand);
        int hundredths = HundredthsOfUnit(value, n);
        // The cut is exact, so the decimal built from it is too: 1150 shows 1.15K, never 1.14K.
        var scaled = new decimal(hundredths, 0, 0, false, 2);

        if (!scaled.TryFormat(into, out int written, "0.##", CultureInfo.CurrentCulture))
        {
            // A culture whose digits do not fit: written through a string, as far as there is room.
            string whole = scaled.ToString("0.##", CultureInfo.CurrentCulture) + UnitOf(n);
            int length = Math.Min(whole.Length, into.Length);
            whole.AsSpan(0, length).CopyTo(into);
            return length;
        }

        if (n < 5)
        {
            string unit = units[n];
            unit.AsSpan().CopyTo(into[written..]);
            written += unit.Length;
        }
        else
        {
            int k = n - 5;
            into[written++] = (char)(charA + k / 26);
            into[written++] = (char)(charA + k % 26);
        }
        return written;
    }

    // Texts of amounts shown again and again (prices, rewards, receipt lines), with their prefix: a slot per
    // amount's hash, the last text made for it kept there. The culture they were written in is part of the key.
    private const int KeptSlots = 512;
    // Entries are whole objects, so that a slot written by one thread is never read half-written by another.
    private static readonly KeptText?[] s_kept = new KeptText?[KeptSlots];

    private sealed record KeptText(float Value, string Prefix, CultureInfo Culture, string Text);

    /// <summary>
    /// <paramref name="prefix"/> followed by <see cref="FormatNumber(float)"/> of <paramref name="value"/>, kept in a
    /// small table: an amount shown again (a price on every plate, a reward on every menu card, a receipt line each
    /// round) makes its text once. For labels whose amount keeps changing, use <see cref="FormatNumber(float, string?)"/>.
    /// </summary>
    public static string FormatKept(float value, string prefix = "")
    {
        var culture = CultureInfo.CurrentCulture;
        // Round amounts have their low bits clear: a multiplicative hash spreads them over the slots.
        uint hash = ((uint)BitConverter.SingleToInt32Bits(value) + (uint)prefix.Length) * 2654435761u;
        int slot = (int)(hash >> 23) & (KeptSlots - 1);
        var kept = s_kept[slot];
        if (kept is not null && kept.Value.Equals(value) && ReferenceEquals(kept.Culture, culture)
            && (ReferenceEquals(kept.Prefix, prefix) || string.Equals(kept.Prefix, prefix, StringComparison.Ordinal)))
            return kept.Text;
        string text = prefix.Length == 0 ? FormatNumber(value) : prefix + FormatNumber(value);
        s_kept[slot] = new KeptText(value, prefix, culture, text);
        return text;
    }

    /// <summary>
    /// floor(<paramref name="value"/> / 1000^<paramref name="n"/> × 100), computed on the float's exact value in
    /// whole numbers: dividing in binary floating point first would land just below round values (1.15 is not a
    /// binary fraction) and cut them one hundredth low.
    /// </summary>
    private static int HundredthsOfUnit(float value, int n)
    {
        double exact = value;
        UInt128 hundredths;
        if (exact < FRACTION_LIMIT)
        {
            // value × 2^23 is a whole number here, and so is everything below.
            var whole = (UInt128)(ulong)(exact * FRACTION_SCALE);
            hundredths = whole * 100 / (PowersOfTen[3 * n] << FRACTION_BITS);
        }
        else
        {
            // A float this large is a whole number; n is at least 2, so the hundredths are whole powers of ten.
            hundredths = (UInt128)exact / PowersOfTen[3 * n - 2];
        }
        // Below 1000 units by the choice of n; kept in range should the logarithm ever land one unit low.
        return hundredths > 99_999 ? 99_999 : (int)hundredths;
    }

    private static UInt128[] MakePowersOfTen()
    {
        var powers = new UInt128[39];
        powers[0] = 1;
        for (int i = 1; i < powers.Length; i++) powers[i] = powers[i - 1] * 10;
        return powers;
    }

    private static string UnitOf(int n) =>
        n < 5 ? units[n] : new string([(char)(charA + (n - 5) / 26), (char)(charA + (n - 5) % 26)]);
}
