using System.Runtime.InteropServices;
using BistroBloom.Engine.Audio;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// Sound through the sound card. Clips are names: each is synthesised once (<see cref="SoundSynth"/>) and kept.
/// One-shot clips play from a small pool of aliases so the same sound can overlap itself; looping clips stream as
/// music so the loop is seamless. Without a working device every call goes to a silent backend and the game runs on.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 6;

    private readonly SilentAudioBackend? _silent;
    private readonly Dictionary<string, ClipVoices> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextHandle;
    private float _master = 1f;
    private bool _disposed;

    private sealed class ClipVoices
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owners = new();
        public byte[]? Wav;
    }

    private sealed class Voice
    {
        public ClipVoices Clip = null!;
        public int AliasIndex = -1;
        public Music Music;
        public IntPtr MusicData;
        public bool IsMusic;
    }

    public RaylibAudioBackend()
    {
        // A machine without a sound card is normal (servers, CI): the probing must not fill the console.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) _silent = new SilentAudioBackend();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    private static bool _alsaQuiet;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    /// <summary>Silences the ALSA library's own error printing (it is what the sound library opens on Linux).</summary>
    private static void QuietAlsa()
    {
        if (_alsaQuiet || !OperatingSystem.IsLinux()) return;
        _alsaQuiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsaError);
    }

    public bool IsAvailable => _silent is null;

    public float MasterVolume
    {
        get => _silent?.MasterVolume ?? _master;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (_silent is not null) { _silent.MasterVolume = v; return; }
            _master = v;
            Raylib.SetMasterVolume(v);
        }
    }

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        if (_silent is not null) return _silent.Play(clip, volume, pitch, loop);
        if (_disposed || string.IsNullOrEmpty(clip)) return 0;
        float vol = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        float p = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.1f, 4f) : 1f;
        var voices = ClipFor(clip);
        int handle = ++_nextHandle;
        var voice = new Voice { Clip = voices };
        if (loop)
        {
            voices.Wav ??= SoundSynth.ToWav(SoundSynth.Synthesize(clip));
            // The stream reads from this memory while it plays: it must stay put until the voice is unloaded.
            voice.MusicData = (IntPtr)NativeMemory.Alloc((nuint)voices.Wav.Length);
            Marshal.Copy(voices.Wav, 0, voice.MusicData, voices.Wav.Length);
            fixed (byte* type = ".wav"u8)
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)voice.MusicData, voices.Wav.Length);
            voice.Music.Looping = true;
            voice.IsMusic = true;
            Raylib.SetMusicVolume(voice.Music, vol);
            Raylib.SetMusicPitch(voice.Music, p);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            int index = FreeAlias(voices);
            var alias = voices.Aliases[index];
            if (voices.Owners[index] != 0) _voices.Remove(voices.Owners[index]);
            voices.Owners[index] = handle;
            voice.AliasIndex = index;
            Raylib.SetSoundVolume(alias, vol);
            Raylib.SetSoundPitch(alias, p);
            Raylib.PlaySound(alias);
        }
        _voices[handle] = voice;
        return handle;
    }

    public void Stop(int handle)
    {
        if (_silent is not null) { _silent.Stop(handle); return; }
        if (!_voices.Remove(handle, out var v)) return;
        Release(v, handle);
    }

    public bool IsPlaying(int handle)
    {
        if (_silent is not null) return _silent.IsPlaying(handle);
        if (!_voices.TryGetValue(handle, out var v)) return false;
        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Clip.Aliases[v.AliasIndex]);
    }

    public void SetVolume(int handle, float volume)
    {
        if (_silent is not null) { _silent.SetVolume(handle, volume); return; }
        if (!_voices.TryGetValue(handle, out var v)) return;
        float vol = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, vol);
        else Raylib.SetSoundVolume(v.Clip.Aliases[v.AliasIndex], vol);
    }

    /// <summary>Once per frame: feeds the streaming loops and forgets one-shots that have ended.</summary>
    public void Update()
    {
        if (_silent is not null || _disposed) return;
        foreach (var (handle, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Clip.Aliases[v.AliasIndex])) _finished.Add(handle);
        }
        foreach (int h in _finished)
            if (_voices.Remove(h, out var v)) Release(v, h);
        _finished.Clear();
    }

    private ClipVoices ClipFor(string clip)
    {
        if (_clips.TryGetValue(clip, out var voices)) return voices;
        voices = new ClipVoices();
        var wav = SoundSynth.ToWav(SoundSynth.Synthesize(clip));
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        voices.Source = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = voices;
        return voices;
    }

    private static int FreeAlias(ClipVoices voices)
    {
        for (int i = 0; i < voices.Aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(voices.Aliases[i])) return i;
        if (voices.Aliases.Count < MaxVoicesPerClip)
        {
            voices.Aliases.Add(Raylib.LoadSoundAlias(voices.Source));
            voices.Owners.Add(0);
            return voices.Aliases.Count - 1;
        }
        // Every voice busy: the oldest owner gives way.
        int oldest = 0;
        for (int i = 1; i < voices.Owners.Count; i++) if (voices.Owners[i] < voices.Owners[oldest]) oldest = i;
        Raylib.StopSound(voices.Aliases[oldest]);
        return oldest;
    }

    private static void Release(Voice v, int handle)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            NativeMemory.Free((void*)v.MusicData);
            return;
        }
        if (v.Clip.Owners[v.AliasIndex] == handle)
        {
            Raylib.StopSound(v.Clip.Aliases[v.AliasIndex]);
            v.Clip.Owners[v.AliasIndex] = 0;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent is not null) return;
        foreach (var (h, v) in _voices) Release(v, h);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
