using System.Collections;
using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;

namespace BistroBloom.Game.Level;

/// <summary>
/// A flight of coin images when coins are collected: the coins burst out of a start point to their own places, then
/// fly one after another to an end point (the coin label), where each is hidden and put back in its place.
/// Lifecycle: Start records each coin's place; <see cref="CollectCoins"/> runs one flight.
/// </summary>
public class CoinCollectAnimator : Component
{
    [SerializeField] internal Transform? _coinsStartPos;
    [SerializeField] internal Transform? _coinsEndPos;

    /// <summary>The coin images, normally inactive; their order is the order of flight.</summary>
    [SerializeField] internal List<Transform> _coins = new();

    // The coins' world positions before the first frame, one per coin in list order.
    private Vector3[] _initialPositions = Array.Empty<Vector3>();

    private const float SPREAD_DURATION = 0.5f;
    private static readonly WaitForSeconds s_spreadDuration = new(SPREAD_DURATION);
    private const float FLIGHT_DURATION = 0.5f;
    private const float SEND_INTERVAL = 0.1f;
    private static readonly WaitForSeconds s_sendInterval = new(SEND_INTERVAL);

    protected override void Start()
    {
        _initialPositions = new Vector3[_coins.Count];
        for (int i = 0; i < _coins.Count; i++)
            if (_coins[i] is Transform coin) _initialPositions[i] = coin.position;
    }

    /// <summary>Starts the coin flight (a handler, raised when offline earnings are claimed).</summary>
    public void CollectCoins()
    {
        if (_coinsStartPos is null || _coinsEndPos is null)
        {
            Log.Warning($"CoinCollectAnimator on '{name}' has no start or end point; no coins fly.");
            return;
        }
        StartCoroutine(Flight());
    }

    private IEnumerator Flight()
    {
        // All coins burst out of the start point together, each back to its own place.
        Vector3 start = _coinsStartPos!.position;
        foreach (var coin in _coins)
        {
            if (coin is null) continue;
            coin.gameObject.SetActive(true);
            Host.Tweens.MoveFrom(coin.gameObject, start, SPREAD_DURATION).SetEase(Ease.OutExpo);
        }
        yield return s_spreadDuration;

        // Then they leave for the end point one after another; each is put back when it lands.
        foreach (var coin in _coins)
        {
            if (coin is not null)
            {
                var coinGO = coin.gameObject;
                Host.Tweens.Move(coinGO, _coinsEndPos!.position, FLIGHT_DURATION)
                    .SetEase(Ease.OutExpo)
                    .OnComplete(() => DisableCoin(coinGO));
            }
            yield return s_sendInterval;
        }
    }

    /// <summary>Puts one coin back: hidden, at its recorded place (the completion callback of its flight).</summary>
    public void DisableCoin(GameObject coinGO)
    {
        if (coinGO is null) return;
        coinGO.SetActive(false);
        int index = _coins.IndexOf(coinGO.transform);
        if (index < 0 || index >= _initialPositions.Length)
        {
            Log.Warning($"CoinCollectAnimator on '{name}': '{coinGO.name}' is not one of its coins; it stays where it is.");
            return;
        }
        coinGO.transform.position = _initialPositions[index];
    }
}
