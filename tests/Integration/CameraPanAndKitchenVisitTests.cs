using System.Numerics;
using BistroBloom.Engine.Rendering;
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

    // The floor point under a screen point, as the lobby camera sees it now.
    private static Vector3 FloorUnder(GameSession game, Vector2 screen)
    {
        var ray = game.Find<Camera>().ScreenPointToRay(screen);
        return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
    }

    [Fact]
    public void The_lobby_moves_with_the_finger_to_the_ends_of_its_pan_and_presses_on_buttons_and_panels_do_not_pan_it()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var camera = game.Find<PanCamera>().transform;
        var surface = game.Find<CameraTouchInputUI>();
        Assert.True(surface._inputImage!.enabled);

        // The floor grabbed stays under the finger, and the camera stays where the finger left it.
        var from = game.FreeScreenPoint();
        var to = from + new Vector2(0, 120);
        var grabbed = FloorUnder(game, from);
        float z = camera.position.Z;
        Drag(game, from, to - from, 60);
        Assert.True(MathF.Abs(camera.position.Z - z) > 2f, $"a drag on the lobby did not pan (z {z} -> {camera.position.Z})");
        Assert.Equal(grabbed.Z, FloorUnder(game, to).Z, 2);
        z = camera.position.Z;
        game.Test.RunSeconds(1f);
        Assert.Equal(z, camera.position.Z);

        // Far drags stop at the ends of the pan.
        Drag(game, new Vector2(270, 300), new Vector2(0, 600), 60);
        Assert.Equal(Layout.CameraPanMaxZ, camera.position.Z);
        Drag(game, new Vector2(270, 900), new Vector2(0, -700), 60);
        Assert.Equal(Layout.CameraPanMinZ, camera.position.Z);

        // Presses that begin on a button (the shop's, on the screen; a station's, floating in the world) are theirs.
        var stations = game.Find<StationsManager>();
        var station = stations.StandardStations[0].GetComponent<StationUI>()!;
        stations.StandardStations[0].UnlockStation();
        game.Test.RunFrames(2);
        var shopButton = game.Scene.Find("Kitchen Upgrades/Upgrades Screen/Upgrades Button")!;
        Assert.True(station._upgradePanelButtonGO!.activeInHierarchy, "the first station shows no arrow button");
        z = camera.position.Z;
        foreach (var button in new[] { shopButton, station._upgradePanelButtonGO })
        {
            var at = GameSession.ScreenCentreOf(button);
            Assert.Same(button, BistroBloom.Engine.UI.UiEventSystem.FindHandler<BistroBloom.Engine.UI.IPointerClickHandler>(game.Host.UI.Raycast(at).gameObject));
            Drag(game, at, new Vector2(0, 250), 60);
            Assert.Equal(z, camera.position.Z);
        }

        // Nor does a drag on the open upgrade shop's sheet.
        game.Tap(shopButton);
        game.Test.RunFrames(2);
        var shop = game.Find<KitchenUpgradesManager>();
        Assert.True(shop.ShopOpen);
        Drag(game, new Vector2(40, 500), new Vector2(0, 250), 60);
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
        var view = camera.GetComponent<BistroBloom.Engine.Rendering.Camera>()!;
        Assert.True(KitchenCameraTests.LooksIntoTheKitchen(view), $"the camera at {camera.position} does not look into the kitchen");
        float cameraZ = camera.position.Z;
        Assert.False(game.Find<CameraTouchInputUI>()._inputImage!.enabled, "the lobby's drag surface still takes drags in the round");

        // Down the screen is toward the dining room: the chef walks to the doorway and stays in the kitchen.
        float lowestCamera = float.MaxValue, lowestChef = float.MaxValue;
        Drag(game, new Vector2(270, 500), new Vector2(0, 200), 360, () =>
        {
            lowestCamera = MathF.Min(lowestCamera, camera.position.Z);
            lowestChef = MathF.Min(lowestChef, chef.transform.position.Z);
        });
        Assert.True(lowestChef < Layout.KitchenCenter.Z - 1f, $"the pad did not move the chef (lowest z {lowestChef})");
        Assert.True(lowestChef > Layout.KitchenWallZ, $"the chef walked out of the kitchen to z {lowestChef}");
        Assert.True(lowestCamera > cameraZ - 0.01f && KitchenCameraTests.LooksIntoTheKitchen(view), $"the camera left the kitchen's view for z {lowestCamera}");
        game.AssertNoUnexpectedWarnings();
    }
}
