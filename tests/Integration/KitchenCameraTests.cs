using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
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
    public void The_round_hides_the_lobby_s_floating_station_buttons_badges_crate_bubbles_and_open_station_panels()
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
        // A station's panel left open when TAKE ORDERS is tapped.
        var open = stations.First(s => !s.StationLocked).GetComponent<StationUI>()!;
        open.EnableUpgradeMenu();
        game.Test.RunFrames(15);

        ArcadeKitchenTests.NoteEveryOrder(game);
        Assert.True(game.Test.RunUntil(() => game.Find<PlayerController>().CanMove, 20f), "the chef was not sent into the kitchen");
        Assert.Equal(GamePhase.ARCADE_PHASE, LevelManager._gamePhase);
        Assert.DoesNotContain(floating, f => f.activeInHierarchy);
        Assert.DoesNotContain(bubbles, b => b.activeInHierarchy);
        Assert.DoesNotContain(game.FindAll<Unit>(), u => u._unlockUnitButtonGO is { activeInHierarchy: true });
        Assert.False(open.UpgradePanelShown, "a station's panel stayed open over the round");
    }

    [Fact]
    public void The_kitchen_view_moves_one_way_as_the_chef_walks_in_then_shows_every_station_wherever_he_walks()
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(BuildList.CafeIndex, BuildList.CafeScene, disk);
        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(BuildList.CafeScene);
        ArcadeKitchenTests.NoteEveryOrder(game);
        var chef = game.Find<PlayerController>();
        var camera = game.Find<FollowCamera>().transform;
        var view = camera.GetComponent<Camera>()!;

        // From the desk into the kitchen the camera only ever moves towards the kitchen's view: it does not jump back
        // to the chef on his way and slide forward again when he arrives.
        float lastGap = Vector3.Distance(camera.position, Layout.KitchenCameraPosition);
        bool arrived = game.Test.RunUntil(() =>
        {
            float gap = Vector3.Distance(camera.position, Layout.KitchenCameraPosition);
            Assert.True(gap <= lastGap + 1e-3f, $"the camera moved away from the kitchen's view, to {camera.position}");
            lastGap = gap;
            return chef.CanMove;
        }, 20f);
        Assert.True(arrived, "the chef was not sent into the kitchen");
        game.Test.RunSeconds(2f);
        var still = camera.position;

        // Walking (every way, into every corner) and standing still: the camera stays where it is, and the pantry,
        // the stove, the hot plate, the plate stack, the trash can, the delivery counter and the chef stay on the
        // screen, under the order panel.
        var stations = new List<Transform>();
        foreach (var i in game.FindAll<Interactable>())
            if (i.transform.position.Z > Layout.KitchenWallZ && i.gameObject.activeInHierarchy) stations.Add(i.transform);
        Assert.True(stations.Count >= 8, $"only {stations.Count} stations in the kitchen");
        var ways = new[] { new Vector2(1, 0), Vector2.Zero, new Vector2(0, 1), new Vector2(-1, 0), new Vector2(-1, -1), Vector2.Zero, new Vector2(1, -1) };
        foreach (var way in ways)
        {
            game.Host.Input.KeyAxis = way == Vector2.Zero ? way : Vector2.Normalize(way);
            for (int i = 0; i < 90; i++)
            {
                game.Test.RunFrames(1);
                Assert.True(Vector3.Distance(camera.position, still) < 1e-3f, $"walking {way}: the camera moved from {still} to {camera.position}");
                AssertOnScreen(view, chef.transform.position + new Vector3(0, 1.9f, 0), "the chef's head");
                AssertOnScreen(view, chef.transform.position, "the chef's feet");
            }
            foreach (var s in stations) AssertOnScreen(view, s.position + new Vector3(0, 1f, 0), s.name);
        }
        game.Host.Input.KeyAxis = Vector2.Zero;
        game.AssertNoUnexpectedWarnings();
    }

    // Below the order panel (its card ends a quarter of the way down a 540x960 screen) and inside the screen.
    private static void AssertOnScreen(Camera view, Vector3 world, string what)
    {
        var p = view.WorldToScreenPoint(world);
        var size = view.ScreenSize;
        Assert.True(p.Z > 0 && p.X > 0 && p.X < size.X && p.Y > 0.24f * size.Y && p.Y < size.Y,
            $"{what} at {world} is drawn at {p}, off the kitchen's view");
    }

    /// <summary>The middle of the screen shows the kitchen's floor.</summary>
    internal static bool LooksIntoTheKitchen(Camera view)
    {
        var size = view.ScreenSize;
        var ray = view.ScreenPointToRay(new Vector2(size.X / 2, size.Y * 0.4f));
        if (ray.direction.Y >= 0f) return false;
        var floor = ray.GetPoint(-ray.origin.Y / ray.direction.Y);
        return floor.Z > Layout.KitchenWallZ && floor.Z < Layout.FloorMaxZ && MathF.Abs(floor.X) < Layout.FloorMaxX;
    }
}
