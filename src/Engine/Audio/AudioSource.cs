using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Audio;

/// <summary>
/// Plays one clip (by name) through the host's audio backend, plus any number of one-shots. Volume, mute and pitch
/// changes reach the sounds already playing, so muting by volume silences a looping track at once and un-muting
/// brings it back. When enabled with <see cref="playOnAwake"/> and a clip, it plays; when disabled or destroyed it
/// stops everything it plays. Playing a disabled source logs a warning and does nothing. The listener's global
/// volume (<see cref="AudioListener"/>) is applied by the backend on top.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly struct OneShot
    {
        public OneShot(int handle, float scale) { Handle = handle; Scale = scale; }
        public int Handle { get; }
        public float Scale { get; }
    }

    [SerializeField] private string? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private float _spatialBlend;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private bool _mute;

    private int _voice;
    private readonly List<OneShot> _oneShots = new();

    /// <summary>The name of the clip <see cref="Play"/> plays; null or empty for none.</summary>
    public string? clip { get => _clip; set => _clip = value; }

    /// <summary>0..1; applied at once to the sounds playing.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed and pitch (1 = as recorded).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
            if (_voice != 0) Host.Audio.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>0 = flat, 1 = positional. Kept for the desktop's mixer; the headless backend ignores it.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped. Read when playing starts.</summary>
    public bool loop { get => _loop; set => _loop = value; }

    /// <summary>Play the clip each time the source becomes enabled (the default, as engines do).</summary>
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>Silences the source without changing its volume; sounds keep playing, silently.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the clip started by <see cref="Play"/> is playing (one-shots do not count).</summary>
    public bool isPlaying => _voice != 0 && Host.Audio.IsPlaying(_voice);

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays the clip from its start, restarting it if it was playing. Nothing happens without a clip.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        StopVoice();
        if (string.IsNullOrEmpty(_clip)) return;
        _voice = Host.Audio.Play(_clip, EffectiveVolume, _pitch, _loop);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopVoice();
        foreach (var s in _oneShots) Host.Audio.Stop(s.Handle);
        _oneShots.Clear();
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(string? oneShotClip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (string.IsNullOrEmpty(oneShotClip))
        {
            Log.Warning($"AudioSource on '{gameObject.name}': PlayOneShot without a clip");
            return;
        }
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        // Forget finished one-shots so the list stays as long as the sounds that overlap.
        var audio = Host.Audio;
        int kept = 0;
        for (int i = 0; i < _oneShots.Count; i++)
            if (audio.IsPlaying(_oneShots[i].Handle)) _oneShots[kept++] = _oneShots[i];
        _oneShots.RemoveRange(kept, _oneShots.Count - kept);
        int handle = audio.Play(oneShotClip, Math.Min(1f, EffectiveVolume * scale), _pitch, false);
        if (handle != 0) _oneShots.Add(new OneShot(handle, scale));
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && !string.IsNullOrEmpty(_clip)) Play();
    }

    protected override void OnDisable() => Stop();

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Log.Warning($"AudioSource on '{gameObject.name}': {what} on a disabled source is ignored");
        return false;
    }

    private void StopVoice()
    {
        if (_voice == 0) return;
        Host.Audio.Stop(_voice);
        _voice = 0;
    }

    private void ApplyVolume()
    {
        if (_gameObject is null) return;
        var audio = Host.Audio;
        float v = EffectiveVolume;
        if (_voice != 0) audio.SetVolume(_voice, v);
        foreach (var s in _oneShots) audio.SetVolume(s.Handle, Math.Min(1f, v * s.Scale));
    }
}
