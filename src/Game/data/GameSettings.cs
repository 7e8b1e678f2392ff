using BistroBloom.Engine;
using BistroBloom.Engine.Assets;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Data;

/// <summary>
/// Run-wide switches shared by every scene: whether the current scene is the tutorial, whether a standard station
/// is unlocked, and a test batch of fake taken orders. The two run-time flags are set anew in every scene.
/// </summary>
[AssetMenu("New Game Settings", "Game Settings")]
public class GameSettings : DataAsset
{
    /// <summary>How many fake orders <see cref="StartTest"/> raises.</summary>
    public const int TEST_ORDER_COUNT = 5;

    /// <summary>Enables <see cref="StartTest"/>.</summary>
    public bool isTest;

    /// <summary>True while the current scene is the tutorial scene (the level manager sets it at every scene creation).</summary>
    public bool _tutorialOn;

    /// <summary>True once a standard station is unlocked in this scene.</summary>
    public bool _standardStationUnlocked;

    /// <summary>The orders the test batch picks from.</summary>
    public OrderListSO? _orderListSO;

    /// <summary>Raised by the test batch with an order's item list, as if the player had noted it.</summary>
    public ObjectEvent? OrderTakingDoneEvent;

    /// <summary>Raised once at the end of the test batch.</summary>
    public VoidEvent? GameTestMovePlayerToKitchenEvent;

    /// <summary>
    /// The test batch: when <see cref="isTest"/> is on, raises <see cref="OrderTakingDoneEvent"/> five times with
    /// the item list of a random order of <see cref="_orderListSO"/> (the asset's own list), then
    /// <see cref="GameTestMovePlayerToKitchenEvent"/>. The host supplies the random source and the log.
    /// </summary>
    public void StartTest(GameHost host)
    {
        if (!isTest) return;
        var orders = _orderListSO?._orderSOs;
        if (orders is null || orders.Count == 0)
        {
            // Nothing to pick from: a half batch would leave the round waiting for orders that never come.
            host.Log.Warning($"{this}: test batch skipped, no orders to pick from");
            return;
        }
        for (int i = 0; i < TEST_ORDER_COUNT; i++)
        {
            var order = orders[host.Random.Range(0, orders.Count)];
            if (order?._orderItemSOList is not null) OrderTakingDoneEvent?.Raise(order._orderItemSOList);
        }
        GameTestMovePlayerToKitchenEvent?.Raise();
    }
}
