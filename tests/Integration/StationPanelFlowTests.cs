using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The station panels of the real restaurants as a player meets them: which show when, and what they answer to.</summary>
public class StationPanelFlowTests
{
    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    public void Before_the_first_station_is_bought_only_its_panel_shows_at_the_first_order_on_every_start(int buildIndex, string scene)
    {
        var disk = new MemorySettingsBackend();
        for (int start = 1; start <= 2; start++)
        {
            using var game = GameSession.Boot(start == 1 ? buildIndex : null, open: true, settings: disk);
            game.RunUntilScene(scene, settleSeconds: 0.2f);
            var food = game.Find<StationsManager>().StandardStations.ToList();
            Assert.All(food, s => Assert.True(s.StationLocked));
            Assert.True(food.TrueForAll(s => !s._stationCanvasGO!.activeInHierarchy),
                $"start {start}: panels shown before anyone ordered: {Shown(food)}");

            var guests = game.FindAll<PassiveCustomer>();
            Assert.True(game.Test.RunUntil(() => guests.Exists(c => c.OrderDetails is not null), 60f), "no guest ordered within a minute");
            game.Test.RunFrames(2);
            Assert.Equal(food[0].name, Shown(food));
            game.Host.Quit();
        }

        // Once the first station is bought every station offers itself, at once and from then on.
        using (var game = GameSession.Boot(settings: disk))
        {
            game.RunUntilScene(scene, settleSeconds: 0.2f);
            var food = game.Find<StationsManager>().StandardStations.ToList();
            game.Channels.AddCoinsEvent.Raise(food[0].UnlockCost);
            food[0].UnlockStation();
            game.Test.RunFrames(1);
            Assert.Equal(food.Count, food.Count(s => s._stationCanvasGO!.activeInHierarchy));
            game.Host.Quit();
        }
        using var again = GameSession.Boot(settings: disk);
        again.RunUntilScene(scene, settleSeconds: 0.2f);
        var stations = again.Find<StationsManager>().StandardStations;
        Assert.All(stations, s => Assert.True(s._stationCanvasGO!.activeInHierarchy, $"'{s.name}' offers no panel"));
    }

    private static string Shown(List<StationHandler> stations) =>
        string.Join(", ", stations.FindAll(s => s._stationCanvasGO!.activeInHierarchy).ConvertAll(s => s.name));
}
