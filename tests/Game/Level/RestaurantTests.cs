/*
 * Covers the three ways a restaurant can start or change: closed on a first visit, opened by its
 * button, and already open because "RestaurantOpen" was stored as 1. Each test loads the cafe
 * through LevelTestScenes, runs one frame so the scene's start-up work is done, and then compares
 * object states with the recorded channel raises. Stored values are written before the load, so
 * they are in place when the scene starts.
 */
using BistroBloom.Game.Level;
using Xunit;
using static BistroBloom.Tests.Game.Level.LevelTestScenes;

namespace BistroBloom.Tests.Game.Level;

public class RestaurantTests
{
    /// <summary>
    /// The tests also read the panel while it is switched off, so the path lookup has to return
    /// inactive objects.
    /// </summary>
    private static GameObjectState Panel(LevelTestScenes f) => new(f.Active.Find("Opening Screen/Opening Panel")!.activeSelf);

    private readonly record struct GameObjectState(bool Active);

    [Fact]
    public void Closed_restaurant_shows_the_opening_screen_and_keeps_the_interior_hidden()
    {
        using var f = new LevelTestScenes();
        f.Settings.SetInt("BuildIndex", CafeIndex);
        f.Load(CafeIndex);
        f.RunFrames(1);

        Assert.False(f.Restaurant.restaurantOpen);
        Assert.True(Panel(f).Active);
        Assert.False(f.Interior.activeSelf);
        Assert.False(f.Counter.activeSelf);
        Assert.Equal(1, f.Count("EnableOpenRestaurantUIEvent:True"));
    }

    [Fact]
    public void Open_button_opens_with_confetti_and_closes_the_screen_a_tenth_of_a_second_later()
    {
        using var f = new LevelTestScenes();
        f.Load(CafeIndex);
        f.RunFrames(1);
        // Drops what the load itself raised, so the exact list comparisons below hold only what
        // the press causes.
        f.Raised.Clear();

        f.OpenButton.Press();

        Assert.True(f.Restaurant.restaurantOpen);
        Assert.True(f.Interior.activeSelf);
        Assert.True(f.Counter.activeSelf);
        Assert.True(f.Confetti.activeSelf);
        Assert.Equal(1, f.Store.Int("RestaurantOpen"));
        Assert.Equal(new[] { "CameraToIdleEvent" }, f.Raised);

        // 0.08 s stops short of the tenth of a second and 0.08 + 0.05 = 0.13 s lies past it, so
        // the two checks bracket the closing without naming an exact frame.
        f.RunSeconds(0.08f);
        Assert.True(Panel(f).Active);
        f.RunSeconds(0.05f);
        Assert.False(Panel(f).Active);
        Assert.Equal(new[] { "CameraToIdleEvent", "EnableOpenRestaurantUIEvent:False" }, f.Raised);
    }

    [Fact]
    public void Restaurant_opened_once_starts_open_without_confetti_or_opening_screen()
    {
        using var f = new LevelTestScenes();
        f.Settings.SetInt("RestaurantOpen", 1);
        f.Load(CafeIndex);
        f.RunFrames(1);

        Assert.True(f.Restaurant.restaurantOpen);
        Assert.True(f.Interior.activeSelf);
        Assert.True(f.Counter.activeSelf);
        Assert.False(f.Confetti.activeSelf);
        Assert.False(Panel(f).Active);
        Assert.Equal(0, f.Count("EnableOpenRestaurantUIEvent:True"));
        Assert.Equal(1, f.Count("SetCameraProjectionEvent"));
        Assert.Equal(0, f.Count("CameraToIdleEvent"));
    }
}
