using BistroBloom.Game.Core;

namespace BistroBloom.Game.Orders;

/// <summary>"Order #" and a number, as the special orders are named and their cards headed (see <see cref="NumberedTexts"/>).</summary>
public static class OrderNames
{
    public const string PREFIX = "Order #";

    private static readonly NumberedTexts s_names = new(PREFIX);

    /// <summary>"Order #<paramref name="number"/>".</summary>
    public static string Of(int number) => s_names.Of(number);
}
