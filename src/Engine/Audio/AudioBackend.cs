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

/// <summary>
/// The backend without a device (headless runs, tests): it plays nothing and records the names of the last
/// <see cref="PlayedLimit"/> clips asked for, oldest first, so that a long run does not grow the record for ever.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest clip names <see cref="Played"/> keeps.</summary>
    public const int PlayedLimit = 1024;

    private int _next;
    private readonly HashSet<int> _looping = new();

    /// <summary>The latest clips asked for (at most <see cref="PlayedLimit"/>), oldest first.</summary>
    public List<string> Played { get; } = new(PlayedLimit);

    public bool IsAvailable => false;
    public float MasterVolume { get; set; } = 1f;

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        // Past the limit the older half goes, in place: the list never grows beyond its first array.
        if (Played.Count == PlayedLimit) Played.RemoveRange(0, PlayedLimit / 2);
        Played.Add(clip);
        int h = ++_next;
        if (loop) _looping.Add(h);
        return h;
    }

    public void Stop(int handle) => _looping.Remove(handle);
    public bool IsPlaying(int handle) => _looping.Contains(handle);
    public void SetVolume(int handle, float volume) { }
}
