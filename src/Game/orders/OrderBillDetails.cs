using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Orders;

/// <summary>One line of the receipt: the order's name, the dish, and what it earned ("+" and the price, or "0" in red).</summary>
public class OrderBillDetails : Component
{
    private const string EARNED_PREFIX = "+";
    private const string NOTHING_EARNED = "0";

    [SerializeField] internal Text? _orderNameText;
    [SerializeField] internal Text? _orderPriceText;

    /// <summary>What the customer asked for (the recipe), beside the order's name; optional.</summary>
    [SerializeField] internal Text? _dishNameText;
    [SerializeField] internal Color _correctResultColor = Color.Hex(0x3E9E45);
    [SerializeField] internal Color _incorrectResultColor = Color.Hex(0xD2402F);

    /// <summary>Fills the line from the order's result.</summary>
    public void SetupOrderBill(OrderResult orderResult)
    {
        if (orderResult is null) return;
        if (_orderNameText is not null) _orderNameText.text = orderResult._orderName;
        if (_dishNameText is not null) _dishNameText.text = orderResult._orderSO?.name ?? "";
        if (_orderPriceText is null) return;
        if (orderResult._deliveryResult)
        {
            _orderPriceText.text = NumberFormatting.FormatKept(orderResult._orderPrice, EARNED_PREFIX);
            _orderPriceText.color = _correctResultColor;
        }
        else
        {
            _orderPriceText.text = NOTHING_EARNED;
            _orderPriceText.color = _incorrectResultColor;
        }
    }

    /// <summary>Empties both labels.</summary>
    public void ResetOrderBill()
    {
        if (_orderNameText is not null) _orderNameText.text = "";
        if (_orderPriceText is not null) _orderPriceText.text = "";
        if (_dishNameText is not null) _dishNameText.text = "";
    }
}
