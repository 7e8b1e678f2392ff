using System.Numerics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Presentation;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The kitchen view of a round on the real content: its camera while the chef walks in, starts and stops, and what of the lobby it shows.</summary>
public class KitchenCameraTests
{
    [Fact]
    public void The_round_hides_the_lobby_s_floating_station_buttons_badges_and_crate_bubbles()
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(BuildList.CafeIndex, BuildList.CafeScene, disk);
        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(BuildList.CafeScene);
        var stations = game.PanelStations();
        game.Channels.AddCoinsEvent.Raise(100_000f);
        var tables = stations.First(s => s._isTable);
        tables.UpgradeStation();
        game.Test.RunFrames(2);
        var floating = stations.Select(s => s.GetComponent<StationUI>()!._floatingButtonsGO!).ToList();
        var bubbles = tables.UnlockedUnitsList.Select(u => u.GetComponent<Unit>()!._unlockUnitButtonGO!).ToList();
        Assert.Contains(floating, f => f.activeInHierarchy);
        Assert.Contains(bubbles, b => b.activeInHierarchy);

        ArcadeKitchenTests.NoteEveryOrder(game);
        Assert.True(game.Test.RunUntil(() => game.Find<PlayerController>().CanMove, 20f), "the chef was not sent into the kitchen");
        Assert.Equal(GamePhase.ARCADE_PHASE, LevelManager._gamePhase);
        Assert.DoesNotContain(floating, f => f.activeInHierarchy);
        Assert.DoesNotContain(bubbles, b => b.activeInHierarchy);
        Assert.DoesNotContain(game.FindAll<Unit>(), u => u._unlockUnitButtonGO is { activeInHierarchy: true });
    }

    [Fact]
    public void The_kitchen_view_moves_one_way_as_the_chef_walks_in_and_keeps_its_distance_as_he_starts_and_stops()
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(BuildList.CafeIndex, BuildList.CafeScene, disk);
        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(BuildList.CafeScene);
        ArcadeKitchenTests.NoteEveryOrder(game);
        var chef = game.Find<PlayerController>();
        var camera = game.Find<FollowCamera>().transform;

        // From the desk into the kitchen the camera only ever moves towards the kitchen: it does not jump back to
        // the chef on his way and slide forward again when he arrives.
        float lastZ = camera.position.Z;
        bool arrived = game.Test.RunUntil(() =>
        {
            Assert.True(camera.position.Z >= lastZ - 1e-3f, $"the camera moved back from z {lastZ} to {camera.position.Z}");
            lastZ = camera.position.Z;
            return chef.CanMove;
        }, 20f);
        Assert.True(arrived, "the chef was not sent into the kitchen");
        game.Test.RunSeconds(2f);
        var offset = camera.position - chef.transform.position;

        // Walking (every way) and standing still: the camera keeps the same place relative to the chef.
        var ways = new[] { new Vector2(1, 0), Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(-1, -1), Vector2.Zero };
        foreach (var way in ways)
        {
            game.Host.Input.KeyAxis = way == Vector2.Zero ? way : Vector2.Normalize(way);
            for (int i = 0; i < 30; i++)
            {
                game.Test.RunFrames(1);
                var now = camera.position - chef.transform.position;
                Assert.True(Vector3.Distance(now, offset) < 0.05f, $"walking {way}: the camera stood at {now} from the chef instead of {offset}");
            }
        }
        game.Host.Input.KeyAxis = Vector2.Zero;
        game.AssertNoUnexpectedWarnings();
    }
}
