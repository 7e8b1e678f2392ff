using BistroBloom.Engine;
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Level;

/// <summary>A phase left behind by one test (or one game) never reaches the next.</summary>
public sealed class GamePhaseIsolationTests
{
    [Fact]
    public void A_fresh_test_host_and_a_new_game_start_idle_whatever_ran_before()
    {
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        using (new TestHost()) Assert.Equal(GamePhase.IDLE_PHASE, LevelManager._gamePhase);

        var host = new GameHost(new HostOptions { RandomSeed = 1 });
        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        GameBoot.Start(host);
        Assert.Equal(GamePhase.IDLE_PHASE, LevelManager._gamePhase);
    }

    [Fact]
    public void A_phase_set_by_one_test_is_not_seen_by_the_next_one_on_the_same_thread()
    {
        // Two tests one after another on one worker thread, each run in a copy of the runner's context as test
        // runners do: the second sees the phase the thread started with, not the one the first left behind.
        GamePhase atStart = (GamePhase)(-1), seen = (GamePhase)(-1);
        var worker = new Thread(() =>
        {
            atStart = LevelManager._gamePhase;
            var runner = ExecutionContext.Capture()!;
            ExecutionContext.Run(runner.CreateCopy(), _ => LevelManager._gamePhase = GamePhase.ARCADE_PHASE, null);
            ExecutionContext.Run(runner.CreateCopy(), _ => seen = LevelManager._gamePhase, null);
        });
        worker.Start();
        worker.Join();

        Assert.Equal(GamePhase.IDLE_PHASE, atStart);
        Assert.Equal(atStart, seen);
    }
}
