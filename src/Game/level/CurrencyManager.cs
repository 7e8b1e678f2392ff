using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Level;

/// <summary>
/// Owns the coin balance of the scene. Every change is stored under "Coins" and announced on
/// <see cref="CoinsUpdatedEvent"/>; other components earn and spend by raising channels bound to the handlers here.
/// Lifecycle: Awake reads the stored balance; at the end of the first frame the balance is announced once, so every
/// coin view starts from it.
/// </summary>
public class CurrencyManager : Component
{
    /// <summary>The balance of a new game, used when nothing is stored.</summary>
    [SerializeField] internal float _baseCoins;

    /// <summary>Raised with the balance after every change.</summary>
    public FloatEvent? CoinsUpdatedEvent;

    // Not rounded; negative when a caller deducted more than there was.
    private float _currentCoins;

    // Collected amounts whose count-up has not ended: already in the balance, not yet in the announcements.
    private sealed class CountUp
    {
        public float Remaining;
    }

    private readonly List<CountUp> _countUps = new();

    private const float PROGRESSION_DELAY = 1f;
    private static readonly WaitForSeconds s_progressionDelay = new(PROGRESSION_DELAY);
    private const float PROGRESSION_DURATION = 1f;

    /// <summary>The balance now.</summary>
    public float CurrentCoins => _currentCoins;

    protected override void Awake()
    {
        _currentCoins = Settings.GetFloat(StoreKeys.COINS, _baseCoins);
        if (!float.IsFinite(_currentCoins))
        {
            Log.Warning($"{nameof(CurrencyManager)}: stored coins {_currentCoins} are not a number; starting from {_baseCoins}");
            _currentCoins = _baseCoins;
        }
        StartCoroutine(AnnounceAtEndOfFrame());
    }

    // Waits for the end of the first frame: by then every view has started and listens.
    private IEnumerator AnnounceAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        UpdateCoins();
    }

    /// <summary>Adds <paramref name="amount"/> at once.</summary>
    public void AddCoins(float amount)
    {
        if (!IsUsable(amount, nameof(AddCoins))) return;
        _currentCoins = Bounded(_currentCoins + amount);
        UpdateCoins();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> at once and shows it through the coin-change animation: the balance and the
    /// store hold the new value from this call on (a quit a moment later keeps the coins), while the announcements
    /// leave the amount out for one second and then count it in over one second, ending exactly at the balance.
    /// </summary>
    public void AddCoinsWithProgression(float amount)
    {
        if (!IsUsable(amount, nameof(AddCoinsWithProgression))) return;
        _currentCoins = Bounded(_currentCoins + amount);
        var run = new CountUp { Remaining = amount };
        _countUps.Add(run);
        Settings.SetFloat(StoreKeys.COINS, _currentCoins);
        StartCoroutine(Progression(run));
    }

    private IEnumerator Progression(CountUp run)
    {
        yield return s_progressionDelay;
        float amount = run.Remaining;
        // Each step announces the balance with what is still to count left out; the last step leaves out nothing.
        Host.Tweens.Value(gameObject, 0f, amount, PROGRESSION_DURATION, shown =>
        {
            run.Remaining = amount - shown;
            UpdateCoins();
        }).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            bool left = run.Remaining != 0f;
            run.Remaining = 0f;
            _countUps.Remove(run);
            if (left) UpdateCoins();
        });
    }

    /// <summary>Subtracts <paramref name="amount"/> at once, without testing the balance: callers check affordability first.</summary>
    public void DeductCoins(float amount)
    {
        if (!IsUsable(amount, nameof(DeductCoins))) return;
        _currentCoins = Bounded(_currentCoins - amount);
        UpdateCoins();
    }

    // A NaN or an infinity would stay in the balance for good: such an amount changes nothing.
    private bool IsUsable(float amount, string operation)
    {
        if (float.IsFinite(amount)) return true;
        Log.Warning($"{nameof(CurrencyManager)}: {operation}({amount}) ignored, the amount is not a number");
        return false;
    }

    // Past the largest float a sum becomes infinite; the balance stops at the largest one instead.
    private static float Bounded(float coins) => float.IsFinite(coins) ? coins : coins > 0 ? float.MaxValue : -float.MaxValue;

    /// <summary>
    /// Stores the balance and announces it; also the answer to requests for the balance. While collected coins still
    /// count up, the announcement leaves out what has not been counted yet, so every view agrees with the coin label.
    /// </summary>
    public void UpdateCoins()
    {
        Settings.SetFloat(StoreKeys.COINS, _currentCoins);
        CoinsUpdatedEvent?.Raise(_currentCoins - StillCounting());
    }

    private float StillCounting()
    {
        float pending = 0f;
        for (int i = 0; i < _countUps.Count; i++) pending += _countUps[i].Remaining;
        return pending;
    }

    /// <summary>Sets the balance to <paramref name="value"/>, stores and announces it.</summary>
    public void UpdateCoinsDelta(float value)
    {
        if (!IsUsable(value, nameof(UpdateCoinsDelta))) return;
        _currentCoins = value;
        UpdateCoins();
    }

    /// <summary>Deletes the stored balance; the balance in memory stays and the next change stores it again.</summary>
    public void ClearCurrencyData() => Settings.DeleteKey(StoreKeys.COINS);
}
