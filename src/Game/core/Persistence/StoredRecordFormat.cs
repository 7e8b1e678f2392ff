using System.Formats.Nrbf;
using System.Reflection.Metadata;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Core;

/// <summary>
/// How the stored records look in MS-NRBF: the class layouts written for each record type, and the reader that
/// rebuilds them. The reader knows only these types, recognises them by type name and builds them with their own
/// constructors; nothing named in the bytes is ever looked up or instantiated.
/// </summary>
internal static class StoredRecordFormat
{
    private const string ListTypeName = "System.Collections.Generic.List`1";
    private const string ListItems = "_items";
    private const string ListSize = "_size";
    private const string ListVersion = "_version";

    // Strings inside generic names are written as the core library names them in the classic format.
    private const string CoreStringName = "System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly string GameLibrary = typeof(StationStoredData).Assembly.FullName!;
    private static readonly string GameLibraryName = typeof(StationStoredData).Assembly.GetName().Name!;

    private static readonly NrbfClassLayout StationStatsLayout = new(
        typeof(StationStats).FullName!, GameLibrary,
        NrbfMember.String(nameof(StationStats._name)),
        NrbfMember.Single(nameof(StationStats._baseValue)),
        NrbfMember.Single(nameof(StationStats._currValue)),
        NrbfMember.Single(nameof(StationStats._growthRate)));

    private static readonly NrbfClassLayout StationStatsListLayout = ListLayout(typeof(StationStats));

    private static readonly NrbfClassLayout StationStoredDataLayout = new(
        typeof(StationStoredData).FullName!, GameLibrary,
        NrbfMember.Boolean(nameof(StationStoredData._stationLocked)),
        NrbfMember.Int32(nameof(StationStoredData._stationLevel)),
        NrbfMember.Int32(nameof(StationStoredData._unlockedUnits)),
        NrbfMember.Int32(nameof(StationStoredData._unpackedUnits)),
        NrbfMember.SystemClass(nameof(StationStoredData._stats), StationStatsListLayout.TypeName));

    private static readonly NrbfClassLayout UpgradeDataLayout = new(
        typeof(UpgradeData).FullName!, GameLibrary,
        NrbfMember.String(nameof(UpgradeData._upgradeName)),
        NrbfMember.String(nameof(UpgradeData._upgradeBrief)),
        NrbfMember.Single(nameof(UpgradeData._upgradeMultiplier)),
        NrbfMember.Single(nameof(UpgradeData._upgradeCost)));

    private static readonly NrbfClassLayout UpgradeDataListLayout = ListLayout(typeof(UpgradeData));

    private static readonly NrbfClassLayout StoredKitchenUpradesLayout = new(
        typeof(StoredKitchenUprades).FullName!, GameLibrary,
        NrbfMember.SystemClass(nameof(StoredKitchenUprades.kitchenUpgrades), UpgradeDataListLayout.TypeName));

    private static readonly NrbfClassLayout StringListLayout = new(
        $"{ListTypeName}[[{CoreStringName}]]", null,
        NrbfMember.StringArray(ListItems),
        NrbfMember.Int32(ListSize),
        NrbfMember.Int32(ListVersion));

    private static readonly NrbfClassLayout IngredientsConfigLayout = new(
        typeof(IngredientsConfig).FullName!, GameLibrary,
        NrbfMember.SystemClass(nameof(IngredientsConfig._unlockedItems), StringListLayout.TypeName));

    /// <summary>A list of a game type, as the core library's List`1 with its backing array, count and version.</summary>
    private static NrbfClassLayout ListLayout(Type element) => new(
        $"{ListTypeName}[[{element.AssemblyQualifiedName}]]", null,
        NrbfMember.Class(ListItems, element.FullName + "[]", GameLibrary),
        NrbfMember.Int32(ListSize),
        NrbfMember.Int32(ListVersion));

    /// <summary>The backing array of a list, as its own object of the graph.</summary>
    private sealed class ItemsOf(object list)
    {
        public object List { get; } = list;
    }

    public static byte[] Encode(IStoredRecord record) => NrbfWriter.Write(record, Describe);

    private static NrbfShape Describe(object value) => value switch
    {
        StationStoredData d => new NrbfClassShape(StationStoredDataLayout,
            [d._stationLocked, d._stationLevel, d._unlockedUnits, d._unpackedUnits, d._stats]),
        StationStats s => new NrbfClassShape(StationStatsLayout, [s._name, s._baseValue, s._currValue, s._growthRate]),
        StoredKitchenUprades k => new NrbfClassShape(StoredKitchenUpradesLayout, [k.kitchenUpgrades]),
        UpgradeData u => new NrbfClassShape(UpgradeDataLayout,
            [u._upgradeName, u._upgradeBrief, u._upgradeMultiplier, u._upgradeCost]),
        IngredientsConfig c => new NrbfClassShape(IngredientsConfigLayout, [c._unlockedItems]),
        List<StationStats> l => ListShape(StationStatsListLayout, l),
        List<UpgradeData> l => ListShape(UpgradeDataListLayout, l),
        List<string> l => ListShape(StringListLayout, l),
        ItemsOf { List: List<StationStats> l } => new NrbfClassArrayShape(typeof(StationStats).FullName!, GameLibrary, l),
        ItemsOf { List: List<UpgradeData> l } => new NrbfClassArrayShape(typeof(UpgradeData).FullName!, GameLibrary, l),
        ItemsOf { List: List<string> l } => new NrbfStringArrayShape(l),
        _ => throw new InvalidOperationException($"{value.GetType()} is not part of a stored record"),
    };

    // The array holds exactly the list's elements; its version starts at 0 as in a freshly read list.
    private static NrbfClassShape ListShape<T>(NrbfClassLayout layout, List<T> list) =>
        new(layout, [new ItemsOf(list), list.Count, 0]);

    /// <summary>The stored record types, by the full type name their root record carries.</summary>
    private static readonly Dictionary<string, Type> RecordTypes = new(StringComparer.Ordinal)
    {
        [typeof(StationStoredData).FullName!] = typeof(StationStoredData),
        [typeof(StoredKitchenUprades).FullName!] = typeof(StoredKitchenUprades),
        [typeof(IngredientsConfig).FullName!] = typeof(IngredientsConfig),
    };

    /// <summary>
    /// Which stored record type <paramref name="root"/> is, by its type and library name; none for anything else.
    /// </summary>
    public static Type? RecordTypeOf(SerializationRecord root)
    {
        if (root is not ClassRecord) return null;
        var name = root.TypeName;
        if (name.AssemblyName?.Name != GameLibraryName) return null;
        return RecordTypes.GetValueOrDefault(name.FullName);
    }

    /// <summary>The record's type name as written, for messages.</summary>
    public static string NameOf(SerializationRecord root) =>
        root is ClassRecord ? root.TypeName.FullName : root.RecordType.ToString();

    /// <summary>
    /// Builds a fresh record of <paramref name="type"/> (one of <see cref="RecordTypes"/>) from its class record.
    /// A member that is missing or of another kind throws; the caller treats that as an unreadable value.
    /// </summary>
    public static IStoredRecord Read(ClassRecord root, Type type)
    {
        var reader = new Reader();
        if (type == typeof(StationStoredData)) return reader.ReadStationStoredData(root);
        if (type == typeof(StoredKitchenUprades)) return reader.ReadStoredKitchenUprades(root);
        if (type == typeof(IngredientsConfig)) return reader.ReadIngredientsConfig(root);
        throw new InvalidOperationException($"{type} is not a stored record");
    }

    /// <summary>
    /// The most entries a stored list can hold: a station has a handful of stats, a shop a few dozen upgrades,
    /// the ingredient list a few dozen names. Generous, so no real save comes near them.
    /// </summary>
    internal const int MaxStats = 16;
    internal const int MaxUpgrades = 64;
    internal const int MaxIngredients = 256;

    private static int MaxItems(Type element) =>
        element == typeof(StationStats) ? MaxStats : element == typeof(UpgradeData) ? MaxUpgrades : MaxIngredients;

    // A list's backing array may be larger than its count (it grows by doubling), never by more than that.
    private static int MaxBackingLength(int items) => Math.Max(4, items * 2);

    private sealed class Reader
    {
        // One object per record, so that an element referenced twice comes back as one object.
        private readonly Dictionary<SerializationRecordId, object> _built = new();

        public StationStoredData ReadStationStoredData(ClassRecord r) => new()
        {
            _stationLocked = r.GetBoolean(nameof(StationStoredData._stationLocked)),
            _stationLevel = r.GetInt32(nameof(StationStoredData._stationLevel)),
            _unlockedUnits = r.GetInt32(nameof(StationStoredData._unlockedUnits)),
            _unpackedUnits = r.GetInt32(nameof(StationStoredData._unpackedUnits)),
            _stats = ClassList(r.GetClassRecord(nameof(StationStoredData._stats)), typeof(StationStats), ReadStationStats)!,
        };

        public StoredKitchenUprades ReadStoredKitchenUprades(ClassRecord r) => new()
        {
            kitchenUpgrades = ClassList(r.GetClassRecord(nameof(StoredKitchenUprades.kitchenUpgrades)),
                typeof(UpgradeData), ReadUpgradeData)!,
        };

        public IngredientsConfig ReadIngredientsConfig(ClassRecord r) =>
            new(StringList(r.GetClassRecord(nameof(IngredientsConfig._unlockedItems)))!);

        private static StationStats ReadStationStats(ClassRecord r) => new()
        {
            _name = r.GetString(nameof(StationStats._name))!,
            _baseValue = Finite(r, nameof(StationStats._baseValue)),
            _currValue = Finite(r, nameof(StationStats._currValue)),
            _growthRate = Finite(r, nameof(StationStats._growthRate)),
        };

        private static UpgradeData ReadUpgradeData(ClassRecord r) => new(
            r.GetString(nameof(UpgradeData._upgradeName))!,
            r.GetString(nameof(UpgradeData._upgradeBrief))!,
            Finite(r, nameof(UpgradeData._upgradeMultiplier)),
            Finite(r, nameof(UpgradeData._upgradeCost)));

        // A NaN or an infinity in a price or a reward would spread into the balance and stay there.
        private static float Finite(ClassRecord r, string member)
        {
            float value = r.GetSingle(member);
            if (!float.IsFinite(value)) throw new InvalidDataException($"{member} is {value}, not a finite number");
            return value;
        }

        private List<T>? ClassList<T>(ClassRecord? list, Type element, Func<ClassRecord, T> build) where T : class
        {
            if (list is null) return null;
            var items = (SZArrayRecord<SerializationRecord>?)ListItemsOf(list, element, out int size);
            var result = new List<T>(size);
            if (items is null) return result;
            var records = items.GetArray();
            for (int i = 0; i < size; i++)
            {
                var item = records[i];
                if (item is null)
                {
                    result.Add(null!);
                    continue;
                }
                if (item is not ClassRecord c || c.TypeName.FullName != element.FullName || c.TypeName.AssemblyName?.Name != GameLibraryName)
                    throw new InvalidDataException($"list element {i} is not a {element.Name}");
                if (!_built.TryGetValue(c.Id, out var built))
                {
                    built = build(c);
                    _built.Add(c.Id, built);
                }
                result.Add((T)built);
            }
            return result;
        }

        private static List<string>? StringList(ClassRecord? list)
        {
            if (list is null) return null;
            var items = (SZArrayRecord<string>?)ListItemsOf(list, typeof(string), out int size);
            var result = new List<string>(size);
            if (items is null) return result;
            var strings = items.GetArray();
            for (int i = 0; i < size; i++) result.Add(strings[i]!);
            return result;
        }

        /// <summary>The backing array and count of a List`1 of <paramref name="element"/>; checks both.</summary>
        private static ArrayRecord? ListItemsOf(ClassRecord list, Type element, out int size)
        {
            TypeName name = list.TypeName;
            if (!name.IsConstructedGenericType
                || name.GetGenericTypeDefinition().FullName != ListTypeName
                || name.GetGenericArguments().Length != 1
                || name.GetGenericArguments()[0].FullName != element.FullName)
                throw new InvalidDataException($"{name.FullName} is not a list of {element.Name}");

            size = list.GetInt32(ListSize);
            var items = list.GetArrayRecord(ListItems);
            if (items is not null && items.Rank != 1) throw new InvalidDataException("list items are not a flat array");
            // The declared length costs nothing to write and everything to build: check it before any array exists.
            int length = items?.Lengths[0] ?? 0;
            int most = MaxItems(element);
            if (length > MaxBackingLength(most)) throw new InvalidDataException($"a list of {length} slots is more than a {element.Name} list holds");
            if (size < 0 || size > length) throw new InvalidDataException($"list size {size} does not fit {length} items");
            if (size > most) throw new InvalidDataException($"{size} entries are more than a {element.Name} list holds");
            return items;
        }
    }
}
