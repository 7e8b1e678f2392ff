using BistroBloom.Engine.Audio;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// One entry of the sound table: a sound's name and the audio source that plays it, with the settings the
/// source gets when the table is built. Every entry has a source of its own so sounds can overlap and be stopped
/// one by one.
/// </summary>
[Serializable]
public class SoundEffect
{
    /// <summary>The name sounds are requested by; unique within the table.</summary>
    public string clipName = "";

    public AudioSource? audioSource;

    /// <summary>The clip the source plays (clips are named; the desktop makes the sound from the name).</summary>
    public string? clip;

    /// <summary>Volume when the sound is switched on (0..1); switched off it plays at 0.</summary>
    public float volume = 1f;

    public float pitch = 1f;

    /// <summary>0 = flat, 1 = positional.</summary>
    public float spacialBlend;

    public bool playOnAwake;
    public bool loop;

    /// <summary>Gives the audio source this entry's clip and settings.</summary>
    internal void ConfigureSource()
    {
        if (audioSource is null) return;
        audioSource.clip = clip;
        audioSource.playOnAwake = playOnAwake;
        audioSource.loop = loop;
        audioSource.volume = volume;
        audioSource.pitch = pitch;
        audioSource.spatialBlend = spacialBlend;
    }
}
