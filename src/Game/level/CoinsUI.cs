using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Level;

/// <summary>
/// The coin balance label. It shows each announced balance in the short coin notation, whole coins only; during a
/// coin-change animation the balance is announced every frame, so the label counts up with it.
/// </summary>
public class CoinsUI : Component
{
    /// <summary>The label that shows the balance.</summary>
    [SerializeField] internal Text? _coinsText;

    // The coins last shown, after rounding; NaN until the first announcement so that it is always written.
    private float _shownCoins = float.NaN;

    private bool _warnedNoLabel;

    /// <summary>The whole number of coins the label shows now.</summary>
    public float DisplayedCoins => _shownCoins;

    /// <summary>The label's text now.</summary>
    public string DisplayedText => _coinsText?.text ?? _unlabelled;

    // What the balance reads as while there is no label to show it.
    private string _unlabelled = "";

    /// <summary>Shows <paramref name="coins"/> (a handler of the balance announcement).</summary>
    public void UpdateCoinsText(float coins)
    {
        // Halves go to the even neighbour, as everywhere coins are rounded.
        float whole = MathF.Round(coins, MidpointRounding.ToEven);
        // While the balance counts up most frames change nothing visible; skip formatting them.
        if (whole.Equals(_shownCoins)) return;
        _shownCoins = whole;
        if (_coinsText is not null)
        {
            // The label takes the characters: the balance changes with every payment, and no string is made for it
            // until the label is drawn.
            Span<char> text = stackalloc char[NumberFormatting.MaxLength];
            _coinsText.SetText(text[..NumberFormatting.WriteNumber(whole, text)]);
            return;
        }
        _unlabelled = NumberFormatting.FormatNumber(whole, _unlabelled);
        if (!_warnedNoLabel)
        {
            _warnedNoLabel = true;
            Log.Warning($"CoinsUI on '{name}' has no text label; the balance is not shown.");
        }
    }
}
