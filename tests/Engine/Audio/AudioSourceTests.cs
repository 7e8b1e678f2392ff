/*
 * Checks which calls an AudioSource makes on its audio backend as it is played, muted, stopped,
 * disabled or destroyed. Rig builds a GameHost on a RecordingBackend and loads a scene with one
 * source, which the setUp callback configures before the source wakes. The tests then drive the
 * source and compare the recorded call texts, the last volume of each handle and the set of
 * handles still playing. Handles count up from 1 in each backend, so an expected text can name a
 * sound as #1 or #2.
 */
using BistroBloom.Engine;
using BistroBloom.Engine.Audio;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Scenes;
using Xunit;

namespace BistroBloom.Tests.Engine.Audio;

public class AudioSourceTests
{
    /// <summary>Records every call; sounds play until stopped or <see cref="Finish"/>ed.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        private int _next;
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, float> Volumes = new();
        public readonly HashSet<int> Playing = new();
        public bool IsAvailable => true;
        public float MasterVolume { get; set; } = 1f;

        public int Play(string clip, float volume, float pitch, bool loop)
        {
            // Incremented before use, so the first handle is 1 and a restarted sound gets a new
            // number instead of its old one.
            int h = ++_next;
            Calls.Add($"play {clip} #{h} v={volume:0.##} p={pitch:0.##} loop={loop}");
            Volumes[h] = volume;
            Playing.Add(h);
            return h;
        }

        public void Stop(int handle) { Calls.Add($"stop #{handle}"); Playing.Remove(handle); }
        public bool IsPlaying(int handle) => Playing.Contains(handle);
        /// <summary>
        /// Kept out of Calls, so a volume change does not disturb the tests that compare the whole
        /// call list or its last entry.
        /// </summary>
        public void SetVolume(int handle, float volume) => Volumes[handle] = volume;
        /// <summary>
        /// Ends a sound as if it had played out: it leaves no stop entry, so the source can learn
        /// of it only by asking IsPlaying.
        /// </summary>
        public void Finish(int handle) => Playing.Remove(handle);
    }

    private sealed class Rig
    {
        public readonly RecordingBackend Audio = new();
        public readonly GameHost Host;
        public GameObject Go = null!;
        public AudioSource Source = null!;

        public Rig(Action<AudioSource>? setUp = null)
        {
            Host = new GameHost(new HostOptions { Audio = Audio, RandomSeed = 1 });
            Host.Scenes.SetBuildList(new[]
            {
                new SceneDefinition("Audio", s =>
                {
                    Go = s.CreateObject("Sound");
                    Source = Go.AddComponent<AudioSource>();
                    // Runs while the scene is still being built, when no callback has fired yet.
                    // Setting playOnAwake or clip here therefore decides what happens on waking;
                    // doing it after the Rig is built would be too late.
                    setUp?.Invoke(Source);
                }),
            });
            Host.Scenes.LoadSceneNow(0);
        }

        public IEnumerable<LogEntry> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error);
        public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    }

    [Fact]
    public void Play_reaches_the_backend_with_the_sources_settings_and_restarts()
    {
        var r = new Rig(s => { s.playOnAwake = false; s.clip = "BackgroundScore"; s.loop = true; s.volume = 0.5f; s.pitch = 1.2f; });
        Assert.Empty(r.Audio.Calls);
        r.Source.Play();
        Assert.True(r.Source.isPlaying);
        r.Source.Play();
        Assert.Equal(new[]
        {
            "play BackgroundScore #1 v=0.5 p=1.2 loop=True",
            "stop #1",
            "play BackgroundScore #2 v=0.5 p=1.2 loop=True",
        }, r.Audio.Calls);
        // Handle 2 is the restarted sound. With it over, isPlaying must turn false although Stop
        // was never called and the source loops.
        r.Audio.Finish(2);
        Assert.False(r.Source.isPlaying);
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void Volume_and_mute_reach_sounds_already_playing()
    {
        var r = new Rig(s => { s.playOnAwake = false; s.clip = "BackgroundScore"; s.loop = true; s.volume = 0.8f; });
        r.Source.Play();
        r.Source.volume = 0f;
        Assert.Equal(0f, r.Audio.Volumes[1]);
        r.Source.volume = 0.8f;
        Assert.Equal(0.8f, r.Audio.Volumes[1]);
        r.Source.mute = true;
        Assert.Equal(0f, r.Audio.Volumes[1]);
        // Muting changes only what the backend hears; the property keeps 0.8, which is how
        // unmuting can bring the old volume back.
        Assert.Equal(0.8f, r.Source.volume);
        r.Source.mute = false;
        Assert.Equal(0.8f, r.Audio.Volumes[1]);
        r.Source.volume = 7f;
        Assert.Equal(1f, r.Source.volume);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_or_destroying_stops()
    {
        var r = new Rig(s => { s.clip = "Win"; s.loop = true; });
        Assert.Equal(new[] { "play Win #1 v=1 p=1 loop=True" }, r.Audio.Calls);
        r.Go.SetActive(false);
        Assert.Equal("stop #1", r.Audio.Calls[^1]);
        r.Go.SetActive(true);
        // Play on awake applies to each enabling and not just the first, and starts the clip
        // afresh under a new handle.
        Assert.Equal("play Win #2 v=1 p=1 loop=True", r.Audio.Calls[^1]);
        r.Host.Destroy(r.Go);
        r.Host.RunFrames(1);
        Assert.Equal("stop #2", r.Audio.Calls[^1]);
        Assert.Empty(r.Audio.Playing);
    }

    [Fact]
    public void One_shots_play_over_the_clip_scaled_and_stop_with_the_source()
    {
        var r = new Rig(s => { s.playOnAwake = false; s.clip = "BackgroundScore"; s.loop = true; s.volume = 0.5f; });
        r.Source.Play();
        r.Source.PlayOneShot("ButtonClicked", 0.5f);
        Assert.True(r.Source.isPlaying);
        // 0.25 is the source's volume 0.5 times the scale 0.5. The one-shot does not loop even
        // though its source does, and no stop entry comes before it because the clip plays on.
        Assert.Equal("play ButtonClicked #2 v=0.25 p=1 loop=False", r.Audio.Calls[^1]);
        r.Source.volume = 1f;
        // The scale given at the start is remembered: the new source volume 1 times 0.5 gives 0.5,
        // not 1.
        Assert.Equal(0.5f, r.Audio.Volumes[2]);
        r.Source.Stop();
        Assert.Empty(r.Audio.Playing);
        Assert.False(r.Source.isPlaying);
    }

    [Fact]
    public void A_disabled_source_or_a_missing_clip_plays_nothing()
    {
        var r = new Rig(s => s.playOnAwake = false);
        r.Source.Play(); // no clip: silently nothing
        r.Source.clip = "UI";
        r.Source.enabled = false;
        r.Source.Play();
        r.Source.PlayOneShot("UI");
        r.Source.enabled = true;
        r.Source.PlayOneShot(null);
        Assert.Empty(r.Audio.Calls);
        // The warnings come from the two calls on the disabled source and from the one-shot
        // without a clip; the first Play adds none.
        Assert.Equal(3, r.Warnings.Count());
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void The_listener_volume_is_clamped_and_kept_per_host()
    {
        var a = new Rig();
        var b = new Rig();
        AudioListener.SetVolume(a.Host, 0f);
        Assert.Equal(0f, AudioListener.GetVolume(a.Host));
        // The other host still has full volume, which a single static value behind AudioListener
        // would break.
        Assert.Equal(1f, AudioListener.GetVolume(b.Host));
        AudioListener.SetVolume(b.Host, 3f);
        Assert.Equal(1f, b.Audio.MasterVolume);
        AudioListener.SetVolume(b.Host, -1f);
        Assert.Equal(0f, b.Audio.MasterVolume);
    }
}
