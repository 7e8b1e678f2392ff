using System.Text.RegularExpressions;
using BistroBloom.Engine;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Scenes;
using Xunit;

namespace BistroBloom.Tests.Support;

/// <summary>
/// A host for one test: seeded random, a manual wall clock, an in-memory settings store, fixed 1/60 s frames.
/// Disposing it fails the test on any logged error that the test did not declare with <see cref="ExpectError"/>.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<Regex> _expected = new();

    public TestHost(int seed = 1234, DateTime? now = null, BistroBloom.Engine.Settings.ISettingsBackend? settings = null)
    {
        // A fresh host is in the idle phase, whatever the test did before it made this one.
        BistroBloom.Game.Level.LevelManager._gamePhase = BistroBloom.Game.Level.GamePhase.IDLE_PHASE;
        Clock = new ManualClock(now ?? new DateTime(2026, 6, 1, 12, 0, 0));
        Host = new GameHost(new HostOptions { RandomSeed = seed, Clock = Clock, SettingsBackend = settings });
    }

    public GameHost Host { get; }
    public ManualClock Clock { get; }
    public Log Log => Host.Log;

    /// <summary>A scene of its own, built by <paramref name="build"/>, loaded as the active scene.</summary>
    public Scene LoadScene(Action<Scene> build, string name = "Test")
    {
        Host.Scenes.SetBuildList(new[] { new SceneDefinition(name, build) });
        Host.Scenes.LoadSceneNow(0);
        return Host.Scenes.ActiveScene!;
    }

    public void ExpectError(string pattern) => _expected.Add(new Regex(pattern));

    public void RunFrames(int n) => Host.RunFrames(n);
    public void RunSeconds(float s) => Host.RunSeconds(s);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        var unexpected = Log.Entries
            .Where(e => e.Level == LogLevel.Error && !_expected.Any(r => r.IsMatch(e.Message)))
            .Select(e => e.Message)
            .ToList();
        Assert.True(unexpected.Count == 0, "unexpected errors logged:\n" + string.Join("\n", unexpected));
    }
}
