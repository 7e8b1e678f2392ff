using BistroBloom.Game.Core;
using BistroBloom.Game.Orders;

namespace BistroBloom.Game.Customers;

/// <summary>
/// An idle-phase customer: shows the ordered dish in its bubble, is served by an employee and pays the order's
/// current reward when served. It leaves when the arcade phase starts while it is still queuing.
/// </summary>
public class PassiveCustomer : CustomerController
{
    public FloatEvent? AddCoinsEvent;

    protected CustomerUI? _customerUI;

    protected override void Awake()
    {
        base.Awake();
        _customerUI = GetComponent<CustomerUI>();
    }

    protected override void Start()
    {
        base.Start();
        _customerUI?.ToggleOrderUI(false);
    }

    /// <summary>Shows the bubble with the icon of the order's first item.</summary>
    public override void GiveOrder()
    {
        if (_customerUI is null) return;
        _customerUI.ToggleOrderUI(true);
        var items = OrderDetails?.GetOrder()?._orderItemSOList;
        _customerUI.SetOrderIcon(items is { Count: > 0 } ? items[0]?.itemIcon : null);
    }

    /// <summary>Leaves, frees the table, then hides the bubble and pays the order's current reward.</summary>
    public override void OrderDelivered()
    {
        base.OrderDelivered();
        _customerUI?.ToggleOrderUI(false);
        var order = OrderDetails?.GetOrder();
        if (order is not null) AddCoinsEvent?.Raise(order._currReward);
    }

    /// <summary>Handler of the arcade start: a customer still walking to the queue or queuing walks out.</summary>
    public void ArcadeLevelStart()
    {
        if (!gameObject.activeInHierarchy) return;
        if (State != CustomerStates.IDLE && State != CustomerStates.ORDERING) return;
        ResetCustomer();
    }
}
