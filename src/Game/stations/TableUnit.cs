using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Stations;

/// <summary>
/// One table of a table station. It announces itself on <see cref="FreeTableUnitEvent"/> whenever it starts
/// working or is free again, so that the order counter can seat the next customer there.
/// </summary>
public class TableUnit : Unit
{
    /// <summary>Where an employee stands to hand food to the table.</summary>
    [SerializeField] internal Transform? _deliveryPoint;

    public ObjectEvent? FreeTableUnitEvent;

    public override void UnlockUnit()
    {
        base.UnlockUnit();
        FreeTableUnitEvent?.Raise(this);
    }

    public override void UnlockStationUnit()
    {
        base.UnlockStationUnit();
        FreeTableUnitEvent?.Raise(this);
    }

    public override void ResetUnit()
    {
        base.ResetUnit();
        FreeTableUnitEvent?.Raise(this);
    }

    /// <summary>The delivery point (the table itself when the scene sets none).</summary>
    public Transform GetDeliveryPoint() => _deliveryPoint ?? transform;
}
