/*
 * Checks that UpgradeData compares by value, which list removal and hash set lookup rely on. A
 * table of candidates runs against one fixed upgrade, and a separate test covers NaN and
 * collections.
 */
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Game.Core;

public class StoredRecordTests
{
    /// <summary>
    /// Carries the same four values as the fixed upgrade, so only its runtime type can make the two
    /// unequal.
    /// </summary>
    private sealed class SpecialUpgradeData : UpgradeData
    {
        public SpecialUpgradeData() : base("Hire", "One more", 1f, 500f) { }
    }

    /// <summary>
    /// Each unequal row departs in one respect only, so a failure points at the part being ignored.
    /// The hire row shows that case matters.
    /// </summary>
    public static TheoryData<UpgradeData?, bool> Others => new()
    {
        { new UpgradeData("Hire", "One more", 1f, 500f), true },
        { new UpgradeData("hire", "One more", 1f, 500f), false },
        { new UpgradeData("Hire", "One more!", 1f, 500f), false },
        { new UpgradeData("Hire", "One more", 2f, 500f), false },
        { new UpgradeData("Hire", "One more", 1f, 501f), false },
        { new SpecialUpgradeData(), false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Others))]
    public void UpgradeData_equals_another_of_its_type_with_the_same_four_values(UpgradeData? other, bool equal)
    {
        var upgrade = new UpgradeData("Hire", "One more", 1f, 500f);

        Assert.Equal(equal, upgrade.Equals(other));
        Assert.Equal(equal, upgrade.Equals((object?)other));
        // Equal objects must share a hash code, while unequal ones may collide, so only equal
        // pairs are checked.
        if (equal) Assert.Equal(upgrade.GetHashCode(), other!.GetHashCode());
    }

    [Fact]
    public void UpgradeData_counts_not_a_number_as_equal_and_a_list_removes_the_first_equal_entry()
    {
        // The == operator calls NaN unequal to itself, so a field comparison built on it would
        // fail here.
        Assert.Equal(new UpgradeData("a", "b", float.NaN, 1f), new UpgradeData("a", "b", float.NaN, 1f));

        var first = new UpgradeData("Twin", "Same", 1f, 10f);
        var second = new UpgradeData("Twin", "Same", 1f, 10f);
        var list = new List<UpgradeData> { new("Other", "", 1f, 1f), first, second };

        // Removing first moves second from index 2 to index 1.
        Assert.True(list.Remove(new UpgradeData("Twin", "Same", 1f, 10f)));
        Assert.Same(second, list[1]);
        Assert.Contains(new UpgradeData("Twin", "Same", 1f, 10f), new HashSet<UpgradeData> { second });
    }
}
