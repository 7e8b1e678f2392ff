using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Presentation;

/// <summary>What a <see cref="ChangeUIActiveStateOnTouch"/> region does to a card that slides into it.</summary>
public enum ActiveStatus
{
    Active = 0,
    Deactive = 1,
}

/// <summary>
/// A card of a sliding list that a touch region highlights or dims: the order panel's cards. The card's object
/// carries a trigger volume so the region can see it.
/// </summary>
public interface IOrderCard
{
    void Activate();
    void Deactivate();
}

/// <summary>
/// A region of a sliding 2D list (a trigger volume on this object): when a card's volume enters it, the card is
/// activated or deactivated by <see cref="resultingActiveState"/>. Volumes of anything but a card are ignored.
/// </summary>
public class ChangeUIActiveStateOnTouch : Component
{
    public ActiveStatus resultingActiveState;

    protected override void OnTriggerEnter(Collider other)
    {
        var card = other.gameObject.GetComponent<IOrderCard>();
        if (card is null) return;
        if (resultingActiveState == ActiveStatus.Active) card.Activate();
        else card.Deactivate();
    }
}
