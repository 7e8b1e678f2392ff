using BistroBloom.Engine.Audio;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Presentation;

/// <summary>The channels a sound manager follows; every one may be left empty.</summary>
public sealed class SoundChannels
{
    /// <summary>Sound requests by name: reach <see cref="SoundEffectsManager.PlaySFX"/>.</summary>
    public StringEvent? PlaySFX;

    /// <summary>The music switch: reaches <see cref="SoundEffectsManager.ChangeMusic"/>.</summary>
    public BoolEvent? MusicChangedEvent;

    /// <summary>The sound switch: reaches <see cref="SoundEffectsManager.ChangeSoundEffects"/>.</summary>
    public BoolEvent? SoundEffectsChangedEvent;

    /// <summary>An all-audio switch: reaches <see cref="SoundEffectsManager.ChangeAudioListener"/>.</summary>
    public BoolEvent? AudioListenerChangedEvent;
}

/// <summary>
/// Makes the game's sound manager with its table: one entry, on an audio source of its own, for every sound the
/// game requests, and the listeners of its channels on the manager's object (which survives scene loads, so the
/// bindings do too). Call it from every game scene: once a manager exists in the host it is returned as it is
/// and nothing is built, so the channels are never followed twice.
/// </summary>
public static class SoundEffectsBuilder
{
    /// <summary>The game's sounds with their volume and whether they loop. The clip of each is its name.</summary>
    public static readonly IReadOnlyList<(string name, float volume, bool loop)> GameSounds = new[]
    {
        (SoundEffectsManager.BACKGROUND_SCORE, 0.45f, true),
        (SoundEffectsManager.BUTTON_CLICKED, 0.8f, false),
        ("UIOpenClose", 0.7f, false),
        ("RewardBonus", 0.9f, false),
        ("UnlockUnit", 0.9f, false),
        ("OrderReceived", 0.8f, false),
        ("OrderDelivered", 0.8f, false),
        ("CorrectOrder", 0.9f, false),
        ("IncorrectOrder", 0.9f, false),
        ("ItemSelection", 0.8f, false),
        ("SelectionDone", 0.8f, false),
        ("Win", 1f, false),
        ("Lose", 1f, false),
        ("MainEnemyEntry", 1f, false),
        ("UI", 0.8f, false),
    };

    /// <summary>The manager of the host, or a new one on a new root object of the active scene named "Sound Effects".</summary>
    public static SoundEffectsManager Build(Scene scene, SoundChannels channels, IEnumerable<(string name, float volume, bool loop)>? sounds = null)
    {
        var existing = SoundEffectsManager.InstanceOf(scene.Host);
        if (existing is not null) return existing;

        var go = scene.CreateObject("Sound Effects");
        var manager = go.AddComponent<SoundEffectsManager>();
        foreach (var (soundName, volume, loop) in sounds ?? GameSounds)
        {
            var source = go.CreateChild("SFX " + soundName).AddComponent<AudioSource>();
            source.playOnAwake = false;
            manager.SFXList.Add(new SoundEffect
            {
                clipName = soundName,
                audioSource = source,
                clip = soundName,
                volume = volume,
                pitch = 1f,
                loop = loop,
            });
        }

        if (channels.PlaySFX is not null)
        {
            var l = go.AddComponent<StringListener>();
            l.GameEvent = channels.PlaySFX;
            l.response.Add(manager, (m, s) => m.PlaySFX(s));
        }
        Follow(go, channels.MusicChangedEvent, manager, (m, v) => m.ChangeMusic(v));
        Follow(go, channels.SoundEffectsChangedEvent, manager, (m, v) => m.ChangeSoundEffects(v));
        Follow(go, channels.AudioListenerChangedEvent, manager, (m, v) => m.ChangeAudioListener(v));
        return manager;
    }

    private static void Follow(GameObject go, BoolEvent? channel, SoundEffectsManager manager, Action<SoundEffectsManager, bool> call)
    {
        if (channel is null) return;
        var l = go.AddComponent<BoolListener>();
        l.GameEvent = channel;
        l.response.Add(manager, call);
    }
}
