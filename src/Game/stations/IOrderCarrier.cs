namespace BistroBloom.Game.Stations;

/// <summary>
/// An actor that carries a collected order on to its table. A food unit calls it on the collecting employee's
/// scene object once the order's items are in the employee's hands.
/// </summary>
public interface IOrderCarrier
{
    /// <summary>The order is in hand: walk it to its table.</summary>
    void DeliverOrder();
}
