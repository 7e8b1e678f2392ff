using BistroBloom.Game.Data;

namespace BistroBloom.Game.Orders;

/// <summary>The outcome of one special order of an arcade round, listed on the receipt.</summary>
public class OrderResult
{
    /// <summary>What the customer asked for.</summary>
    public OrderSO _orderSO;

    /// <summary>True when the dish delivered for it was correct.</summary>
    public bool _deliveryResult;

    /// <summary>A delivery has been judged for this order (its verdict is in <see cref="_deliveryResult"/>).</summary>
    public bool _resultStored;

    /// <summary>The order's reward when the result was opened; a later redraw of the same recipe does not change it.</summary>
    public float _orderPrice;

    /// <summary>
    /// The order's name ("Order #" and its number) when the result was opened. The name lives on the recipe asset,
    /// so a later customer who asks for the same recipe renames it; the receipt lists each result under its own.
    /// </summary>
    public string _orderName;

    public OrderResult(OrderSO orderSO) => Open(orderSO);

    /// <summary>The record opens for another order, as a new one would (a round's records are made with the restaurant).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_orderSO), nameof(_orderName))]
    internal void Open(OrderSO orderSO)
    {
        _orderSO = orderSO;
        _orderPrice = orderSO is null ? 0f : orderSO._currReward;
        _orderName = orderSO?._orderName ?? "";
        _deliveryResult = false;
        _resultStored = false;
    }
}
