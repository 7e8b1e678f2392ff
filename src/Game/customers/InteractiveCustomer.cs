namespace BistroBloom.Game.Customers;

/// <summary>
/// An arcade-phase customer: it tells its order at the desk (the talking face) and waits there while the player
/// notes it on the order-taking menu; the delivery is judged at the delivery counter, so it pays nothing itself.
/// </summary>
public class InteractiveCustomer : CustomerController
{
    public override void GiveOrder() => _customerAnimator?.AnimateFace();
}
