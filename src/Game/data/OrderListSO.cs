/*
 * Holds orders as one shared asset; the game settings' test batch picks from it.
 */
using BistroBloom.Engine.Assets;

namespace BistroBloom.Game.Data;

/// <summary>A list of orders.</summary>
[AssetMenu("New Order List SO", "Game SOs/ New Order List SO")]
public class OrderListSO : DataAsset
{
    public List<OrderSO> _orderSOs = new();
}
