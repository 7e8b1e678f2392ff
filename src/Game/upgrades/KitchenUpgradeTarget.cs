using BistroBloom.Engine.Assets;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Upgrades;

/// <summary>
/// Scene data of the shop: the station one kitchen upgrade acts on. The upgrade's card is offered only while the
/// upgrade can act there: once the station is unlocked (a reward or speed upgrade bought for a locked station would
/// be lost when the unlock sets the station's reward) and, for an upgrade that adds units (tables), while the station
/// can still gain that many.
/// </summary>
[Serializable]
public class KitchenUpgradeTarget
{
    /// <summary>The shop entry (of the restaurant's <see cref="KitchenUpgradesSO"/>) this applies to.</summary>
    public KitchenUpgrade? _upgrade;

    [SerializeField] internal StationHandler? _station;

    /// <summary>How many units the upgrade adds to the station; 0 for an upgrade of the station's stats.</summary>
    [SerializeField] internal int _unitsAdded;

    public KitchenUpgradeTarget() { }

    public KitchenUpgradeTarget(KitchenUpgrade upgrade, StationHandler station, int unitsAdded = 0)
    {
        _upgrade = upgrade;
        _station = station;
        _unitsAdded = unitsAdded;
    }

    /// <summary>True while the upgrade would change something at its station.</summary>
    public bool CanActNow =>
        _station is null || _station.IsDestroyed
        || (!_station.StationLocked && (_unitsAdded <= 0 || _station.UnitsStillToGain >= _unitsAdded));
}
