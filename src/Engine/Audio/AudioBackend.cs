namespace BistroBloom.Engine.Audio;

/// <summary>
/// Plays sounds for the audio sources. The desktop provides one backed by the sound card; without a device, or in
/// tests, the silent backend answers and records what was asked.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip; answers a handle for Stop / IsPlaying / SetVolume, or 0 if nothing plays.</summary>
    int Play(string clip, float volume, float pitch, bool loop);
    void Stop(int handle);
    bool IsPlaying(int handle);
    void SetVolume(int handle, float volume);

    /// <summary>Changes the pitch of a playing sound; backends that cannot do it keep the pitch it started with.</summary>
    void SetPitch(int handle, float pitch) { }

    /// <summary>The global listener volume, 0..1.</summary>
    float MasterVolume { get; set; }
}

public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;
    private readonly HashSet<int> _looping = new();
    public List<string> Played { get; } = new();
    public bool IsAvailable => false;
    public float MasterVolume { get; set; } = 1f;

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip);
        int h = ++_next;
        if (loop) _looping.Add(h);
        return h;
    }

    public void Stop(int handle) => _looping.Remove(handle);
    public bool IsPlaying(int handle) => _looping.Contains(handle);
    public void SetVolume(int handle, float volume) { }
}
