using BistroBloom.Game.Data;

namespace BistroBloom.Game.Core;

/// <summary>
/// A pool of blank order records for the arcade round. A record taken back loses its items (the list object
/// stays) but keeps its name and rewards.
/// </summary>
public class OrderPoolManager : ObjectPoolManager<OrderSO>
{
    /// <summary>Makes the records; the given order is not kept.</summary>
    public override void SetPoolObject(OrderSO poolObject) => CreateObjectPool();

    // With room for a dish's items, so that noting an order allocates nothing.
    protected override OrderSO? SpwanObject()
    {
        var order = new OrderSO();
        order._orderItemSOList.EnsureCapacity(8);
        return order;
    }

    public override void ReturnObjectToPool(OrderSO poolObj)
    {
        if (poolObj is null || !_objectsInUse.Remove(poolObj)) return;
        _objectPool.Add(poolObj);
        poolObj._orderItemSOList?.Clear();
    }
}
