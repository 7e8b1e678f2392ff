using BistroBloom.Engine.Assets;

namespace BistroBloom.Game.Data;

/// <summary>
/// A dish or an order: a named list of items with a reward. Station orders are shared assets whose current reward
/// the station keeps up to date; special orders are pooled copies that the order generator fills.
/// </summary>
[AssetMenu("New Order SO", "Game SOs/ New Order SO")]
public class OrderSO : DataAsset
{
    /// <summary>The items that make up the order, in order.</summary>
    public List<ItemSO> _orderItemSOList = new();

    /// <summary>Display name; the order generator overwrites it for special orders.</summary>
    public string _orderName = "";

    /// <summary>The reward summed from the items by <see cref="CalculateItemReward"/>.</summary>
    public float _baseReward;

    /// <summary>The reward paid for the order now (a station overwrites it with its current reward).</summary>
    public float _currReward;

    /// <summary>
    /// Sets both rewards to the sum of the items' <c>rewardCost</c>, an item counted once for every place it holds.
    /// An order without items keeps its rewards.
    /// </summary>
    public void CalculateItemReward()
    {
        if (_orderItemSOList is null || _orderItemSOList.Count == 0) return;
        float sum = 0f;
        foreach (var item in _orderItemSOList)
            if (item is not null) sum += item.rewardCost;
        _baseReward = sum;
        _currReward = sum;
    }
}
