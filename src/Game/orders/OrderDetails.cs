using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Orders;

/// <summary>
/// One order bound to the table where it will be served. A plain record owned by whichever order list holds it;
/// employees, the delivery counter and the delivery manager read it through the getters. An idle-phase guest keeps
/// one record and fills it again for each visit (see <see cref="Customers.CustomerController.OrderForVisit"/>).
/// </summary>
public class OrderDetails
{
    private OrderSO _orderSO;
    private TableUnit _tableUnit;

    /// <summary>Set once a plate for this order has been handed over at the delivery counter.</summary>
    public bool _servingOrder;

    public OrderDetails(OrderSO orderSO, TableUnit tableUnit)
    {
        _orderSO = orderSO;
        _tableUnit = tableUnit;
    }

    /// <summary>The record holds a new order (nothing of the last one is kept).</summary>
    internal void Refill(OrderSO orderSO, TableUnit tableUnit)
    {
        _orderSO = orderSO;
        _tableUnit = tableUnit;
        _servingOrder = false;
    }

    public OrderSO GetOrder() => _orderSO;

    public TableUnit GetTable() => _tableUnit;
}
