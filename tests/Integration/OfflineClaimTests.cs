using BistroBloom.Engine.Settings;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>Coins earned while the game was closed, collected on the real welcome-back panel.</summary>
public class OfflineClaimTests
{
    [Fact]
    public void Coins_collected_are_kept_when_the_game_quits_right_after_COLLECT()
    {
        var disk = new MemorySettingsBackend();
        using (var first = GameSession.Boot(BuildList.CafeIndex, open: true, settings: disk))
        {
            first.RunUntilScene(BuildList.CafeScene);
            first.Find<StationsManager>().StandardStations[0].UnlockStation();
            first.Test.RunFrames(2);
            first.Host.Quit();
        }

        float balance, earnings;
        using (var second = GameSession.Boot(settings: disk))
        {
            // Half an hour away.
            second.Test.Clock.Advance(TimeSpan.FromMinutes(30));
            second.RunUntilScene(BuildList.CafeScene, settleSeconds: 0.5f);
            var offline = second.Find<OfflineEarningsManager>();
            earnings = offline.TotalOfflineEarnings;
            Assert.True(earnings > 0f, "nothing was earned in half an hour away");
            Assert.True(offline._panel!.activeInHierarchy, "the welcome-back panel is not shown");
            balance = second.Coins;

            var collect = second.Scene.Find("Offline Earnings/Offline Earnings Screen/Offline Panel/Card/Collect")!;
            Assert.NotNull(collect.GetComponent<Button>());
            second.Tap(collect);
            // The coins fly and the label counts up for two seconds; the player quits before that ends.
            second.Test.RunSeconds(0.3f);
            Assert.Equal(balance + earnings, second.Coins, 3);
            // Meanwhile the card has closed and the restaurant can be seen and touched under the flying coins.
            Assert.True(offline._cardGO!.transform.localScale.X < 0.05f, "the welcome-back card stays up after COLLECT");
            second.Host.UI.UpdateLayout();
            var under = second.Host.UI.Raycast(new System.Numerics.Vector2(270, 480)).gameObject;
            Assert.True(under is null || !under.transform.IsChildOf(offline._panel.transform), $"a tap in the middle of the screen lands on '{under?.name}'");
            second.Host.Quit();
        }

        using var third = GameSession.Boot(settings: disk);
        third.Test.Clock.Advance(TimeSpan.FromMinutes(30));
        third.RunUntilScene(BuildList.CafeScene, settleSeconds: 0.1f);
        Assert.Equal(balance + earnings, third.Coins, 3);
        third.AssertNoUnexpectedWarnings();
    }
}
