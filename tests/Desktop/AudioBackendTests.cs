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

    // ----- in the child process -----

    private static RaylibAudioBackend OpenNullDevice()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the null device is an ALSA feature");
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")), "the child starts with the null device configured");
        var backend = new RaylibAudioBackend();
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
}
