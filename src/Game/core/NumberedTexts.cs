using System.Globalization;

namespace BistroBloom.Game.Core;

/// <summary>
/// A prefix followed by a number ("Order #3", "#3"), each text kept once made: rounds number their orders from 1
/// again, so after the first round a number shown again makes no string. Safe to share between hosts.
/// </summary>
public sealed class NumberedTexts
{
    // Numbers above this are rare enough to be written each time rather than kept.
    private const int KeptUpTo = 256;

    private readonly string _prefix;
    private readonly string?[] _kept = new string?[KeptUpTo + 1];

    public NumberedTexts(string prefix) => _prefix = prefix;

    /// <summary>The prefix followed by <paramref name="number"/>.</summary>
    public string Of(int number)
    {
        if ((uint)number > KeptUpTo) return _prefix + number.ToString(CultureInfo.InvariantCulture);
        // Two threads may both make a text; either is the same.
        return _kept[number] ??= _prefix + number.ToString(CultureInfo.InvariantCulture);
    }
}
