using BistroBloom.Engine.Assets;
using BistroBloom.Game.Data;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Upgrades;

/// <summary>
/// Scene data of the shop: the station one kitchen upgrade acts on. The upgrade's card is offered only while the
/// upgrade can act there: once the station is unlocked (a reward or speed upgrade bought for a locked station would
/// be lost when the unlock sets the station's reward) and, for an upgrade that adds units (tables), while the station
/// can still gain that many. An upgrade of the kitchen's ingredients waits, besides, until a recipe the kitchen can
/// make holds one of them: a topping nobody can order yet would pay nothing more.
/// </summary>
[Serializable]
public class KitchenUpgradeTarget
{
    /// <summary>The shop entry (of the restaurant's <see cref="KitchenUpgradesSO"/>) this applies to.</summary>
    public KitchenUpgrade? _upgrade;

    [SerializeField] internal StationHandler? _station;

    /// <summary>How many units the upgrade adds to the station; 0 for an upgrade of the station's stats.</summary>
    [SerializeField] internal int _unitsAdded;

    /// <summary>The kitchen's ingredients the upgrade acts on; none for an upgrade of a station.</summary>
    [SerializeField] internal List<ItemSO> _ingredients = new();

    /// <summary>Knows which ingredients the kitchen has unlocked (needed with <see cref="_ingredients"/>).</summary>
    [SerializeField] internal OrderGeneration? _orders;

    public KitchenUpgradeTarget() { }

    public KitchenUpgradeTarget(KitchenUpgrade upgrade, StationHandler station, int unitsAdded = 0)
    {
        _upgrade = upgrade;
        _station = station;
        _unitsAdded = unitsAdded;
    }

    /// <summary>An upgrade of the kitchen's <paramref name="ingredients"/>, which waits for the kitchen at <paramref name="station"/> and for a recipe with one of them.</summary>
    public KitchenUpgradeTarget(KitchenUpgrade upgrade, StationHandler station, OrderGeneration orders, params ItemSO[] ingredients)
    {
        _upgrade = upgrade;
        _station = station;
        _orders = orders;
        _ingredients.AddRange(ingredients);
    }

    /// <summary>True while the upgrade would change something at its station.</summary>
    public bool CanActNow =>
        (_station is null || _station.IsDestroyed
         || (!_station.StationLocked && (_unitsAdded <= 0 || _station.UnitsStillToGain >= _unitsAdded)))
        && ServesAnIngredient();

    private bool ServesAnIngredient() =>
        _ingredients.Count == 0 || _orders is null || _orders.IsDestroyed || _orders.CanServeAnyOf(_ingredients);
}
