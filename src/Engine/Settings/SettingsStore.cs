using BistroBloom.Engine.Diagnostics;

namespace BistroBloom.Engine.Settings;

public enum SettingKind { Int, Float, String }

/// <summary>One typed value of the store.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);
    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);
}

/// <summary>Where the store's values live between runs.</summary>
public interface ISettingsBackend
{
    /// <summary>Reads every stored value; a backend that cannot read its data reports it and answers none.</summary>
    Dictionary<string, SettingValue> Load(Log log);

    /// <summary>Writes the whole store.</summary>
    void Save(IReadOnlyDictionary<string, SettingValue> values, Log log);
}

/// <summary>Keeps nothing between runs; what tests use.</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    private Dictionary<string, SettingValue> _saved = new();
    public int Saves { get; private set; }
    public Dictionary<string, SettingValue> Load(Log log) => new(_saved);
    public void Save(IReadOnlyDictionary<string, SettingValue> values, Log log)
    {
        // Refilled in place (Load hands out copies): the store saves every second and this builds nothing.
        _saved.Clear();
        if (values is Dictionary<string, SettingValue> all)
            foreach (var (key, value) in all) _saved[key] = value;
        else
            foreach (var (key, value) in values) _saved[key] = value;
        Saves++;
    }
}

/// <summary>
/// The persistent key-value store: integer, float and string values under string keys.
/// Reads and writes are in memory. A typed read of a key that holds another type answers the default.
/// Changes reach the backend from <see cref="Tick"/> (at most once per <see cref="SaveInterval"/>) and from <see cref="Save"/>.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> _values;
    private readonly ISettingsBackend _backend;
    private readonly Log _log;
    private bool _dirty;
    private double _sinceSave;

    public const double SaveInterval = 1.0;

    public SettingsStore(ISettingsBackend backend, Log log)
    {
        _backend = backend;
        _log = log;
        _values = backend.Load(log);
    }

    /// <summary>An in-memory store with nothing stored.</summary>
    public static SettingsStore InMemory(Log log) => new(new MemorySettingsBackend(), log);

    public bool IsDirty => _dirty;

    public IReadOnlyDictionary<string, SettingValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));
    public void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes pending changes to the backend now.</summary>
    public void Save()
    {
        if (!_dirty) return;
        _dirty = false;
        _sinceSave = 0;
        try
        {
            _backend.Save(_values, _log);
        }
        catch (Exception ex)
        {
            _log.Exception(ex, "settings save");
            _dirty = true;
        }
    }

    /// <summary>Called by the host at the end of every frame with real elapsed seconds.</summary>
    public void Tick(double elapsedSeconds)
    {
        _sinceSave += elapsedSeconds;
        if (_dirty && _sinceSave >= SaveInterval) Save();
    }

    private void Set(string key, SettingValue value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }
}
