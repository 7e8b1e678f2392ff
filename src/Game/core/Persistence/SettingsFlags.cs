using BistroBloom.Engine.Settings;

namespace BistroBloom.Game.Core;

/// <summary>Flags in the settings store: written as 1 or 0, and any non-zero integer reads as true.</summary>
public static class SettingsFlags
{
    public static bool GetFlag(this SettingsStore store, string key, bool defaultValue) =>
        store.GetInt(key, defaultValue ? 1 : 0) != 0;

    public static void SetFlag(this SettingsStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);
}
