using BistroBloom.Engine.Assets;

namespace BistroBloom.Game.Upgrades;

/// <summary>
/// One restaurant's kitchen upgrade shop: its cards in display order, and the settings-store key under which the
/// upgrades not yet bought are kept. Each restaurant's asset needs a name of its own, or the restaurants share
/// (and overwrite) one stored list.
/// </summary>
[AssetMenu("New Kitchen Upgrades SO", "Game SOs/ New Kitchen Upgrades SO")]
public class KitchenUpgradesSO : DataAsset
{
    /// <summary>The settings-store key of the stored list of upgrades not yet bought.</summary>
    public string _name = "";

    /// <summary>The shop's cards, in display order.</summary>
    public List<KitchenUpgrade> _kitchenUpgrades = new();
}
