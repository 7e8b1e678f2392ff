using System.Collections;
using System.Runtime.CompilerServices;
using BistroBloom.Engine;
using BistroBloom.Engine.Audio;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Plays every sound of the game by name, from its table of <see cref="SoundEffect"/> entries, and applies the
/// player's music and sound switches, which it keeps in the settings store. Components raise their <c>PlaySFX</c>
/// channel with a name; the scene binds those channels to <see cref="PlaySFX"/>.
/// <para>
/// One manager lives for the whole run: the first one created in a host keeps its object across scene loads; a
/// later copy (the same scene loaded again) removes itself at creation and never builds a table.
/// </para>
/// Lifecycle: Awake registers (or removes itself); Start builds the lookup from <see cref="SFXList"/>, starts the
/// background music and applies the stored switches. Muting is by volume: muted sounds still play, silently, so
/// switching music back on is heard at once on the looping track.
/// </summary>
public class SoundEffectsManager : Component
{
    public const string BACKGROUND_SCORE = "BackgroundScore";
    public const string BUTTON_CLICKED = "ButtonClicked";

    // The one manager of each host. Keyed by host so that hosts running side by side never see each other's.
    private static readonly ConditionalWeakTable<GameHost, SoundEffectsManager> s_instances = new();

    /// <summary>The table, as set in the scene.</summary>
    public List<SoundEffect> SFXList = new();

    /// <summary>Name to entry, built before the first frame.</summary>
    public Dictionary<string, SoundEffect> SFXDictionary = new();

    /// <summary>The manager that plays the sounds of <paramref name="host"/>, if one has been created.</summary>
    public static SoundEffectsManager? InstanceOf(GameHost host) =>
        s_instances.TryGetValue(host, out var m) && !m.IsDestroyed ? m : null;

    protected override void Awake()
    {
        var existing = InstanceOf(Host);
        if (existing is not null && existing != this)
        {
            Destroy(this);
            return;
        }
        s_instances.AddOrUpdate(Host, this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        SFXDictionary.Clear();
        foreach (var entry in SFXList)
        {
            if (entry is null) continue;
            if (string.IsNullOrEmpty(entry.clipName))
            {
                Log.Warning($"{nameof(SoundEffectsManager)} on '{name}': a sound entry without a name is left out");
                continue;
            }
            if (SFXDictionary.ContainsKey(entry.clipName))
            {
                Log.Warning($"{nameof(SoundEffectsManager)} on '{name}': sound '{entry.clipName}' is listed twice; the first entry is kept");
                continue;
            }
            entry.ConfigureSource();
            SFXDictionary.Add(entry.clipName, entry);
        }

        PlaySFX(BACKGROUND_SCORE);
        ChangeMusic(Settings.GetFlag(StoreKeys.ENABLE_MUSIC, true));
        ChangeSoundEffects(Settings.GetFlag(StoreKeys.ENABLE_SOUND_EFFECTS, true));
    }

    protected override void OnDestroy()
    {
        if (s_instances.TryGetValue(Host, out var m) && m == this) s_instances.Remove(Host);
    }

    // ----- playing -----

    /// <summary>Plays the named sound from its start (restarting it if it was playing). Handler of the PlaySFX channels.</summary>
    public void PlaySFX(string clipName)
    {
        if (SFXDictionary.Count == 0) return;
        if (!TryGetEntry(clipName, out var sfx)) return;
        var source = sfx.audioSource;
        if (source is null) return;
        if (string.IsNullOrEmpty(source.clip)) sfx.ConfigureSource();
        source.Play();
    }

    /// <summary>Stops the named sound now, or after <paramref name="delay"/> seconds when it is positive.</summary>
    public void StopSFX(string clipName, float delay)
    {
        if (!TryGetEntry(clipName, out var sfx)) return;
        if (delay > 0f) StartCoroutine(WaitAndStopSFX(sfx, delay));
        else sfx.audioSource?.Stop();
    }

    /// <summary>Plays one of the four fixed sounds ("Win", "Lose", "MainEnemyEntry", "UI") and stops it after its set time.</summary>
    public void PlaySFXViaCamera(string sfxName)
    {
        float stopAfter;
        switch (sfxName)
        {
            case "Win": stopAfter = 2f; break;
            case "Lose": stopAfter = 5f; break;
            case "MainEnemyEntry": stopAfter = 5f; break;
            case "UI": stopAfter = 0.5f; break;
            default:
                Log.Warning("Sound:  does not exist in main camera sound effect list");
                return;
        }
        PlaySFX(sfxName);
        StopSFX(sfxName, stopAfter);
    }

    private bool TryGetEntry(string clipName, out SoundEffect sfx)
    {
        if (clipName is not null && SFXDictionary.TryGetValue(clipName, out sfx!)) return true;
        Log.Warning("Sound Effect: " + clipName + " is not available in the dictionary! Please check the string refernces");
        sfx = null!;
        return false;
    }

    // The routine's parameter keeps the name it is known by.
#pragma warning disable IDE1006
    private static IEnumerator WaitAndStopSFX(SoundEffect SFX, float delay)
#pragma warning restore IDE1006
    {
        yield return new WaitForSeconds(delay);
        SFX.audioSource?.Stop();
    }

    // ----- switches -----

    /// <summary>Music on or off (the background score's volume) and stores the choice under "EnableMusic". Without a background score nothing changes.</summary>
    public void ChangeMusic(bool change)
    {
        if (!SFXDictionary.TryGetValue(BACKGROUND_SCORE, out var music)) return;
        if (music.audioSource is not null) music.audioSource.volume = change ? music.volume : 0f;
        Settings.SetFlag(StoreKeys.ENABLE_MUSIC, change);
    }

    /// <summary>Every sound but the background score on or off, and stores the choice under "EnableSoundEffects".</summary>
    public void ChangeSoundEffects(bool change)
    {
        foreach (var pair in SFXDictionary)
        {
            if (pair.Key == BACKGROUND_SCORE) continue;
            var sfx = pair.Value;
            if (sfx.audioSource is not null) sfx.audioSource.volume = change ? sfx.volume : 0f;
        }
        Settings.SetFlag(StoreKeys.ENABLE_SOUND_EFFECTS, change);
    }

    /// <summary>All audio on or off (the global listener volume), stored under "EnableAudioListener".</summary>
    public void ChangeAudioListener(bool change)
    {
        AudioListener.SetVolume(Host, change ? 1f : 0f);
        Settings.SetFlag(StoreKeys.ENABLE_AUDIO_LISTENER, change);
    }
}
