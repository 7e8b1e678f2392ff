using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The kitchen upgrade shop of the real restaurants: what each card does, and that what it did lasts.</summary>
public class KitchenUpgradeShopFlowTests
{
    [Fact]
    public void Quick_feet_speeds_up_every_waiter_hired_before_or_after_and_lasts_across_a_restart()
    {
        var disk = new MemorySettingsBackend();
        float fast;
        using (var first = GameSession.Boot(BuildList.CafeIndex, open: true, settings: disk))
        {
            first.RunUntilScene(BuildList.CafeScene);
            first.Channels.AddCoinsEvent.Raise(10_000f);
            var staff = first.Find<EmployeeManagement>();
            float slow = Speed(staff.Employees[0]);
            Assert.Equal(Balance.EmployeeSpeed, slow, 3);

            first.BuyKitchenUpgrade("Quick feet");
            first.Test.RunSeconds(0.5f);
            fast = Speed(staff.Employees[0]);
            Assert.True(fast > slow, $"quick feet left the waiter at {fast}");

            first.BuyKitchenUpgrade("Second waiter");
            first.Test.RunSeconds(0.5f);
            Assert.Equal(2, staff.Employees.Count);
            Assert.Equal(fast, Speed(staff.Employees[1]), 3);
            first.Host.Quit();
        }

        using var second = GameSession.Boot(settings: disk);
        second.RunUntilScene(BuildList.CafeScene, settleSeconds: 0.2f);
        var restored = second.Find<EmployeeManagement>().Employees;
        Assert.Equal(2, restored.Count);
        Assert.All(restored, e => Assert.Equal(fast, Speed(e), 3));
        var card = second.Find<KitchenUpgradesManager>().KitchenUpgradeUIs.First(c => c._kitchenUpgrade!.UpgradeName == "Quick feet");
        Assert.False(card.gameObject.activeSelf, "the bought card is offered again");
        second.AssertNoUnexpectedWarnings();
    }

    // The walk speed the waiter is given and the one its navigation agent walks at.
    private static float Speed(Employee e)
    {
        var movement = e.GetComponent<EmployeeMovement>()!;
        var agent = e.GetComponent<BistroBloom.Game.Kitchen.NavmeshAgentManager>()!.Agent!;
        Assert.Equal(movement.WalkSpeed, agent.speed, 3);
        return movement.WalkSpeed;
    }
}
