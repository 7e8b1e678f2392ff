using BistroBloom.Game.Core;

namespace BistroBloom.Game.Upgrades;

/// <summary>
/// The kitchen upgrades not yet bought, stored under the upgrades asset's name. Behaviour (building it from the
/// shop's entries) lives in other parts of this class.
/// </summary>
[Serializable]
public partial class StoredKitchenUprades : IStoredRecord
{
    public List<UpgradeData> kitchenUpgrades = new();

    public StoredKitchenUprades() { }
}
