/*
 * Checks that the start-up scene's manager waits for the publisher SDK, then moves on to the
 * tutorial scene and stays alive to pass level progress to that SDK. SlowSdk holds back the ready
 * callback so that the waiting can be observed, while the other tests use the SDK of a default
 * test host. The manager is looked up per host, so the tests compare instances by identity: across
 * a scene load, after a second visit to start-up, and between two hosts.
 */
using BistroBloom.Engine;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Level;
using Xunit;
using static BistroBloom.Tests.Game.Level.LevelTestScenes;

namespace BistroBloom.Tests.Game.Level;

public class SDKManagerTests
{
    /// <summary>An SDK that becomes ready only when the test says so.</summary>
    private sealed class SlowSdk : IPublisherSdk
    {
        private Action? _onReady;
        public int Initializations;
        public readonly List<string> Reports = new();
        public bool IsReady { get; private set; }
        /// <summary>
        /// Keeps the callback without calling it, which leaves the manager waiting until the test
        /// calls BecomeReady. The count reveals a second initialization.
        /// </summary>
        public void Initialize(Action onReady) { Initializations++; _onReady = onReady; }
        /// <summary>
        /// IsReady turns true before the callback runs, so code reached from the callback already
        /// sees a ready SDK.
        /// </summary>
        public void BecomeReady() { IsReady = true; _onReady?.Invoke(); }
        public void LevelStarted(int level) => Reports.Add($"start {level}");
        public void LevelCompleted(int level) => Reports.Add($"complete {level}");
        public void LevelFailed(int level) => Reports.Add($"fail {level}");
    }

    [Fact]
    public void Loads_the_first_game_scene_by_name_once_the_sdk_is_ready_and_survives_the_load()
    {
        var sdk = new SlowSdk();
        var host = new GameHost(new HostOptions { Sdk = sdk, RandomSeed = 1, SettingsBackend = new MemorySettingsBackend() });
        // With a host passed in, the fixture creates no TestHost and its Dispose has nothing to
        // do. That is why the error log is checked by hand at the end of this test.
        var f = new LevelTestScenes(host);
        f.Load(StartupIndex);
        var manager = SDKManager.InstanceFor(host);
        Assert.NotNull(manager);
        Assert.Equal(1, sdk.Initializations);

        // Several frames pass without the ready call, so a manager that loaded the next scene on a
        // timer or on its first frame would fail here.
        host.RunFrames(5);
        Assert.Equal(StartupIndex, f.ActiveIndex);

        sdk.BecomeReady();
        host.RunFrames(1);
        Assert.Equal(TutorialIndex, f.ActiveIndex);
        Assert.Same(manager, SDKManager.InstanceFor(host));
        Assert.False(manager!.IsDestroyed);
        Assert.Contains(manager.gameObject, host.PersistentRoots);
        Assert.Equal(60, host.Time.TargetFrameRate);

        // Level progress from the game scene reaches the SDK through the survivor.
        f.LevelStartProgressionEvent.Raise(3);
        f.LevelCompleteProgressionEvent.Raise(3);
        Assert.Equal(new[] { "start 3", "complete 3" }, sdk.Reports);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Entering_the_start_up_scene_again_keeps_the_first_manager()
    {
        using var f = new LevelTestScenes();
        f.Load(StartupIndex);
        var first = SDKManager.InstanceFor(f.Host);
        f.RunFrames(1);
        Assert.Equal(TutorialIndex, f.ActiveIndex);

        // Unlike Load, which switches at once, this request is followed by a frame before the
        // result is read.
        f.Host.Scenes.LoadScene(StartupIndex);
        f.RunFrames(1);
        Assert.Same(first, SDKManager.InstanceFor(f.Host));
        // The surviving manager lives among the host's persistent roots, not in the active scene,
        // so anything found here would be a second copy. Inactive objects are included so that a
        // copy merely switched off counts too.
        var duplicate = f.Active.FindObjectOfType<SDKManager>(includeInactive: true);
        Assert.Null(duplicate);
        // A single ready entry shows that the second visit did not initialize the SDK again.
        Assert.Single(f.Host.Log.Entries, e => e.Message == "sdk: ready");
    }

    [Fact]
    public void Managers_of_two_hosts_do_not_meet()
    {
        using var a = new LevelTestScenes();
        using var b = new LevelTestScenes();
        a.Load(StartupIndex);
        b.Load(StartupIndex);
        var ma = SDKManager.InstanceFor(a.Host);
        var mb = SDKManager.InstanceFor(b.Host);
        Assert.NotNull(ma);
        Assert.NotNull(mb);
        Assert.NotSame(ma, mb);
        Assert.False(ma!.IsDestroyed);
        Assert.False(mb!.IsDestroyed);
    }
}
