using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Presentation;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The real lobby on windows of other shapes than the phone's, and on a window resized while the game runs.</summary>
public class WindowShapeTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(1080, 2340)]
    [InlineData(900, 900)]
    public void The_HUD_keeps_its_proportions_to_the_picture_and_stays_on_the_screen(int width, int height)
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var screen = new Vector2(width, height);
        game.Host.Input.ScreenSize = screen;
        game.Test.RunFrames(2);

        // The whole 540 x 960 layout fits: the scale is the smaller of the two, so the coin bar takes the same share
        // of the picture's height on a wide window as on the phone, not more.
        float scale = MathF.Min(width / 540f, height / 960f);
        var coins = ((RectTransform)game.Scene.Find("HUD/Coins")!.transform).GetScreenRect();
        Assert.Equal(54f * scale, coins.Height, 1);
        Assert.Equal((18f + 54f) * scale, coins.YMax, 1);
        foreach (var name in new[] { "Kitchen Upgrades/Upgrades Screen/Upgrades Button", "Arcade Start/Take Orders Button" })
        {
            var go = game.Scene.Find(name);
            Assert.True(go is not null, $"no {name}");
            var r = ((RectTransform)go!.transform).GetScreenRect();
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} at {r} runs off a {width}x{height} screen");
        }

        // The lobby's view: at least the framed width on a tall screen, the framed height on a wide one.
        var camera = game.Find<FollowCamera>().GetComponent<Camera>()!;
        Assert.True(camera.orthographic);
        float framed = 5.6f * 960f / 540f;
        Assert.Equal(MathF.Max(framed, 5.6f * height / width), camera.orthographicSize, 2);
    }

    [Fact]
    public void A_resized_window_gets_the_lobby_view_of_its_new_shape()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var camera = game.Find<FollowCamera>().GetComponent<Camera>()!;
        float portrait = camera.orthographicSize;
        game.Host.Input.ScreenSize = new Vector2(1080, 2340);
        game.Test.RunFrames(2);
        Assert.Equal(5.6f * 2340f / 1080f, camera.orthographicSize, 2);
        game.Host.Input.ScreenSize = new Vector2(540, 960);
        game.Test.RunFrames(2);
        Assert.Equal(portrait, camera.orthographicSize, 3);
    }
}
