using BistroBloom.Desktop;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>
/// The sound-card backend on a null sound device (the sound library's own "plays into nothing" output), so the
/// real mixing and streaming code runs on machines without a sound card. Each check runs in a child process
/// that starts with the null device configured (<see cref="NativeCheck"/>).
/// </summary>
public sealed class AudioBackendTests
{
    [SkippableFact]
    public void Loops_play_until_stopped_even_when_muted() => NativeCheck.Run(LoopsPlayUntilStopped);

    [SkippableFact]
    public void One_shots_get_their_own_handles_and_are_forgotten_once_over() => NativeCheck.Run(OneShotsAreForgottenOnceOver);

    [SkippableFact]
    public void Master_volume_stays_between_silence_and_full() => NativeCheck.Run(MasterVolumeIsClamped);

    [SkippableFact]
    public void Clips_asked_for_before_their_samples_wait_without_holding_up_the_frame() => NativeCheck.Run(ClipsWaitForTheirSamples);

    // ----- in the child process -----

    private static RaylibAudioBackend OpenNullDevice(Func<string, byte[]>? synthesize = null)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the null device is an ALSA feature");
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")), "the child starts with the null device configured");
        var backend = synthesize is null ? new RaylibAudioBackend() : new RaylibAudioBackend(synthesize);
        if (!backend.IsAvailable) backend.Dispose();
        Skip.IfNot(backend.IsAvailable, "no null sound device could be opened");
        return backend;
    }

    // The null device takes samples as fast as they come, so a one-shot may be over before the next call: only
    // loops (which never end by themselves) are checked for playing.

    private static void LoopsPlayUntilStopped()
    {
        using var audio = OpenNullDevice();

        int music = audio.Play("BackgroundScore", 0.4f, 1f, loop: true);
        int again = audio.Play("BackgroundScore", 0.4f, 1f, loop: true);
        Assert.True(music != 0 && again != 0 && music != again);
        for (int i = 0; i < 30; i++) audio.Update();
        Assert.True(audio.IsPlaying(music) && audio.IsPlaying(again), "both loops go on");

        audio.SetVolume(music, 0f);
        audio.Update();
        Assert.True(audio.IsPlaying(music), "muting is by volume: the loop goes on silently");
        audio.Stop(music);
        Assert.False(audio.IsPlaying(music));
        Assert.True(audio.IsPlaying(again), "stopping one loop leaves the other");
        audio.Stop(music);
        audio.Stop(12345);
        Assert.False(audio.IsPlaying(12345));
    }

    private static void OneShotsAreForgottenOnceOver()
    {
        using var audio = OpenNullDevice();
        // Ready before they are played, so that every play goes to the device at once.
        Task.WaitAll(audio.WhenReady("OrderDelivered"), audio.WhenReady("Mystery"));

        var handles = new List<int>();
        for (int i = 0; i < 20; i++) handles.Add(audio.Play(i % 2 == 0 ? "OrderDelivered" : "Mystery", 1f, 0.8f + i * 0.05f, loop: false));
        Assert.Equal(20, handles.Distinct().Count());
        Assert.DoesNotContain(0, handles);
        // Every voice of a clip is busy or reused by now: the first handle no longer plays, whatever the timing.
        Assert.False(audio.IsPlaying(handles[0]));
        for (int i = 0; i < 200 && handles.Exists(audio.IsPlaying); i++)
        {
            Thread.Sleep(10);
            audio.Update();
        }
        Assert.DoesNotContain(handles, audio.IsPlaying);
        Assert.Equal(0, audio.Play("", 1f, 1f, false));
    }

    private static void MasterVolumeIsClamped()
    {
        using var audio = OpenNullDevice();

        audio.MasterVolume = 0.25f;
        Assert.Equal(0.25f, audio.MasterVolume);
        audio.MasterVolume = 2f;
        Assert.Equal(1f, audio.MasterVolume);
        audio.MasterVolume = float.NaN;
        Assert.Equal(1f, audio.MasterVolume);
        audio.MasterVolume = -1f;
        Assert.Equal(0f, audio.MasterVolume);
    }

    private static void ClipsWaitForTheirSamples()
    {
        // The samples are made on worker threads; here they are held back until the gate opens.
        using var gate = new ManualResetEventSlim();
        using var audio = OpenNullDevice(name =>
        {
            gate.Wait();
            return SoundSynth.ToWav(SoundSynth.Synthesize(name));
        });

        int music = audio.Play("BackgroundScore", 0.4f, 1f, loop: true);
        int cancelled = audio.Play("BackgroundScore", 0.4f, 1f, loop: true);
        int click = audio.Play("ButtonClicked", 1f, 1f, loop: false);
        Assert.True(music != 0 && cancelled != 0 && click != 0, "a clip that is not ready still gets a handle");
        audio.Stop(cancelled);
        audio.SetVolume(music, 0.2f);
        for (int i = 0; i < RaylibAudioBackend.StaleFrames; i++) audio.Update();
        Assert.True(audio.IsPlaying(music) && audio.IsPlaying(click), "waiting voices count as playing");
        Assert.False(audio.IsStarted(music));

        audio.Update();
        Assert.False(audio.IsPlaying(click), "a one-shot that waited too long is dropped");
        Assert.True(audio.IsPlaying(music), "music waits as long as it takes");

        gate.Set();
        audio.WhenReady("BackgroundScore").Wait();
        Assert.False(audio.IsStarted(music), "the music starts at an update, on the frame thread");
        audio.Update();
        Assert.True(audio.IsStarted(music), "the music starts once its samples are ready");
        Assert.False(audio.IsPlaying(cancelled), "a loop stopped while it waited never starts");
        for (int i = 0; i < 30; i++) audio.Update();
        Assert.True(audio.IsStarted(music));
        audio.Stop(music);
        Assert.False(audio.IsPlaying(music));
    }
}
