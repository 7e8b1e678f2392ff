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

    private const float PROGRESSION_DELAY = 1f;
    private const float PROGRESSION_DURATION = 1f;

    /// <summary>The balance now.</summary>
    public float CurrentCoins => _currentCoins;

    protected override void Awake()
    {
        _currentCoins = Settings.GetFloat(StoreKeys.COINS, _baseCoins);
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
        _currentCoins += amount;
        UpdateCoins();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> through the coin-change animation: after one second the balance counts up to
    /// its new value over one second, stored and announced at every step, ending exactly at the target.
    /// </summary>
    public void AddCoinsWithProgression(float amount) => StartCoroutine(Progression(amount));

    private IEnumerator Progression(float amount)
    {
        yield return new WaitForSeconds(PROGRESSION_DELAY);
        float from = _currentCoins;
        float to = from + amount;
        // Each step stores and announces its value; the tween's last step delivers the target exactly.
        Host.Tweens.Value(gameObject, from, to, PROGRESSION_DURATION, UpdateCoinsDelta).SetEase(Ease.InOutSine);
    }

    /// <summary>Subtracts <paramref name="amount"/> at once, without testing the balance: callers check affordability first.</summary>
    public void DeductCoins(float amount)
    {
        _currentCoins -= amount;
        UpdateCoins();
    }

    /// <summary>Stores the balance and announces it; also the answer to requests for the balance.</summary>
    public void UpdateCoins()
    {
        Settings.SetFloat(StoreKeys.COINS, _currentCoins);
        CoinsUpdatedEvent?.Raise(_currentCoins);
    }

    /// <summary>Sets the balance to <paramref name="value"/>, stores and announces it (each step of the coin-change animation).</summary>
    public void UpdateCoinsDelta(float value)
    {
        _currentCoins = value;
        UpdateCoins();
    }

    /// <summary>Deletes the stored balance; the balance in memory stays and the next change stores it again.</summary>
    public void ClearCurrencyData() => Settings.DeleteKey(StoreKeys.COINS);
}
