using System.Runtime.InteropServices;
using BistroBloom.Desktop;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>
/// The sound-card backend on a null sound device (the sound library's own "plays into nothing" output), so the
/// real mixing and streaming code runs on machines without a sound card.
/// </summary>
public sealed class AudioBackendTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static RaylibAudioBackend OpenNullDevice()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the null device is an ALSA feature");
        string config = Path.Combine(Path.GetTempPath(), "bistro-null-asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        // The sound library reads the process environment, which the managed one does not write through to.
        SetEnv("ALSA_CONFIG_PATH", config, 1);
        var backend = new RaylibAudioBackend();
        if (!backend.IsAvailable) backend.Dispose();
        Skip.IfNot(backend.IsAvailable, "no null sound device could be opened");
        return backend;
    }

    [SkippableFact]
    public void One_shots_overlap_loops_keep_playing_and_stopped_sounds_stop()
    {
        using var audio = OpenNullDevice();

        int a = audio.Play("ButtonClicked", 1f, 1f, loop: false);
        int b = audio.Play("ButtonClicked", 0.5f, 1.2f, loop: false);
        int music = audio.Play("BackgroundScore", 0.4f, 1f, loop: true);
        Assert.True(a != 0 && b != 0 && music != 0 && a != b && b != music);
        Assert.True(audio.IsPlaying(a) && audio.IsPlaying(b), "the same clip plays twice at once");
        for (int i = 0; i < 5; i++) audio.Update();
        Assert.True(audio.IsPlaying(music));

        audio.SetVolume(music, 0f);
        Assert.True(audio.IsPlaying(music), "muting is by volume: the loop goes on silently");
        audio.Stop(music);
        audio.Stop(a);
        Assert.False(audio.IsPlaying(music));
        Assert.False(audio.IsPlaying(a));
        Assert.False(audio.IsPlaying(12345));
        audio.Stop(12345);

        audio.MasterVolume = 2f;
        Assert.Equal(1f, audio.MasterVolume);
        audio.MasterVolume = float.NaN;
        Assert.Equal(1f, audio.MasterVolume);
    }

    [SkippableFact]
    public void Many_plays_of_one_clip_reuse_voices_and_only_the_newest_handles_play()
    {
        using var audio = OpenNullDevice();

        var handles = new List<int>();
        for (int i = 0; i < 20; i++) handles.Add(audio.Play("OrderDelivered", 1f, 1f, loop: false));
        Assert.Equal(20, handles.Distinct().Count());
        Assert.True(audio.IsPlaying(handles[^1]));
        Assert.False(audio.IsPlaying(handles[0]), "the oldest gave its voice to a newer play");
        Assert.Equal(0, audio.Play("", 1f, 1f, false));
    }
}
