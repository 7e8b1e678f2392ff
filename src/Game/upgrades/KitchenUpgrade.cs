using BistroBloom.Engine.Rendering;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Upgrades;

/// <summary>
/// One card of the kitchen upgrade shop: what it is called and costs, its icon, and the channel raised with its
/// multiplier when it is bought. What the upgrade does is whatever the scene binds that channel to.
/// </summary>
[Serializable]
public class KitchenUpgrade
{
    public UpgradeData? _upgradeData;
    public Sprite? _upgradeIcon;
    public FloatEvent? _upgradeEvent;

    // An entry without data reads as a nameless upgrade that costs nothing; the shop never shows it.
    public string UpgradeName => _upgradeData?._upgradeName ?? "";
    public string UpgradeBrief => _upgradeData?._upgradeBrief ?? "";
    public float UpgradeMultiplier => _upgradeData?._upgradeMultiplier ?? 0f;
    public float UpgradeCost => _upgradeData?._upgradeCost ?? 0f;
}

/// <summary>What a kitchen upgrade acts on. Shop vocabulary only: nothing stored or run depends on it.</summary>
public enum KitchenUpgradeType
{
    EMPLOYEE = 0,
    STATION = 1,
    TABLE = 2,
}

/// <summary>What a kitchen upgrade does. Shop vocabulary only: nothing stored or run depends on it.</summary>
public enum UpgradeAction
{
    HIRE = 0,
    SPEED = 1,
    TIME = 2,
    REWARD = 3,
    UNLOCK = 4,
}
