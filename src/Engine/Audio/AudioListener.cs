namespace BistroBloom.Engine.Audio;

/// <summary>The global listener volume of one host: every sound is heard at its own volume times this (0..1).</summary>
public static class AudioListener
{
    public static float GetVolume(GameHost host) => host.Audio.MasterVolume;

    /// <summary>Sets the global volume, clamped to 0..1; it reaches the sounds already playing.</summary>
    public static void SetVolume(GameHost host, float volume) =>
        host.Audio.MasterVolume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
