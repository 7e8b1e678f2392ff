using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Tests.Integration;

/// <summary>Reads back every record a save holds, each as the kind its key says.</summary>
internal static class SavedRecords
{
    /// <summary>The keys of the records in <paramref name="store"/> that do not decode, and how many records there are.</summary>
    public static (List<string> Unreadable, int Count) Check(SettingsStore store, Log log)
    {
        var unreadable = new List<string>();
        int count = 0;
        foreach (var (key, value) in store.Values)
        {
            // The only text value that is no record is the time stamp.
            if (value.Kind != SettingKind.String || key == StoreKeys.EXIT_TIME) continue;
            object? record = key == StoreKeys.UNLOCKED_ITEMS ? Serializer.Load<IngredientsConfig>(store, log, key)
                : key.EndsWith("Kitchen Upgrades", StringComparison.Ordinal) ? Serializer.Load<StoredKitchenUprades>(store, log, key)
                : Serializer.Load<StationStoredData>(store, log, key);
            if (record is null) unreadable.Add(key);
            count++;
        }
        return (unreadable, count);
    }
}
