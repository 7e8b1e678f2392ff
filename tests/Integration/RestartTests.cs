/*
 * Starts the game on settings left by an earlier run and checks two things: which scenes get
 * built, and what is paid for the time away. The stored restaurant index is set before boot,
 * because start-up reads it. The offline earnings tests steer the test clock by hand through Play,
 * and the kill test carries state from one session to the next only through a shared in-memory
 * backend.
 */
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The real game started again on what an earlier run left: which restaurant is built, and what is paid for the time away.</summary>
public class RestartTests
{
    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    [InlineData(4, BuildList.PatisserieScene)]
    public void The_restaurant_reached_is_the_first_and_only_restaurant_built(int reached, string scene)
    {
        var built = new List<string>();
        var test = new Support.TestHost();
        // Subscribed before the game starts, otherwise the start-up scene would be missing from
        // the list.
        test.Host.Scenes.SceneLoaded += s => built.Add(s.name);
        test.Host.Settings.SetInt(StoreKeys.BUILD_INDEX, reached);
        GameBoot.Start(test.Host);
        using (test)
        {
            test.RunSeconds(2);
            // Compares the whole sequence, so a detour through the first restaurant on the way to
            // a later one would fail: for the café the list must be start-up, café and nothing
            // else.
            Assert.Equal(new[] { BuildList.StartupScene, scene }, built);
            Assert.Equal(reached == BuildList.TutorialIndex, test.Host.Scenes.ActiveScene!.FindObjectOfType<LevelManager>()!.gameSettings!._tutorialOn);
        }
    }

    /// <summary>
    /// The restaurants have indices 1 to 4, so these cases lie just below, well below and just
    /// above the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(5)]
    public void A_reached_index_outside_the_restaurants_plays_the_first_restaurant_with_its_tutorial(int stored)
    {
        using var game = GameSession.Boot(buildIndex: stored);
        game.RunUntilScene(BuildList.TutorialScene);

        Assert.True(game.Catalogue.GameSettings._tutorialOn);
        Assert.Equal(BuildList.TutorialIndex, game.Host.Settings.GetInt(StoreKeys.BUILD_INDEX));
        Assert.Contains(game.Test.Warnings, w => w.Contains($"stored restaurant index {stored}"));
        // Runs on for three seconds to catch a late load of some other scene.
        game.Test.RunSeconds(3);
        Assert.Equal(BuildList.TutorialScene, game.Scene.name);
    }

    // Plays with the wall clock moving along with the frames, as it does on the desktop.
    private static void Play(GameSession game, float seconds)
    {
        // Steps in whole seconds, so a fraction rounds up: 2.5 seconds plays three steps. Frames
        // run first, then the clock moves by the same second.
        for (float t = 0; t < seconds; t += 1f)
        {
            game.Test.RunSeconds(1f);
            game.Test.Clock.Advance(TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public void After_a_kill_the_next_start_pays_only_for_the_time_since_the_last_save()
    {
        var disk = new MemorySettingsBackend();
        var start = new DateTime(2026, 6, 1, 12, 0, 0);
        using (var first = GameSession.Boot(BuildList.CafeIndex, open: true, settings: disk))
        {
            first.Test.Clock.Now = start;
            first.RunUntilScene(BuildList.CafeScene);
            first.Channels.AddCoinsEvent.Raise(500f);
            var juice = first.PanelStations().Find(s => s.name.EndsWith("Orange Juice"))!;
            if (juice.StationLocked) juice.UnlockStation();
            // Ten minutes of play, then the process dies: no quit, no final stamp.
            Play(first, 600);
        }

        using var second = GameSession.Boot(settings: disk);
        // Play moved the first session's clock from 12:00 to 12:10, so starting at 12:15 leaves
        // five minutes away.
        second.Test.Clock.Now = start.AddMinutes(10).AddMinutes(5);
        second.RunUntilScene(BuildList.CafeScene, settleSeconds: 0.2f);
        var offline = second.Find<OfflineEarningsManager>();
        float fiveMinutes = offline.CalculateEarnings(TimeSpan.FromMinutes(5));
        // The last save may lie up to one save interval before the kill, and that stretch is paid
        // as time away too; one more second is allowed as margin.
        float fiveAndASave = offline.CalculateEarnings(TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(SettingsStore.SaveInterval + 1));
        // Without this, a station earning nothing would make the range 0 to 0 and the next check
        // would pass emptily.
        Assert.True(fiveMinutes > 0f);
        Assert.InRange(offline.TotalOfflineEarnings, fiveMinutes, fiveAndASave);
    }

    [Fact]
    public void A_scene_reloaded_in_play_pays_nothing_for_time_away()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        game.Channels.AddCoinsEvent.Raise(500f);
        var juice = game.PanelStations().Find(s => s.name.EndsWith("Orange Juice"))!;
        if (juice.StationLocked) juice.UnlockStation();
        Play(game, 120);

        // Reloads the scene within the running session after two minutes on the clock; those
        // minutes were played, so the payment must be exactly zero.
        game.Find<LevelManager>().RestartLevel();
        game.Test.RunFrames(3);

        Assert.Equal(0f, game.Find<OfflineEarningsManager>().TotalOfflineEarnings);
    }
}
