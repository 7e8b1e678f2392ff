using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Customers;

/// <summary>
/// Spawns customers into the queue for the order counter and advances the queue when a customer has ordered. In
/// the arcade phase it reopens the order-taking menu for the next customer, and once the queue has emptied it turns
/// the camera to the kitchen, fills the order panel and sends the player there. A round that ends with no order
/// noted (every guest turned away: nothing could be made, or no table was free) has nothing to cook: the order menu
/// closes and the restaurant starts over in the idle phase, as after a round's receipt.
/// Lifecycle: Awake finds the pools and the queue on the same object.
/// </summary>
public class CustomerManager : Component
{
    public VoidEvent? CameraToArcadeEvent;
    public VoidEvent? PopulateOrderUIEvent;
    public VoidEvent? DisableOrderTakingMenuEvent;
    public VoidEvent? EnableOrderTakingMenuEvent;
    public TransformEvent? MovePlayerToKitchenEvent;

    /// <summary>Starts the restaurant over (behind the loading screen): the end of a round with nothing noted.</summary>
    public VoidEvent? LevelRestartEvent;
    [SerializeField] internal Transform? _kitchenPointTF;

    /// <summary>Seconds between the end of a round with nothing noted and the restart (the last guest walks off).</summary>
    private const float EMPTY_ROUND_END_DELAY = 1.5f;
    private static readonly WaitForSeconds s_emptyRoundEndDelay = new(EMPTY_ROUND_END_DELAY);

    private CustomerObjectPools? _customerObjectPools;
    private Routine? _emptyRoundEnd;
    private CustomerQueue? _customerQueue;
    private Orders.OrderCounter? _orderCounter;

    protected override void Awake()
    {
        _customerObjectPools = GetComponent<CustomerObjectPools>();
        _customerQueue = GetComponent<CustomerQueue>();
        _orderCounter = GetComponent<Orders.OrderCounter>();
        if (_customerObjectPools is null) Log.Error($"{nameof(CustomerManager)} on '{name}' has no {nameof(CustomerObjectPools)} beside it");
        if (_customerQueue is null) Log.Error($"{nameof(CustomerManager)} on '{name}' has no {nameof(CustomerQueue)} beside it");
    }

    /// <summary>True when a passive customer is free in its pool.</summary>
    public bool CanSpawnPassiveCustomer() => _customerObjectPools is not null && _customerObjectPools.AllowPassiveCustomerSpawn();

    /// <summary>True when an interactive customer is free.</summary>
    public bool CanSpawnInteractiveCustomer() => _customerObjectPools is not null && _customerObjectPools.AllowInteractiveCustomerSpawn();

    /// <summary>
    /// Sends a free passive customer to the frontmost empty queue position, to order at
    /// <paramref name="targetInteractable"/>. False when none was sent (no customer free, or the queue full).
    /// </summary>
    public bool SpawnPassiveCustomer(Transform targetInteractable) =>
        HasQueueRoom() && SpawnCustomer(_customerObjectPools?.GetPassiveCustomer(), targetInteractable);

    /// <summary>As <see cref="SpawnPassiveCustomer"/>, for an interactive customer.</summary>
    public bool SpawnInteractiveCustomer(Transform targetInteractable) =>
        HasQueueRoom() && SpawnCustomer(_customerObjectPools?.GetInteractiveCustomer(), targetInteractable);

    /// <summary>The number of queue positions (not of waiting customers).</summary>
    public int GetQueueCount() => _customerQueue?.GetQueuePositionsCount() ?? 0;

    public void ResetQueue() => _customerQueue?.ResetQueue();

    /// <summary>
    /// Handler of the customers' queue channel: the customer that has ordered leaves its position and everyone
    /// behind moves up; in the arcade phase the next order is taken, or the kitchen starts once the queue is empty.
    /// </summary>
    public void UpdateCustomerQueue(GameObject customerGO)
    {
        if (_customerQueue is null) return;
        var position = _customerQueue.GetQueuePosition(customerGO);
        if (position is not null) _customerQueue.ShiftNextCustomers(position);
        if (LevelManager._gamePhase != GamePhase.ARCADE_PHASE) return;
        if (!_customerQueue.QueueIsEmpty() || MoreGuestsComing()) EnableOrderTakingMenuEvent?.Raise();
        else if (NothingNoted()) EndRoundWithoutOrders();
        else MoveToKitchen();
    }

    // The round's guests come one every few seconds: a player who notes an order before the next guest has even
    // come in has an empty queue, but the round is not over until the last guest has ordered.
    private bool MoreGuestsComing() =>
        _orderCounter is { ArcadeLevelStarted: true } counter && counter.InteractiveCustomersSpawned < counter.InteractiveCustomersToSpawn;

    // Known only with the counter's order generator; without one the round goes on to the kitchen as ever.
    private bool NothingNoted() => _orderCounter?.OrderGenerator is { } generator && generator.SpecialPlayerNotedOrders.Count == 0;

    /// <summary>The round ends with nothing to cook: shortly after, the order menu closes and the restaurant starts over in the idle phase.</summary>
    public void EndRoundWithoutOrders()
    {
        if (_emptyRoundEnd is { IsRunning: true }) return;
        _emptyRoundEnd = StartCoroutine(EndEmptyRound());
    }

    private IEnumerator EndEmptyRound()
    {
        yield return s_emptyRoundEndDelay;
        if (LevelManager._gamePhase != GamePhase.ARCADE_PHASE) yield break;
        DisableOrderTakingMenuEvent?.Raise();
        LevelRestartEvent?.Raise();
    }

    private void MoveToKitchen()
    {
        if (LevelManager._gamePhase != GamePhase.ARCADE_PHASE) return;
        CameraToArcadeEvent?.Raise();
        PopulateOrderUIEvent?.Raise();
        DisableOrderTakingMenuEvent?.Raise();
        if (_kitchenPointTF is not null) MovePlayerToKitchenEvent?.Raise(_kitchenPointTF);
        else Log.Warning($"{nameof(CustomerManager)} on '{name}': no kitchen point to send the player to");
    }

    // Spawning into a full queue would leave the customer with no place to walk to: the callers ask first.
    private bool HasQueueRoom() => _customerQueue is not null && _customerQueue.GetEmptyQueuePosition() is not null;

    private bool SpawnCustomer(GameObject? customerGO, Transform targetInteractable)
    {
        if (customerGO is null || _customerQueue is null) return false;
        if (!customerGO.activeSelf) customerGO.SetActive(true);
        var customer = customerGO.GetComponent<CustomerController>();
        var receptionPoint = _customerQueue.GetEmptyQueuePosition();
        var exitPoint = _customerQueue.EndPointTF;
        if (customer is null || receptionPoint is null || exitPoint is null)
        {
            Log.Warning($"{nameof(CustomerManager)} on '{name}': customer '{customerGO.name}' cannot be sent (no controller, queue position or exit point)");
            customerGO.GetComponent<PooledSceneObject>()?.ReturnObjectToPool();
            return false;
        }
        int gender = Host.Random.Range(0, 2);
        customer.SetupCustomer(receptionPoint, exitPoint, gender);
        customer.OrderAtReception(targetInteractable);
        _customerQueue.AddCustomerToQueue(customerGO);
        return true;
    }
}
