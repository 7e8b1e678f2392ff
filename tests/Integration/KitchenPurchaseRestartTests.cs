using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>A game that stops in the moment after the kitchen was bought still offers its rounds at the next start.</summary>
public class KitchenPurchaseRestartTests
{
    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    public void A_restart_right_after_the_kitchen_purchase_still_offers_TAKE_ORDERS(int buildIndex, string scene)
    {
        var disk = new MemorySettingsBackend();
        using (var first = GameSession.Boot(buildIndex, open: true, settings: disk))
        {
            first.RunUntilScene(scene);
            first.Channels.AddCoinsEvent.Raise(Balance.KitchenUnlockCost * 20f);
            first.Test.RunFrames(2);
            first.Find<KitchenUnlockManager>().UnlockKitchen();
            // Quit before the first restaurant's round is offered (a few seconds after the purchase).
            first.Test.RunSeconds(0.5f);
            first.Host.Quit();
        }

        using var again = GameSession.Boot(settings: disk);
        again.RunUntilScene(scene);
        var start = again.Find<ArcadeStartUI>();
        Assert.True(again.Test.RunUntil(() => start.OrderTakingEnabled && start._startButtonGO!.activeInHierarchy, 10f),
            "the kitchen is bought but TAKE ORDERS never comes back");
        again.AssertNoUnexpectedWarnings();
    }
}
