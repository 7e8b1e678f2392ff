/*
 * Drives the opening panel, then the first station's padlock and unlock button, with taps that fit
 * between two frames. Each step needs the one before it: the padlock is awaited only once the
 * restaurant is open, and UNLOCK is tapped after its panel shows.
 */
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>Taps whose press and release arrive between the same two frames (touchpad taps) on the real screens.</summary>
public class InstantTapTests
{
    private static void InstantTap(GameSession game, Component target)
    {
        var at = ((RectTransform)target.transform).GetScreenRect().Center;
        // Both events are queued with no frame run between them, unlike GameSession.Tap, which
        // holds the press for a frame. Input that only sampled the pointer's state once a frame
        // would miss this tap.
        game.Host.Input.Press(at);
        game.Host.Input.Release(at);
        game.Test.RunSeconds(0.5f);
    }

    [Fact]
    public void Instant_taps_open_the_restaurant_and_unlock_the_first_station()
    {
        using var game = GameSession.Boot();
        game.RunUntilScene(BuildList.TutorialScene);
        var restaurant = game.Find<Restaurant>();
        var panel = game.Scene.Find("Opening Screen/Opening Panel")!;

        InstantTap(game, panel.GetComponentInChildren<Button>()!);
        Assert.True(restaurant.restaurantOpen, "the instant tap on the open button was lost");
        Assert.False(panel.activeInHierarchy);

        var first = game.Find<StationsManager>().StandardStations[0];
        var ui = first.GetComponent<StationUI>()!;
        // The padlock is not there at once, so the test polls for it before tapping.
        Assert.True(game.Test.RunUntil(() => ui._unlockPanelButtonGO!.activeInHierarchy, 60f), "the first station's unlock was never offered");
        InstantTap(game, ui._unlockPanelButtonGO!.GetComponent<Button>()!);
        Assert.True(ui.UnlockPanelShown, "the instant tap on the padlock was lost");
        InstantTap(game, ui._unlockButton!);
        Assert.False(first.StationLocked, "the instant tap on UNLOCK was lost");
        game.AssertNoUnexpectedWarnings();
    }
}
