namespace BistroBloom.Game.Upgrades;

public partial class StoredKitchenUprades
{
    /// <summary>
    /// Nothing bought yet: a copy of every entry's upgrade, in shop order. Copies, so that later edits of the asset
    /// do not leak into the saved list. Entries without upgrade data are left out.
    /// </summary>
    public StoredKitchenUprades(List<KitchenUpgrade> kitchenUpgrades)
    {
        kitchenUpgrades ??= new List<KitchenUpgrade>();
        this.kitchenUpgrades = new List<UpgradeData>(kitchenUpgrades.Count);
        foreach (var upgrade in kitchenUpgrades)
        {
            var data = upgrade?._upgradeData;
            if (data is null) continue;
            this.kitchenUpgrades.Add(new UpgradeData(data._upgradeName, data._upgradeBrief, data._upgradeMultiplier, data._upgradeCost));
        }
    }
}
