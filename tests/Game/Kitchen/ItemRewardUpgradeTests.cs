using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Upgrades;
using BistroBloom.Tests.Integration;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

/// <summary>The kitchen's item reward cards of the real shop: what they raise, and that it lasts.</summary>
public class ItemRewardUpgradeTests
{
    [Fact]
    public void Juicy_patties_raise_both_patties_by_half_and_it_lasts_across_a_restart_until_renovation()
    {
        var disk = new MemorySettingsBackend();
        float raw, cooked;
        using (var first = GameSession.Boot(BuildList.CafeIndex, open: true, settings: disk))
        {
            first.RunUntilScene(BuildList.CafeScene);
            first.Channels.AddCoinsEvent.Raise(10_000f);
            var shop = first.Find<KitchenUpgradesManager>();
            var card = shop.KitchenUpgradeUIs.First(c => c._kitchenUpgrade!.UpgradeName == "Juicy patties");
            first.Test.RunFrames(2);
            Assert.False(card.Offered, "the kitchen's card is on sale before the kitchen is bought");

            first.Find<KitchenUnlockManager>().UnlockKitchen();
            first.Test.RunFrames(2);
            var food = first.Catalogue.Food;
            raw = food.RawPatty.rewardCost;
            cooked = food.CookedPatty.rewardCost;
            float bun = food.Bun.rewardCost;
            // The kitchen's items pay the restaurant's price: the item's own times the kitchen's scale.
            Assert.Equal(2f * Balance.KitchenRewardScale, bun);
            first.BuyKitchenUpgrade("Juicy patties");
            first.Test.RunFrames(2);
            Assert.Equal(raw * 1.5f, food.RawPatty.rewardCost, 3);
            Assert.Equal(cooked * 1.5f, food.CookedPatty.rewardCost, 3);
            Assert.Equal(bun, food.Bun.rewardCost);
            first.Host.Quit();
        }

        // A new run starts from the assets' own rewards; the stored upgrade is applied again, once.
        using var second = GameSession.Boot(settings: disk);
        second.RunUntilScene(BuildList.CafeScene, settleSeconds: 0.2f);
        var again = second.Catalogue.Food;
        Assert.Equal(cooked * 1.5f, again.CookedPatty.rewardCost, 3);
        Assert.Equal(raw * 1.5f, again.RawPatty.rewardCost, 3);
        second.Channels.RenovateEvent.Raise();
        Assert.Equal(cooked, again.CookedPatty.rewardCost, 3);
        second.AssertNoUnexpectedWarnings();
    }
}
