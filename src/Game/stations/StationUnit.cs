using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Stations;

/// <summary>
/// A food unit: a machine with a counter top that produces its station's dish. Employees use it through the
/// <see cref="StationUnitInteractable"/> beside it; the machine pulses while an order is being produced, and the
/// order's items appear on the counter top, priced at the station's current reward.
/// </summary>
public class StationUnit : Unit
{
    private const float PULSE_SCALE = 1.05f;
    private const float PULSE_SECONDS = 0.3f;

    [SerializeField] internal GameObject? _machineGO;

    /// <summary>Unpacks the unit right after it is spawned, without the crate step.</summary>
    [SerializeField] internal bool _unlockOnInit;

    [SerializeField] internal Transform? _counterTop;

    /// <summary>
    /// How many orders of this unit's dish can be out at once: each waiter carries one order from a unit to its
    /// table, so the restaurant's most waiters. That many copies of each item are made when the unit starts working,
    /// so that serving never builds one.
    /// </summary>
    [SerializeField] internal int _ordersOutAtOnce;
    public VoidEvent? ManageFreeEmployeesEvent;
    public ObjectEvent? StationUnitUnlockedEvent;

    private Vector3 _initUnitScale = Vector3.One;
    private OrderSO? _orderSO;
    private List<ItemSO>? _itemToSpawn;

    /// <summary>The handler that owns this unit.</summary>
    public StationHandler? Station => _station;

    public OrderSO? Order => _orderSO;

    public override void InitUnit(OrderSO? orderSO)
    {
        base.InitUnit(orderSO);
        _orderSO = orderSO;
        _itemToSpawn = orderSO?._orderItemSOList;
        if (_machineGO is not null) _initUnitScale = _machineGO.transform.localScale;
        if (!_unlockOnInit) return;
        // Spawned again with its station's stored units it was unpacked and counted long ago: it works again
        // quietly, without a second count, puff or sound at every start.
        if (_station is { RestoringUnits: true }) UnlockStationUnit();
        else UnlockUnit();
    }

    public override void UnlockUnit()
    {
        base.UnlockUnit();
        AnnounceWorking();
    }

    public override void UnlockStationUnit()
    {
        base.UnlockStationUnit();
        AnnounceWorking();
    }

    // The list SpawnItems answers, reused by every call.
    private readonly List<GameObject> _spawned = new();

    /// <summary>
    /// Makes the order's items on the counter top, in order, each showing the station's reward. None when the
    /// order has no items. Items are spawned copies of their templates (handed back with Recycle once served); the
    /// list is reused by the next call.
    /// </summary>
    public List<GameObject>? SpawnItems()
    {
        if (_itemToSpawn is null || _itemToSpawn.Count == 0) return null;
        var counterTop = _counterTop ?? transform;
        var priceText = _station?.PriceText ?? "0";
        var items = _spawned;
        items.Clear();
        foreach (var itemSO in _itemToSpawn)
        {
            if (itemSO?.itemPrefab is null)
            {
                Log.Warning($"Unit '{name}': item '{itemSO}' has no template; it is not produced");
                continue;
            }
            var item = Host.Spawn(itemSO.itemPrefab, counterTop, counterTop.position, counterTop.rotation);
            item.GetComponent<ItemObject>()?.ShowPrice(priceText);
            items.Add(item);
        }
        return items;
    }

    // Everything serving needs is made when the unit starts working, so that serving allocates nothing: the list of
    // spawned items and the counter top's list of children at their sizes, and copies of each item for the most
    // orders out at once (an item listed twice in the order counts twice).
    private void PrepareService()
    {
        if (_itemToSpawn is null) return;
        if (_spawned.Capacity < _itemToSpawn.Count) _spawned.Capacity = _itemToSpawn.Count;
        var counterTop = _counterTop ?? transform;
        counterTop.ReserveChildren(counterTop.childCount + _itemToSpawn.Count);
        if (_ordersOutAtOnce <= 0) return;
        for (int i = 0; i < _itemToSpawn.Count; i++)
        {
            var template = _itemToSpawn[i]?.itemPrefab;
            if (template is null) continue;
            int perOrder = 0;
            for (int j = 0; j < _itemToSpawn.Count; j++)
                if (ReferenceEquals(_itemToSpawn[j]?.itemPrefab, template)) perOrder++;
            Host.KeepSpareCopies(template, perOrder * _ordersOutAtOnce);
        }
    }

    /// <summary>The machine pulses to 1.05 times its scale and back until <see cref="StopStationUnitAnimation"/>.</summary>
    public void AnimateStationUnit()
    {
        if (_machineGO is null) return;
        // A pulse left running (its actor walked off mid-order) restarts from rest instead of growing on top.
        Host.Tweens.Stop(_machineGO);
        _machineGO.transform.localScale = _initUnitScale;
        Host.Tweens.Scale(_machineGO, _initUnitScale * PULSE_SCALE, PULSE_SECONDS)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.PingPong);
    }

    /// <summary>Stops the pulse and puts the machine back to its resting scale.</summary>
    public void StopStationUnitAnimation()
    {
        if (_machineGO is null) return;
        Host.Tweens.Stop(_machineGO);
        _machineGO.transform.localScale = _initUnitScale;
    }

    private void AnnounceWorking()
    {
        PrepareService();
        ManageFreeEmployeesEvent?.Raise();
        // Only the station's first unit tells the level that its dish can now be made.
        if (_station is not null && _station.UnlockedUnitsList.Count == 1)
            StationUnitUnlockedEvent?.Raise(_station.OrderSO!);
    }
}
