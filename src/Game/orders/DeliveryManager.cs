using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Orders;

/// <summary>
/// Judges the plates of the arcade round. A plate put on the delivery counter is correct when it satisfies some
/// waiting customer (the first whose order it matches), whichever customer the player meant; it is then delivered as
/// one of the player-noted orders, which becomes "being served". When the plate reaches its table that noted order
/// is completed, which ends the round after the last one. Coins are not paid here (the receipt pays the round).
/// Sits beside the order generator and finds it at creation.
/// </summary>
public class DeliveryManager : Component
{
    private const float RESULT_SFX_DELAY = 1f;
    private const string CORRECT_ORDER_SFX = "CorrectOrder";
    private const string INCORRECT_ORDER_SFX = "IncorrectOrder";

    /// <summary>Raised with the player-noted order a plate is delivered as.</summary>
    public ObjectEvent? OrderDeliveredEvent;

    /// <summary>Raised with the judgement of a plate.</summary>
    public BoolEvent? SetDeliveryResultUIEvent;

    public StringEvent? PlaySFX;

    private OrderGeneration? _orderGenerator;

    // Which noted order each plate on its way was handed over as, so that its arrival completes that very order.
    private readonly Dictionary<PlateObject, OrderSO> _platesOnTheWay = new(8, ReferenceEqualityComparer.Instance);

    // The orders a delivery is judged against, gathered again for each delivery.
    private readonly List<OrderSO> _servable = new(8);
    private readonly List<OrderSO> _customers = new(8);

    public OrderGeneration? OrderGenerator => _orderGenerator;

    protected override void Awake()
    {
        _orderGenerator = GetComponent<OrderGeneration>();
        if (_orderGenerator is null)
            Log.Warning($"{nameof(DeliveryManager)} on '{name}': no {nameof(OrderGeneration)} beside it; plates cannot be judged");
    }

    /// <summary>
    /// True while a plate can be delivered: a customer waits and a noted order is not yet being served. The delivery
    /// counter takes no plate otherwise, since nobody could carry it anywhere.
    /// </summary>
    public bool HasOrderToDeliver()
    {
        var generator = _orderGenerator;
        if (generator is null || generator.SpecialCustomerOrders.Count == 0) return false;
        var noted = generator.SpecialPlayerNotedOrders;
        for (int i = 0; i < noted.Count; i++)
            if (!noted[i]._servingOrder) return true;
        return false;
    }

    /// <summary>
    /// True when <paramref name="plate"/> holds what a waiting customer ordered (judged as a delivery would judge it):
    /// a plate that would be served correctly.
    /// </summary>
    public bool IsAwaited(PlateObject plate)
    {
        var generator = _orderGenerator;
        if (generator is null || plate is null || !plate.HasItems()) return false;
        var items = plate.GetItemSOList();
        var customers = generator.SpecialCustomerOrders;
        for (int i = 0; i < customers.Count; i++)
        {
            var orderItems = customers[i].GetOrder()?._orderItemSOList;
            if (orderItems is not null && orderItems.Count == items.Count && CompareOrderItems(orderItems, items)) return true;
        }
        return false;
    }

    /// <summary>
    /// Judges <paramref name="plate"/> against the waiting customers, records the result, marks the noted order it is
    /// delivered as and returns that order; none when there is no customer or no servable noted order.
    /// </summary>
    public OrderSO? DeliverOrder(PlateObject plate)
    {
        var generator = _orderGenerator;
        if (plate is null || generator is null)
        {
            Log.Warning($"{nameof(DeliveryManager)}: a delivery without a plate or an order generator is ignored");
            return null;
        }

        var items = plate.GetItemSOList();
        var servable = generator.GetServableOrderSOList(generator.SpecialPlayerNotedOrders, _servable);
        var customers = generator.GetOrderSOList(generator.SpecialCustomerOrders, _customers);
        if (servable.Count == 0 || customers.Count == 0)
        {
            Log.Warning($"{nameof(DeliveryManager)}: a plate was delivered while no order waits for one; it is not judged");
            return null;
        }

        bool finalResult = OrderFoundInList(customers, items, out var customerOrder, out int customerIndex);
        OrderSO notedOrder;
        if (finalResult)
        {
            if (!OrderFoundInList(servable, customerOrder!._orderItemSOList, out var matchingNoted, out _))
            {
                if (customerIndex >= servable.Count)
                {
                    Log.Warning($"{nameof(DeliveryManager)}: customer order {customerIndex + 1} has no noted order at its position; the first noted order is used");
                    customerIndex = 0;
                }
                matchingNoted = servable[customerIndex];
            }
            notedOrder = matchingNoted!;
        }
        else
        {
            customerOrder = customers[0];
            notedOrder = servable[0];
        }

        generator.MarkOrderAsServing(notedOrder);
        SetDeliveryResultUIEvent?.Raise(finalResult);
        PlayResultSFX(finalResult);
        OrderDeliveredEvent?.Raise(notedOrder);
        generator.RemoveOrderFromList(generator.SpecialCustomerOrders, customerOrder!);
        generator.StoreResult(customerOrder!, finalResult);
        _platesOnTheWay[plate] = notedOrder;
        return notedOrder;
    }

    /// <summary>
    /// Handler of the tables' <c>UpdateOrderListEvent</c> (payload: the <see cref="PlateObject"/> that arrived):
    /// completes the noted order the plate was handed over as. A plate the counter did not hand over completes the
    /// first noted order it matches, or the first noted order.
    /// </summary>
    public void UpdateOrderList(object plate)
    {
        var generator = _orderGenerator;
        var plateObject = plate as PlateObject ?? (plate as GameObject)?.GetComponent<PlateObject>();
        if (generator is null || plateObject is null) return;

        var noted = generator.SpecialPlayerNotedOrders;
        if (_platesOnTheWay.Remove(plateObject, out var handedOverAs) && IsNoted(noted, handedOverAs))
        {
            generator.OrderDelivered(handedOverAs);
            return;
        }

        var notedOrders = generator.GetOrderSOList(noted, _servable);
        if (notedOrders.Count == 0) return;
        if (!OrderFoundInList(notedOrders, plateObject.GetItemSOList(), out var order, out _)) order = notedOrders[0];
        generator.OrderDelivered(order!);
    }

    private static bool IsNoted(List<OrderDetails> noted, OrderSO order)
    {
        for (int i = 0; i < noted.Count; i++)
            if (ReferenceEquals(noted[i].GetOrder(), order)) return true;
        return false;
    }

    // The first order, in list order, with as many items as the plate, each of them found on the plate. Order and
    // multiplicity are not compared: bun, patty, patty matches bun, bun, patty.
    private static bool OrderFoundInList(List<OrderSO> orders, List<ItemSO> items, out OrderSO? foundOrder, out int foundIndex)
    {
        for (int i = 0; i < orders.Count; i++)
        {
            var order = orders[i];
            var orderItems = order?._orderItemSOList;
            if (orderItems is null || items is null || orderItems.Count != items.Count) continue;
            if (!CompareOrderItems(orderItems, items)) continue;
            foundOrder = order;
            foundIndex = i;
            return true;
        }
        foundOrder = null;
        foundIndex = -1;
        return false;
    }

    // Every element of the first list occurs somewhere in the second (items by identity).
    private static bool CompareOrderItems(List<ItemSO> itemList01, List<ItemSO> itemList02)
    {
        for (int i = 0; i < itemList01.Count; i++)
        {
            bool found = false;
            for (int j = 0; j < itemList02.Count && !found; j++) found = ReferenceEquals(itemList01[i], itemList02[j]);
            if (!found) return false;
        }
        return true;
    }

    // The verdict's sound a second later (one call for each verdict, so that nothing is captured).
    private void PlayResultSFX(bool finalResult)
    {
        if (finalResult) After(RESULT_SFX_DELAY, this, static m => m.PlaySFX?.Raise(CORRECT_ORDER_SFX));
        else After(RESULT_SFX_DELAY, this, static m => m.PlaySFX?.Raise(INCORRECT_ORDER_SFX));
    }
}
