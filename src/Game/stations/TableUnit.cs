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
        // A table freed while a guest sat at it: that guest has left.
        if (_state == UnitState.OCCUPIED) Traffic()?.GuestLeft();
        base.ResetUnit();
        FreeTableUnitEvent?.Raise(this);
    }

    private TableTraffic? _traffic;
    private bool _trafficLooked;

    // The counter of the station that spawned this table, if it keeps one (the terrace's tables do not).
    private TableTraffic? Traffic()
    {
        if (_trafficLooked) return _traffic;
        if (_station is null) return null;
        _trafficLooked = true;
        return _traffic = _station.GetComponent<TableTraffic>();
    }

    /// <summary>The delivery point (the table itself when the scene sets none).</summary>
    public Transform GetDeliveryPoint() => _deliveryPoint ?? transform;
}
