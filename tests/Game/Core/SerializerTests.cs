/*
 * Checks that Serializer keeps records in a SettingsStore as Base64 text of an NRBF stream and
 * builds new objects from it. The format tests decode the stored text with System.Formats.Nrbf
 * instead of Serializer.Load, so an error shared by writing and reading would still show. The
 * round-trip tests go through Save and Load and compare both values and object identity. The
 * failure tests place unusable values in the store and expect null, one warning and an unchanged
 * value. xUnit creates a new instance of the class for each test case, so the store and log start
 * fresh.
 */
using System.Formats.Nrbf;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Game.Core;

public class SerializerTests
{
    private readonly Log _log = new();
    private readonly SettingsStore _store;

    /// <summary>
    /// The store gets the same log that the tests pass to Load, so the checks on log entries cover
    /// both.
    /// </summary>
    public SerializerTests() => _store = SettingsStore.InMemory(_log);

    /// <summary>
    /// The query runs anew on each use, so it includes entries logged after an earlier look.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    private static StationStats Stat(string name, float baseValue, float currValue, float growthRate) =>
        new() { _name = name, _baseValue = baseValue, _currValue = currValue, _growthRate = growthRate };

    /// <summary>
    /// The numbers within the record and within each stat differ from one another, so two swapped
    /// fields would show. The braces after _stats add to the list the new record already has; they
    /// do not assign a new one.
    /// </summary>
    private static StationStoredData Station() => new()
    {
        _stationLocked = false,
        _stationLevel = 7,
        _unlockedUnits = 3,
        _unpackedUnits = 2,
        _stats =
        {
            Stat("Reward", 4f, 12f, 1.25f),
            Stat("ProdRate", 0f, 0.5f, 1.1f),
            Stat("UpgradeCost", 0f, 135f, 1.5f),
        },
    };

    /// <summary>
    /// The two upgrades differ in all four values, so a changed order or a mixed-up field shows in
    /// the comparisons.
    /// </summary>
    private static StoredKitchenUprades Upgrades() => new()
    {
        kitchenUpgrades =
        {
            new UpgradeData("Hire", "One more employee", 1f, 500f),
            new UpgradeData("Fast feet", "Employees walk faster", 0.5f, 1250.5f),
        },
    };

    /// <summary>
    /// Reads a saved entry without using Serializer. Text that is not Base64 throws here, and a
    /// missing NRBF header or a root that is not a class record fails an assertion, so callers can
    /// go straight to the members.
    /// </summary>
    private ClassRecord DecodeStored(string key)
    {
        byte[] bytes = Convert.FromBase64String(_store.GetString(key));
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));
        return Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));
    }

    // The elements of a decoded List`1: its backing array cut to its count.
    private static T?[] ListItems<T>(ClassRecord list, string elementFullName)
    {
        Assert.True(list.TypeName.IsConstructedGenericType);
        Assert.Equal("System.Collections.Generic.List`1", list.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal(elementFullName, list.TypeName.GetGenericArguments()[0].FullName);
        // A list is stored through its internal fields, and these names in this order are what the
        // tests require for it.
        Assert.Equal(new[] { "_items", "_size", "_version" }, list.MemberNames);
        // The backing array may be longer than the list. Three stats can sit in an array of four,
        // and without the cut the spare slot would look like a null entry.
        int size = list.GetInt32("_size");
        var items = Assert.IsAssignableFrom<SZArrayRecord<T>>(list.GetArrayRecord("_items"));
        return items.GetArray().Take(size).ToArray();
    }

    [Fact]
    public void Saved_station_record_is_standard_nrbf_with_its_fields_and_stats()
    {
        Serializer.Save(_store, "Burger Station", Station());

        var root = DecodeStored("Burger Station");
        Assert.Equal("BistroBloom.Game.Stations.StationStoredData", root.TypeName.FullName);
        // Only the simple assembly name is compared, so a new assembly version does not break this
        // check.
        Assert.Equal("BistroBloom.Game", root.TypeName.AssemblyName?.Name);
        // The comparison is sensitive to order, so renaming, adding or reordering a stored field
        // fails here.
        Assert.Equal(new[] { "_stationLocked", "_stationLevel", "_unlockedUnits", "_unpackedUnits", "_stats" }, root.MemberNames);
        Assert.False(root.GetBoolean("_stationLocked"));
        Assert.Equal(7, root.GetInt32("_stationLevel"));
        Assert.Equal(3, root.GetInt32("_unlockedUnits"));
        Assert.Equal(2, root.GetInt32("_unpackedUnits"));

        // Array elements arrive as general serialization records, and the cast to ClassRecord is
        // what gives access to their members.
        var stats = ListItems<SerializationRecord>(root.GetClassRecord("_stats")!, "BistroBloom.Game.Stations.StationStats")
            .Cast<ClassRecord>().ToArray();
        Assert.Equal(3, stats.Length);
        foreach (var s in stats)
        {
            Assert.Equal("BistroBloom.Game.Stations.StationStats", s.TypeName.FullName);
            Assert.Equal(new[] { "_name", "_baseValue", "_currValue", "_growthRate" }, s.MemberNames);
        }
        Assert.Equal(new[] { "Reward", "ProdRate", "UpgradeCost" }, stats.Select(s => s.GetString("_name")));
        Assert.Equal(new[] { 4f, 0f, 0f }, stats.Select(s => s.GetSingle("_baseValue")));
        Assert.Equal(new[] { 12f, 0.5f, 135f }, stats.Select(s => s.GetSingle("_currValue")));
        Assert.Equal(new[] { 1.25f, 1.1f, 1.5f }, stats.Select(s => s.GetSingle("_growthRate")));
    }

    [Fact]
    public void Saved_upgrades_list_is_standard_nrbf_with_its_upgrades()
    {
        Serializer.Save(_store, "Kitchen Upgrades 1", Upgrades());

        var root = DecodeStored("Kitchen Upgrades 1");
        Assert.Equal("BistroBloom.Game.Upgrades.StoredKitchenUprades", root.TypeName.FullName);
        Assert.Equal(new[] { "kitchenUpgrades" }, root.MemberNames);

        var upgrades = ListItems<SerializationRecord>(root.GetClassRecord("kitchenUpgrades")!, "BistroBloom.Game.Upgrades.UpgradeData")
            .Cast<ClassRecord>().ToArray();
        Assert.Equal(2, upgrades.Length);
        // Member names are checked on both elements, because each decoded record reports its own
        // layout.
        Assert.All(upgrades, u => Assert.Equal(
            new[] { "_upgradeName", "_upgradeBrief", "_upgradeMultiplier", "_upgradeCost" }, u.MemberNames));
        Assert.Equal(new[] { "Hire", "Fast feet" }, upgrades.Select(u => u.GetString("_upgradeName")));
        Assert.Equal(new[] { "One more employee", "Employees walk faster" }, upgrades.Select(u => u.GetString("_upgradeBrief")));
        Assert.Equal(new[] { 1f, 0.5f }, upgrades.Select(u => u.GetSingle("_upgradeMultiplier")));
        Assert.Equal(new[] { 500f, 1250.5f }, upgrades.Select(u => u.GetSingle("_upgradeCost")));
    }

    [Fact]
    public void Saved_ingredients_are_standard_nrbf_with_their_names()
    {
        // Saving uses the constant and decoding uses the literal key, which pins the text of the
        // constant. The last name has 9 characters but takes 13 bytes in UTF-8, so a writer that
        // confused the two lengths would fail.
        Serializer.Save(_store, StoreKeys.UNLOCKED_ITEMS, new IngredientsConfig(new List<string> { "Cheese", "Bacon", "Ünïcode ✓" }));

        var root = DecodeStored("UnlockedItems");
        Assert.Equal("BistroBloom.Game.Data.IngredientsConfig", root.TypeName.FullName);
        Assert.Equal(new[] { "_unlockedItems" }, root.MemberNames);
        Assert.Equal(new[] { "Cheese", "Bacon", "Ünïcode ✓" }, ListItems<string>(root.GetClassRecord("_unlockedItems")!, "System.String"));
    }

    [Fact]
    public void Station_record_round_trips_to_an_equal_new_object()
    {
        var saved = Station();
        Serializer.Save(_store, "Burger Station", saved);

        var loaded = Serializer.Load<StationStoredData>(_store, _log, "Burger Station");

        Assert.NotNull(loaded);
        Assert.NotSame(saved, loaded);
        // Separate lists and separate stats show that Load rebuilds the whole object graph from
        // the text and does not hand back the saved instances.
        Assert.NotSame(saved._stats, loaded._stats);
        Assert.Equal(
            (saved._stationLocked, saved._stationLevel, saved._unlockedUnits, saved._unpackedUnits),
            (loaded._stationLocked, loaded._stationLevel, loaded._unlockedUnits, loaded._unpackedUnits));
        // Stats are compared through tuples of their fields, so the check does not depend on how
        // StationStats itself defines equality.
        Assert.Equal(
            saved._stats.Select(s => (s._name, s._baseValue, s._currValue, s._growthRate)),
            loaded._stats.Select(s => (s._name, s._baseValue, s._currValue, s._growthRate)));
        for (int i = 0; i < saved._stats.Count; i++) Assert.NotSame(saved._stats[i], loaded._stats[i]);

        // Loading again gives another object, so changing one loaded record leaves the next load
        // unaffected.
        var again = Serializer.Load<StationStoredData>(_store, _log, "Burger Station");
        Assert.NotSame(loaded, again);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Upgrades_and_ingredients_round_trip_to_equal_new_objects()
    {
        var upgrades = Upgrades();
        var names = new List<string> { "Cheese", "Bacon" };
        Serializer.Save(_store, "Kitchen Upgrades 1", upgrades);
        Serializer.Save(_store, StoreKeys.UNLOCKED_ITEMS, new IngredientsConfig(names));

        var loadedUpgrades = Serializer.Load<StoredKitchenUprades>(_store, _log, "Kitchen Upgrades 1");
        var loadedIngredients = Serializer.Load<IngredientsConfig>(_store, _log, StoreKeys.UNLOCKED_ITEMS);

        Assert.NotNull(loadedUpgrades);
        Assert.NotSame(upgrades.kitchenUpgrades, loadedUpgrades.kitchenUpgrades);
        // This compares the upgrades by value, through the Equals of UpgradeData. The NotSame
        // check after it shows that equal does not mean identical here.
        Assert.Equal(upgrades.kitchenUpgrades, loadedUpgrades.kitchenUpgrades);
        Assert.NotSame(upgrades.kitchenUpgrades[0], loadedUpgrades.kitchenUpgrades[0]);
        Assert.NotNull(loadedIngredients);
        Assert.NotSame(names, loadedIngredients._unlockedItems);
        Assert.Equal(names, loadedIngredients._unlockedItems);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Empty_lists_missing_strings_and_missing_entries_round_trip()
    {
        Serializer.Save(_store, "a", new StoredKitchenUprades());
        // The list holds a null entry followed by a stat with a null name. Both must come back at
        // their own index, so nulls may be neither skipped nor turned into empty strings.
        Serializer.Save(_store, "b", new StationStoredData { _stationLocked = true, _stats = { null!, Stat(null!, 1f, 2f, 3f) } });
        Serializer.Save(_store, "c", new IngredientsConfig(new List<string>()));

        Assert.Empty(Serializer.Load<StoredKitchenUprades>(_store, _log, "a")!.kitchenUpgrades);
        var station = Serializer.Load<StationStoredData>(_store, _log, "b")!;
        Assert.True(station._stationLocked);
        Assert.Null(station._stats[0]);
        Assert.Null(station._stats[1]._name);
        Assert.Equal(2f, station._stats[1]._currValue);
        Assert.Empty(Serializer.Load<IngredientsConfig>(_store, _log, "c")!._unlockedItems);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void One_stat_listed_twice_comes_back_as_one_object()
    {
        var shared = Stat("Reward", 1f, 2f, 3f);
        // The stream has to record that both entries are the same object. Writing the stat out
        // twice would load as two equal but separate stats, and a change to one would no longer
        // reach the other.
        Serializer.Save(_store, "s", new StationStoredData { _stats = { shared, shared } });

        var loaded = Serializer.Load<StationStoredData>(_store, _log, "s")!;

        Assert.Equal(2, loaded._stats.Count);
        Assert.Same(loaded._stats[0], loaded._stats[1]);
    }

    [Fact]
    public void Save_replaces_the_stored_record()
    {
        Serializer.Save(_store, "s", Station());
        // The second record has no stats, so any of the three saved before would show up if Save
        // merged instead of replacing.
        Serializer.Save(_store, "s", new StationStoredData { _stationLevel = 1 });

        var loaded = Serializer.Load<StationStoredData>(_store, _log, "s")!;
        Assert.Equal(1, loaded._stationLevel);
        Assert.Empty(loaded._stats);
    }

    [Fact]
    public void Load_of_a_key_never_written_gives_none_and_changes_nothing()
    {
        // The unrelated entry gives the count of stored values a meaning: it must still be exactly
        // one after the load.
        _store.SetInt("BuildIndex", 2);

        Assert.Null(Serializer.Load<StationStoredData>(_store, _log, "Burger Station"));

        Assert.False(_store.HasKey("Burger Station"));
        Assert.Single(_store.Values);
        // A key that does not exist is an ordinary case and logs nothing, unlike a value that
        // exists but cannot be read.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Load_of_a_record_of_another_type_gives_none_with_one_warning_and_keeps_it()
    {
        Serializer.Save(_store, "Burger Station", Station());
        // The text is captured before the failing load. Comparing it afterwards, and then loading
        // it as the right type, shows that asking for the wrong type does not cost the player the
        // saved record.
        string stored = _store.GetString("Burger Station");

        Assert.Null(Serializer.Load<IngredientsConfig>(_store, _log, "Burger Station"));

        var warning = Assert.Single(Warnings);
        Assert.Contains("\"Burger Station\"", warning);
        Assert.Equal(stored, _store.GetString("Burger Station"));
        Assert.NotNull(Serializer.Load<StationStoredData>(_store, _log, "Burger Station"));
    }

    /// <summary>
    /// Each row pairs a label with an action that writes one unusable value under the key k. The
    /// cut records keep either the first 40 bytes or all but the last one, so both an early and a
    /// very late end must be noticed. The three foreign streams are well formed: one names an
    /// unknown class, one the right class in another library, and one the right class and library
    /// with the wrong member.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>> Unreadable => new()
    {
        { "not Base64", s => s.SetString("k", "this is not base64!") },
        { "empty text", s => s.SetString("k", "") },
        { "an int under the key", s => s.SetInt("k", 5) },
        { "random bytes", s => s.SetString("k", Convert.ToBase64String(new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })) },
        { "a cut record", s => s.SetString("k", Convert.ToBase64String(Encoded(Station())[..40])) },
        { "a record without its end", s => s.SetString("k", Convert.ToBase64String(Encoded(Station())[..^1])) },
        { "a foreign class", s => s.SetString("k", Convert.ToBase64String(Foreign("Evil.Gadget", "Evil, Version=1.0.0.0"))) },
        { "a station record from another library", s => s.SetString("k", Convert.ToBase64String(
            Foreign("BistroBloom.Game.Stations.StationStoredData", "Other, Version=1.0.0.0"))) },
        { "a station record without its members", s => s.SetString("k", Convert.ToBase64String(
            Foreign("BistroBloom.Game.Stations.StationStoredData", typeof(StationStoredData).Assembly.FullName!))) },
    };

    /// <summary>
    /// Works on a store and log of its own, so preparing the bytes leaves no entry behind in those
    /// the test inspects. It has to be static because the static test data calls it.
    /// </summary>
    private static byte[] Encoded<T>(T record) where T : class, IStoredRecord
    {
        var store = SettingsStore.InMemory(new Log());
        Serializer.Save(store, "x", record);
        return Convert.FromBase64String(store.GetString("x"));
    }

    // A well-formed stream of some other class, with one string member.
    private static byte[] Foreign(string typeName, string library) =>
        NrbfWriter.Write(new object(), _ => new NrbfClassShape(
            new NrbfClassLayout(typeName, library, NrbfMember.String("command")), ["calc.exe"]));

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Load_of_an_unreadable_value_gives_none_with_one_warning_and_keeps_it(string what, Action<SettingsStore> write)
    {
        write(_store);
        // The raw value is taken from Values because one case stores an int, not a string.
        var before = _store.Values["k"];

        Assert.Null(Serializer.Load<StationStoredData>(_store, _log, "k"));

        // The whole log is checked and not just the warnings, so an extra message at any level
        // fails as well.
        var warning = Assert.Single(_log.Entries);
        // The label serves as the failure message and tells which row broke.
        Assert.True(warning.Level == LogLevel.Warning, what);
        Assert.Contains("\"k\"", warning.Message);
        Assert.Equal(before, _store.Values["k"]);
    }

    [Fact]
    public void Flags_are_stored_as_one_or_zero_and_any_non_zero_value_is_true()
    {
        // Flags are written through the constants and read through literal keys, which pins the
        // text of these constants as well.
        _store.SetFlag(StoreKeys.ENABLE_VIBRATION, true);
        _store.SetFlag(StoreKeys.RESTAURANT_OPEN, false);
        _store.SetInt(StoreKeys.KITCHEN_LOCKED, 5);

        Assert.Equal(1, _store.GetInt("EnableVibration"));
        Assert.True(_store.GetFlag("EnableVibration", false));
        // The fallback of -1 tells a stored zero from a missing entry.
        Assert.Equal(0, _store.GetInt("RestaurantOpen", -1));
        // For stored flags the fallback is the opposite of the expected answer, so an ignored
        // entry would show.
        Assert.False(_store.GetFlag("RestaurantOpen", true));
        Assert.True(_store.GetFlag("KitchenLocked", false));
        // Neither this key nor the next was written, so the answer is the fallback passed in, once
        // true and once false.
        Assert.True(_store.GetFlag("EnableMusic", true));
        Assert.False(_store.GetFlag("EnableOrderTaking", false));
    }
}
