using System.Runtime.InteropServices;
using BistroBloom.Engine.Audio;
using BistroBloom.Game.Presentation;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// Sound through the sound card. Clips are names: each is synthesised once (<see cref="SoundSynth"/>), on a worker
/// thread, and kept; the game's own sounds are started on their way when the backend is made, the music first. A
/// clip asked for before its samples are ready waits as a voice of its own, and starts at the first
/// <see cref="Update"/> after they are (a one-shot that had to wait more than <see cref="StaleFrames"/> frames is
/// dropped instead: a late click is worse than none); the frame never waits for the synthesis. One-shot clips play
/// from a small pool of aliases so the same sound can overlap itself; looping clips stream as music so the loop is
/// seamless. Without a working device every call goes to a silent backend and the game runs on.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 6;

    /// <summary>Frames a one-shot may wait for its samples before it is dropped.</summary>
    public const int StaleFrames = 6;

    private readonly SilentAudioBackend? _silent;
    private readonly Func<string, byte[]> _synthesize;
    private readonly Dictionary<string, ClipVoices> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly List<int> _waiting = new();
    private int _nextHandle;
    private long _frame;
    private float _master = 1f;
    private bool _disposed;

    private sealed class ClipVoices
    {
        /// <summary>The clip as a WAV file, made on a worker thread.</summary>
        public required Task<byte[]> Wav;
        public Sound Source;
        public bool SourceLoaded;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owners = new();

        public bool Ready => Wav.IsCompletedSuccessfully;
    }

    private sealed class Voice
    {
        public ClipVoices Clip = null!;
        public int AliasIndex = -1;
        public Music Music;
        public IntPtr MusicData;
        public bool IsMusic;
        /// <summary>Asked for before the clip was ready: it starts (or is dropped) at an Update.</summary>
        public bool Waiting;
        public long AskedFrame;
        public float Volume;
        public float Pitch;
    }

    public RaylibAudioBackend() : this(null) { }

    /// <param name="synthesize">Makes a clip's WAV file from its name (on a worker thread); the game's synthesiser by default.</param>
    internal RaylibAudioBackend(Func<string, byte[]>? synthesize)
    {
        _synthesize = synthesize ?? (name => SoundSynth.ToWav(SoundSynth.Synthesize(name)));
        // A machine without a sound card is normal (servers, CI): the probing must not fill the console.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) _silent = new SilentAudioBackend();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_silent is null && synthesize is null)
            foreach (var (name, _, _) in SoundEffectsBuilder.GameSounds) ClipFor(name);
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
        var voice = new Voice
        {
            Clip = ClipFor(clip),
            IsMusic = loop,
            Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f,
            Pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.1f, 4f) : 1f,
        };
        int handle = ++_nextHandle;
        if (voice.Clip.Ready) Start(voice, handle);
        else
        {
            voice.Waiting = true;
            voice.AskedFrame = _frame;
        }
        _voices[handle] = voice;
        return handle;
    }

    /// <summary>Puts a voice whose clip is ready on the device.</summary>
    private void Start(Voice voice, int handle)
    {
        voice.Waiting = false;
        var clip = voice.Clip;
        if (voice.IsMusic)
        {
            var wav = clip.Wav.Result;
            // The stream reads from this memory while it plays: it must stay put until the voice is unloaded.
            voice.MusicData = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
            Marshal.Copy(wav, 0, voice.MusicData, wav.Length);
            fixed (byte* type = ".wav"u8)
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)voice.MusicData, wav.Length);
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, voice.Volume);
            Raylib.SetMusicPitch(voice.Music, voice.Pitch);
            Raylib.PlayMusicStream(voice.Music);
            return;
        }
        LoadSource(clip);
        int index = FreeAlias(clip);
        var alias = clip.Aliases[index];
        if (clip.Owners[index] != 0) _voices.Remove(clip.Owners[index]);
        clip.Owners[index] = handle;
        voice.AliasIndex = index;
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.SetSoundPitch(alias, voice.Pitch);
        Raylib.PlaySound(alias);
    }

    public void Stop(int handle)
    {
        if (_silent is not null) { _silent.Stop(handle); return; }
        if (!_voices.Remove(handle, out var v)) return;
        Release(v, handle);
    }

    /// <summary>A voice waiting for its clip counts as playing: it is on its way.</summary>
    public bool IsPlaying(int handle)
    {
        if (_silent is not null) return _silent.IsPlaying(handle);
        if (!_voices.TryGetValue(handle, out var v)) return false;
        if (v.Waiting) return true;
        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Clip.Aliases[v.AliasIndex]);
    }

    public void SetVolume(int handle, float volume)
    {
        if (_silent is not null) { _silent.SetVolume(handle, volume); return; }
        if (!_voices.TryGetValue(handle, out var v)) return;
        float vol = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        v.Volume = vol;
        if (v.Waiting) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, vol);
        else Raylib.SetSoundVolume(v.Clip.Aliases[v.AliasIndex], vol);
    }

    /// <summary>
    /// Once per frame: starts the voices whose clip has become ready (or drops stale one-shots), feeds the
    /// streaming loops and forgets one-shots that have ended.
    /// </summary>
    public void Update()
    {
        if (_silent is not null || _disposed) return;
        _frame++;
        foreach (var (handle, v) in _voices)
        {
            if (v.Waiting) _waiting.Add(handle);
            else if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Clip.Aliases[v.AliasIndex])) _finished.Add(handle);
        }
        foreach (int h in _finished)
            if (_voices.Remove(h, out var v)) Release(v, h);
        _finished.Clear();
        // In the order they were asked for (handles grow), so that the oldest one-shot gives way as when played at once.
        _waiting.Sort();
        foreach (int h in _waiting)
        {
            if (!_voices.TryGetValue(h, out var v)) continue;
            if (v.Clip.Wav.IsFaulted || v.Clip.Wav.IsCanceled || (!v.IsMusic && _frame - v.AskedFrame > StaleFrames)) _voices.Remove(h);
            else if (v.Clip.Ready) Start(v, h);
        }
        _waiting.Clear();
    }

    /// <summary>True when the voice is on the device (not waiting for its clip, not over).</summary>
    internal bool IsStarted(int handle) => _voices.TryGetValue(handle, out var v) && !v.Waiting && IsPlaying(handle);

    /// <summary>Completes when the clip's samples are ready (the synthesis is started if it was not).</summary>
    internal Task WhenReady(string clip) => _silent is not null ? Task.CompletedTask : ClipFor(clip).Wav;

    /// <summary>The clip's entry; a clip met for the first time is sent to be synthesised.</summary>
    private ClipVoices ClipFor(string clip)
    {
        if (_clips.TryGetValue(clip, out var voices)) return voices;
        var make = _synthesize;
        voices = new ClipVoices { Wav = Task.Run(() => make(clip)) };
        _clips[clip] = voices;
        return voices;
    }

    /// <summary>The one-shot form of a ready clip, made at its first play (looping clips stream from the WAV instead).</summary>
    private static void LoadSource(ClipVoices clip)
    {
        if (clip.SourceLoaded) return;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.Wav.Result);
        clip.Source = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clip.SourceLoaded = true;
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
        if (v.Waiting) return;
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
            if (c.SourceLoaded) Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
