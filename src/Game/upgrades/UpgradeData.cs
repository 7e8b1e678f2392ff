namespace BistroBloom.Game.Upgrades;

/// <summary>
/// The identity and numbers of one kitchen upgrade. Two are equal when they have the same run-time type and the
/// same four values (strings by value, floats by value with NaN equal to NaN); stored lists find and remove
/// upgrades by this equality.
/// </summary>
[Serializable]
public partial class UpgradeData : IEquatable<UpgradeData>
{
    public string _upgradeName = "";
    public string _upgradeBrief = "";
    public float _upgradeMultiplier;
    public float _upgradeCost;

    public UpgradeData() { }

    public UpgradeData(string upgradeName, string upgradeBrief, float upgradeMultiplier, float upgradeCost)
    {
        _upgradeName = upgradeName;
        _upgradeBrief = upgradeBrief;
        _upgradeMultiplier = upgradeMultiplier;
        _upgradeCost = upgradeCost;
    }

    public bool Equals(UpgradeData? other) =>
        other is not null
        && other.GetType() == GetType()
        && string.Equals(_upgradeName, other._upgradeName, StringComparison.Ordinal)
        && string.Equals(_upgradeBrief, other._upgradeBrief, StringComparison.Ordinal)
        && _upgradeMultiplier.Equals(other._upgradeMultiplier)
        && _upgradeCost.Equals(other._upgradeCost);

    public override bool Equals(object? obj) => Equals(obj as UpgradeData);

    // Derived from the same values as Equals, so equal upgrades also meet in hashed collections.
    // float.GetHashCode already agrees with float.Equals for NaN and for 0 / -0.
    public override int GetHashCode() =>
        HashCode.Combine(
            _upgradeName is null ? 0 : StringComparer.Ordinal.GetHashCode(_upgradeName),
            _upgradeBrief is null ? 0 : StringComparer.Ordinal.GetHashCode(_upgradeBrief),
            _upgradeMultiplier,
            _upgradeCost);
}
