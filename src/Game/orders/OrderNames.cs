using System.Globalization;

namespace BistroBloom.Game.Orders;

/// <summary>
/// "Order #" and a number, as the special orders are named and their cards headed. The texts are kept once made:
/// every round numbers its orders from 1 again, so after the first round naming an order makes no string.
/// </summary>
public static class OrderNames
{
    public const string PREFIX = "Order #";

    // Numbers above this are rare enough to be written each time rather than kept.
    private const int KeptUpTo = 256;

    private static readonly string?[] s_kept = new string?[KeptUpTo + 1];

    /// <summary>"Order #<paramref name="number"/>".</summary>
    public static string Of(int number)
    {
        if ((uint)number > KeptUpTo) return PREFIX + number.ToString(CultureInfo.InvariantCulture);
        return s_kept[number] ??= PREFIX + number.ToString(CultureInfo.InvariantCulture);
    }
}
