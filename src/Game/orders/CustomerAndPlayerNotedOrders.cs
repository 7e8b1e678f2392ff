using BistroBloom.Game.Data;

namespace BistroBloom.Game.Orders;

/// <summary>What a customer asked for, paired with what the player noted for it (the order panel's payload).</summary>
public class CustomerAndPlayerNotedOrders
{
    public OrderSO customerOrder;
    public OrderSO playerNotedOrder;

    /// <summary>The noted order comes first.</summary>
    public CustomerAndPlayerNotedOrders(OrderSO playerNotedOrder, OrderSO customerOrder)
    {
        this.playerNotedOrder = playerNotedOrder;
        this.customerOrder = customerOrder;
    }
}
