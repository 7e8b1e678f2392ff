using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Orders;

/// <summary>
/// One order bound to the table where it will be served. A plain record owned by whichever order list holds it;
/// employees, the delivery counter and the delivery manager read it through the getters.
/// </summary>
public class OrderDetails
{
    private readonly OrderSO _orderSO;
    private readonly TableUnit _tableUnit;

    /// <summary>Set once a plate for this order has been handed over at the delivery counter.</summary>
    public bool _servingOrder;

    public OrderDetails(OrderSO orderSO, TableUnit tableUnit)
    {
        _orderSO = orderSO;
        _tableUnit = tableUnit;
    }

    public OrderSO GetOrder() => _orderSO;

    public TableUnit GetTable() => _tableUnit;
}
