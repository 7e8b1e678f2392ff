/*
 * Checks the game's sound manager from the outside: tests raise channel events or call the
 * manager, then read what reached a recording audio device, the stored settings and the log.
 * Building a rig starts a host on that device, registers two scenes that share one build step,
 * loads the first and runs a frame, so a test starts with the manager already up. Settings that
 * must be seen at start-up therefore go in through the rig's constructor, not after it. Disposing
 * the rig is itself a check, so tests hold it in a using declaration.
 */
using BistroBloom.Engine;
using BistroBloom.Engine.Audio;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Presentation;
using Xunit;

namespace BistroBloom.Tests.Game.Presentation;

/// <summary>An audio device that keeps every voice it was asked to play, with its current volume.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// A mutable reference object: a test that keeps one sees later volume changes and stops on it
    /// without asking the device again.
    /// </summary>
    public sealed class Voice
    {
        public required string Clip;
        public float Volume;
        public bool Loop;
        public bool Playing = true;
    }

    /// <summary>
    /// Grows only. Stopped voices stay in place, which keeps handles valid and lets tests count how
    /// often a clip was started.
    /// </summary>
    public readonly List<Voice> Voices = new();
    public bool IsAvailable => true;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>
    /// The handle is the new count, so it is the list index plus one: the first voice gets handle 1
    /// and sits at index 0. The other methods subtract that one again. Pitch is not recorded.
    /// </summary>
    public int Play(string clip, float volume, float pitch, bool loop)
    {
        Voices.Add(new Voice { Clip = clip, Volume = volume, Loop = loop });
        return Voices.Count;
    }

    public void Stop(int handle) => Voices[handle - 1].Playing = false;
    /// <summary>
    /// Only Stop clears the flag. No clip has a length here, so even a sound that does not loop
    /// counts as playing until something stops it.
    /// </summary>
    public bool IsPlaying(int handle) => Voices[handle - 1].Playing;
    public void SetVolume(int handle, float volume) => Voices[handle - 1].Volume = volume;

    public List<Voice> Of(string clip) => Voices.FindAll(v => v.Clip == clip);
    /// <summary>
    /// Gives the most recent voice of the clip, or null despite the signature if it was never
    /// played.
    /// </summary>
    public Voice Last(string clip) => Voices.FindLast(v => v.Clip == clip)!;
}

/// <summary>A host that plays through <see cref="RecordingAudio"/>, with the sound manager built for two scenes; fails on logged errors.</summary>
public sealed class SoundRig : IDisposable
{
    public readonly RecordingAudio Audio = new();
    public readonly GameHost Host;
    public readonly ContentCatalogue Cat;
    public StringEvent PlaySFX => Cat.Channels.PlaySFX;
    public BoolEvent Music => Cat.Channels.MusicChangedEvent;
    public BoolEvent Sound => Cat.Channels.SoundEffectsChangedEvent;
    /// <summary>
    /// Gets one entry per run of the scene build step, so the same manager may appear more than
    /// once.
    /// </summary>
    public readonly List<SoundEffectsManager> Built = new();

    /// <summary>
    /// beforeStart runs before the catalogue exists and before any scene loads, which is how tests
    /// plant stored settings. alsoBuild runs inside the scene build while this constructor is still
    /// going, but Host and Cat are already set by then.
    /// </summary>
    public SoundRig(Action<GameHost>? beforeStart = null, IEnumerable<(string, float, bool)>? sounds = null, Action<Scene, SoundRig>? alsoBuild = null)
    {
        // A fixed seed and a hand-driven clock keep runs repeatable.
        Host = new GameHost(new HostOptions { Audio = Audio, RandomSeed = 1, Clock = new ManualClock(new DateTime(2026, 6, 1)) });
        beforeStart?.Invoke(Host);
        Cat = new ContentCatalogue(Host);
        void Define(Scene s)
        {
            Built.Add(ScreensContent.Sound(Cat, s, sounds));
            alsoBuild?.Invoke(s, this);
        }
        Host.Scenes.SetBuildList(new[] { new SceneDefinition("First", Define), new SceneDefinition("Second", Define) });
        Host.Scenes.LoadSceneNow(0);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Looked up afresh on each access, so comparing it with a reference taken before a scene load
    /// shows whether the manager was replaced.
    /// </summary>
    public SoundEffectsManager Manager => SoundEffectsManager.InstanceOf(Host)!;
    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>
    /// Runs when the test's using scope ends. If the test body has already thrown, a failure here
    /// replaces that exception, so the logged errors are what gets reported.
    /// </summary>
    public void Dispose()
    {
        var errors = Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, "unexpected errors logged:\n" + string.Join("\n", errors));
    }
}

public class SoundTests
{
    private const float MusicVolume = 0.45f;

    [Fact]
    public void At_start_the_background_music_loops_and_both_switches_are_stored_on()
    {
        using var rig = new SoundRig();

        var music = Assert.Single(rig.Audio.Of("BackgroundScore"));
        Assert.True(music.Loop);
        Assert.True(music.Playing);
        Assert.Equal(MusicVolume, music.Volume, 3);
        // The fallback of -1 tells a missing key apart from a stored 0 or 1.
        Assert.Equal(1, rig.Host.Settings.GetInt(StoreKeys.ENABLE_MUSIC, -1));
        Assert.Equal(1, rig.Host.Settings.GetInt(StoreKeys.ENABLE_SOUND_EFFECTS, -1));
    }

    [Fact]
    public void A_sound_requested_on_the_channel_reaches_the_audio_device_at_its_volume()
    {
        using var rig = new SoundRig();

        rig.PlaySFX.Raise("OrderReceived");

        var voice = Assert.Single(rig.Audio.Of("OrderReceived"));
        Assert.Equal(0.8f, voice.Volume, 3);
        Assert.False(voice.Loop);
    }

    [Fact]
    public void Requesting_a_playing_sound_again_restarts_it()
    {
        using var rig = new SoundRig();

        rig.PlaySFX.Raise("CorrectOrder");
        rig.PlaySFX.Raise("CorrectOrder");

        var voices = rig.Audio.Of("CorrectOrder");
        Assert.Equal(2, voices.Count);
        Assert.False(voices[0].Playing);
        Assert.True(voices[1].Playing);
    }

    [Fact]
    public void With_sound_effects_off_a_sound_still_plays_silently_and_the_music_keeps_its_volume()
    {
        using var rig = new SoundRig(h => h.Settings.SetInt(StoreKeys.ENABLE_SOUND_EFFECTS, 0));

        rig.PlaySFX.Raise("ButtonClicked");

        Assert.Equal(0f, Assert.Single(rig.Audio.Of("ButtonClicked")).Volume);
        Assert.Equal(MusicVolume, rig.Audio.Last("BackgroundScore").Volume, 3);
        Assert.Equal(0, rig.Host.Settings.GetInt(StoreKeys.ENABLE_SOUND_EFFECTS, -1));
    }

    [Fact]
    public void Music_stored_off_plays_silently_and_switching_it_on_is_heard_on_the_running_track()
    {
        using var rig = new SoundRig(h => h.Settings.SetInt(StoreKeys.ENABLE_MUSIC, 0));
        var music = Assert.Single(rig.Audio.Of("BackgroundScore"));
        Assert.Equal(0f, music.Volume);

        rig.Music.Raise(true);

        Assert.True(music.Playing);
        Assert.Equal(MusicVolume, music.Volume, 3);
        Assert.Equal(1, rig.Host.Settings.GetInt(StoreKeys.ENABLE_MUSIC, -1));
        // Still one voice: the running track had its volume raised and was not started again.
        Assert.Single(rig.Audio.Of("BackgroundScore"));
    }

    [Fact]
    public void Switching_sound_effects_off_silences_the_sounds_playing_but_not_the_music()
    {
        using var rig = new SoundRig();
        rig.PlaySFX.Raise("Win");

        rig.Sound.Raise(false);

        Assert.Equal(0f, rig.Audio.Last("Win").Volume);
        Assert.Equal(MusicVolume, rig.Audio.Last("BackgroundScore").Volume, 3);
        Assert.Equal(0, rig.Host.Settings.GetInt(StoreKeys.ENABLE_SOUND_EFFECTS, -1));
    }

    [Fact]
    public void Without_a_background_score_the_music_switch_changes_and_stores_nothing()
    {
        // This table replaces the default sounds and leaves out BackgroundScore.
        using var rig = new SoundRig(sounds: new[] { ("ButtonClicked", 1f, false) });

        rig.Music.Raise(false);

        Assert.False(rig.Host.Settings.HasKey(StoreKeys.ENABLE_MUSIC));
        Assert.Empty(rig.Audio.Of("BackgroundScore"));
    }

    [Fact]
    public void The_listener_switch_sets_the_global_volume_and_stores_it()
    {
        using var rig = new SoundRig();

        // No switch of the game raises the all-audio channel: its handler is called as a listener would.
        rig.Manager.ChangeAudioListener(false);
        Assert.Equal(0f, AudioListener.GetVolume(rig.Host));
        Assert.Equal(0, rig.Host.Settings.GetInt(StoreKeys.ENABLE_AUDIO_LISTENER, -1));

        rig.Manager.ChangeAudioListener(true);
        Assert.Equal(1f, AudioListener.GetVolume(rig.Host));
        Assert.Equal(1, rig.Host.Settings.GetInt(StoreKeys.ENABLE_AUDIO_LISTENER, -1));
    }

    [Fact]
    public void An_unknown_name_only_warns()
    {
        using var rig = new SoundRig();
        // The music is already among the voices, so the test compares with this count and not with
        // zero.
        int voices = rig.Audio.Voices.Count;

        rig.PlaySFX.Raise("Trumpet");
        rig.Manager.StopSFX("Trumpet", 0f);

        Assert.Equal(voices, rig.Audio.Voices.Count);
        // One warning comes from the play request and one from the stop. The text is compared
        // exactly, spelling included.
        Assert.Equal(2, rig.Warnings.Count(w => w == "Sound Effect: Trumpet is not available in the dictionary! Please check the string refernces"));
    }

    [Theory]
    [InlineData("Win", 2f)]
    [InlineData("Lose", 5f)]
    [InlineData("MainEnemyEntry", 5f)]
    [InlineData("UI", 0.5f)]
    public void A_camera_sound_plays_and_stops_after_its_set_time(string sound, float seconds)
    {
        using var rig = new SoundRig();

        rig.Manager.PlaySFXViaCamera(sound);
        var voice = Assert.Single(rig.Audio.Of(sound));
        // Brackets the set time by a tenth of a second each side: for Win at 2 seconds, the voice
        // must still play at 1.9 and be stopped by 2.1.
        rig.Host.RunSeconds(seconds - 0.1f);
        Assert.True(voice.Playing);
        rig.Host.RunSeconds(0.2f);
        Assert.False(voice.Playing);
    }

    [Fact]
    public void A_camera_sound_outside_the_four_only_warns()
    {
        using var rig = new SoundRig();
        int voices = rig.Audio.Voices.Count;

        rig.Manager.PlaySFXViaCamera("OrderReceived");

        Assert.Equal(voices, rig.Audio.Voices.Count);
        // Whole messages are compared, so the two spaces after the colon matter.
        Assert.Contains("Sound:  does not exist in main camera sound effect list", rig.Warnings);
    }

    [Fact]
    public void Stopping_at_once_silences_the_sound_now()
    {
        using var rig = new SoundRig();
        rig.PlaySFX.Raise("RewardBonus");

        rig.Manager.StopSFX("RewardBonus", 0f);

        // No frame is run between the stop and this check, so a zero delay must act within the
        // call.
        Assert.False(rig.Audio.Last("RewardBonus").Playing);
    }

    [Fact]
    public void The_first_manager_survives_scene_loads_and_a_later_one_removes_itself()
    {
        using var rig = new SoundRig();
        var first = rig.Manager;

        rig.Host.Scenes.LoadScene(1);
        rig.Host.RunFrames(2);

        Assert.Same(first, rig.Manager);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Assert.Single(rig.Built.Distinct()));
        var music = Assert.Single(rig.Audio.Of("BackgroundScore"));
        Assert.True(music.Playing);
        rig.PlaySFX.Raise("UnlockUnit");
        // A second manager still listening on the channel would add a second voice here.
        Assert.Single(rig.Audio.Of("UnlockUnit"));
    }

    [Fact]
    public void A_second_manager_created_in_a_new_scene_keeps_no_table_and_leaves_the_first_playing()
    {
        using var rig = new SoundRig();
        var first = rig.Manager;
        SoundEffectsManager second = null!;
        // Swaps the build list after the first scene is loaded. Entry 0 is only a placeholder to
        // keep the new scene at index 1.
        rig.Host.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("First", _ => { }),
            new SceneDefinition("Other", s =>
            {
                // Made by hand, past the builder's check, as a scene copied with its own manager would be.
                var go = s.CreateObject("Sound Effects");
                second = go.AddComponent<SoundEffectsManager>();
                var source = go.AddComponent<AudioSource>();
                // Reuses the music's clip name on purpose: had this manager played its own entry,
                // the device would hold two BackgroundScore voices and the last check would fail.
                second.SFXList.Add(new SoundEffect { clipName = "BackgroundScore", clip = "BackgroundScore", audioSource = source, loop = true });
            }),
        });

        rig.Host.Scenes.LoadScene(1);
        rig.Host.RunFrames(2);

        Assert.True(second.IsDestroyed);
        // The list was given an entry above, so an empty dictionary shows it was never turned into
        // a lookup table.
        Assert.Empty(second.SFXDictionary);
        Assert.Same(first, rig.Manager);
        Assert.True(Assert.Single(rig.Audio.Of("BackgroundScore")).Playing);
    }
}
