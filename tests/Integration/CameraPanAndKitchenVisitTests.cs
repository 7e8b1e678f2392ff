using System.Numerics;
using BistroBloom.Game.Content;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The lobby camera's drag-to-pan and the chef's steering in the kitchen during a round, with the pointer as a finger.</summary>
public class CameraPanAndKitchenVisitTests
{
    // A slow drag up the screen, one step a frame, held at the end for a while.
    private static void Drag(GameSession game, Vector2 from, Vector2 by, int frames, Action? everyFrame = null)
    {
        game.Host.Input.Feed(from, true);
        game.Test.RunFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            game.Host.Input.Feed(from + by * MathF.Min(1f, i / (frames * 0.5f)), true);
            game.Test.RunFrames(1);
            everyFrame?.Invoke();
        }
        game.Host.Input.Feed(from + by, false);
        game.Test.RunFrames(1);
    }

    [Fact]
    public void A_drag_on_the_lobby_pans_the_camera_but_not_a_drag_on_the_open_upgrade_shop()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var camera = game.Find<PanCamera>().transform;

        float z = camera.position.Z;
        Drag(game, game.FreeScreenPoint(), new Vector2(0, 250), 60);
        Assert.True(MathF.Abs(camera.position.Z - z) > 0.5f, $"a drag on the lobby did not pan (z {z} -> {camera.position.Z})");

        game.Find<StationsManager>().StandardStations[0].UnlockStation();
        game.Test.RunFrames(2);
        game.Tap(game.Scene.Find("Kitchen Upgrades/Upgrades Screen/Upgrades Button")!);
        game.Test.RunFrames(2);
        var shop = game.Find<KitchenUpgradesManager>();
        Assert.True(shop.ShopOpen);
        z = camera.position.Z;
        Drag(game, new Vector2(40, 500), new Vector2(0, -250), 60);
        Assert.Equal(z, camera.position.Z);
        game.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void In_the_kitchen_the_pad_steers_the_chef_without_panning_the_lobby_camera_and_the_doorway_keeps_him_in()
    {
        var disk = new BistroBloom.Engine.Settings.MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(BuildList.CafeIndex, BuildList.CafeScene, disk);
        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(BuildList.CafeScene);
        // The round is how the chef gets into the kitchen: every order noted, he is sent in.
        ArcadeKitchenTests.NoteEveryOrder(game);
        var chef = game.Find<PlayerController>();
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef never reached the kitchen");
        game.Test.RunSeconds(2f);
        var camera = game.Find<PanCamera>().transform;
        Assert.True(camera.position.Z > 0f, $"the camera is not over the kitchen (z {camera.position.Z})");

        // Down the screen is toward the dining room: the chef walks to the doorway and stays in the kitchen.
        float lowestCamera = float.MaxValue, lowestChef = float.MaxValue;
        Drag(game, new Vector2(270, 500), new Vector2(0, 200), 360, () =>
        {
            lowestCamera = MathF.Min(lowestCamera, camera.position.Z);
            lowestChef = MathF.Min(lowestChef, chef.transform.position.Z);
        });
        Assert.True(lowestChef < Layout.KitchenCenter.Z - 1f, $"the pad did not move the chef (lowest z {lowestChef})");
        Assert.True(lowestChef > Layout.KitchenWallZ, $"the chef walked out of the kitchen to z {lowestChef}");
        Assert.True(lowestCamera > 0f, $"the camera left the kitchen for z {lowestCamera}");
        game.AssertNoUnexpectedWarnings();
    }
}
