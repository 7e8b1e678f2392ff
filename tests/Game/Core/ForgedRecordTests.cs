/*
 * Checks that stored records with forged list lengths, oversized text or non-finite numbers load
 * as null with a logged message, and that refusing the first two kinds allocates little. A genuine
 * empty record is saved, decoded to bytes, patched and stored again as Base64, after which the
 * serializer is asked to load it. Test cases carry functions rather than finished records, so each
 * one is built inside the test that uses it. The log and store are fields shared by the helpers
 * and assertions.
 */
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Game.Core;

/// <summary>
/// Stored records are bytes anyone can edit. A few bytes can declare a list of two billion slots; refusing such a
/// record must cost about what reading a real one costs.
/// </summary>
public class ForgedRecordTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private readonly Log _log = new();
    /// <summary>
    /// Given a log of its own, so that _log holds only what the serializer is told to write there,
    /// which the single-entry assertions depend on.
    /// </summary>
    private readonly SettingsStore _store = SettingsStore.InMemory(new Log());

    /// <summary>
    /// Goes through the real save path in a throwaway store, so the bytes match what loading
    /// expects apart from later patches.
    /// </summary>
    private static byte[] Encoded<T>(T record) where T : class, IStoredRecord
    {
        var store = SettingsStore.InMemory(new Log());
        Serializer.Save(store, "x", record);
        return Convert.FromBase64String(store.GetString("x"));
    }

    /// <summary>
    /// Searches from the end and returns the last match. Finding nothing throws, which Forged uses
    /// to tell the two array layouts apart.
    /// </summary>
    private static int IndexOf(byte[] bytes, byte[] pattern)
    {
        for (int i = bytes.Length - pattern.Length; i >= 0; i--)
            if (bytes.AsSpan(i, pattern.Length).SequenceEqual(pattern)) return i;
        throw new InvalidOperationException("pattern not found");
    }

    /// <summary>
    /// The empty list's backing array made to declare <paramref name="length"/> slots, all of them null in one
    /// five-byte record, and its count made <paramref name="size"/>.
    /// </summary>
    private static byte[] Forged(byte[] bytes, int length, int size)
    {
        // Patches a copy, then appends; the caller's bytes stay as they were.
        var b = (byte[])bytes.Clone();
        // The list's members: a reference to its array (object 4), the count, the version.
        int list = IndexOf(b, [0x09, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        // The count follows one marker byte and a four-byte reference, hence offset 5; the four
        // bytes after it are the version and stay zero.
        BitConverter.TryWriteBytes(b.AsSpan(list + 5), size);
        // The array: a class array ([0x07] id, single, rank 1, length) or a string array ([0x11] id, length).
        int lengthAt;
        // The class-array pattern covers everything before the length: marker 1, id 4, kind 1 and
        // rank 4, ten bytes in all. In the string layout only marker and id come first, so the
        // offset is 5.
        try { lengthAt = IndexOf(b, [0x07, 4, 0, 0, 0, 0, 1, 0, 0, 0]) + 10; }
        catch (InvalidOperationException) { lengthAt = IndexOf(b, [0x11, 4, 0, 0, 0]) + 5; }
        BitConverter.TryWriteBytes(b.AsSpan(lengthAt), length);
        byte[] nulls = [0x0E, .. BitConverter.GetBytes(length)];
        // Takes off the closing byte, inserts the nulls and closes the record again. It grows by
        // just five bytes, whether 3 or 2^31 - 1 slots are declared.
        return [.. b.AsSpan(0, b.Length - 1), .. nulls, 0x0B];
    }

    private static byte[] EmptyStation() => Encoded(new StationStoredData());
    private static byte[] EmptyUpgrades() => Encoded(new StoredKitchenUprades());
    private static byte[] EmptyIngredients() => Encoded(new IngredientsConfig(new List<string>()));

    /// <summary>
    /// The cases vary slots and count separately: a huge array for an empty list, a huge count to
    /// match, a modest list made only of nulls, and a count of 1,000,000 over 3 slots. The type
    /// tells Load which record to ask for.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, Type> Forgeries => new()
    {
        { "station stats: 2^31 slots", () => Forged(EmptyStation(), int.MaxValue, 0), typeof(StationStoredData) },
        { "station stats: 2^31 slots and as many entries", () => Forged(EmptyStation(), int.MaxValue, int.MaxValue), typeof(StationStoredData) },
        { "station stats: 1000 entries", () => Forged(EmptyStation(), 1000, 1000), typeof(StationStoredData) },
        { "kitchen upgrades: 2^31 slots", () => Forged(EmptyUpgrades(), int.MaxValue, 0), typeof(StoredKitchenUprades) },
        { "kitchen upgrades: 2^31 slots and as many entries", () => Forged(EmptyUpgrades(), int.MaxValue, int.MaxValue), typeof(StoredKitchenUprades) },
        { "ingredients: 2^31 names", () => Forged(EmptyIngredients(), int.MaxValue, 0), typeof(IngredientsConfig) },
        { "ingredients: 2^31 names and as many entries", () => Forged(EmptyIngredients(), int.MaxValue, int.MaxValue), typeof(IngredientsConfig) },
        { "ingredients: a count past the names", () => Forged(EmptyIngredients(), 3, 1_000_000), typeof(IngredientsConfig) },
    };

    /// <summary>
    /// The serializer takes the record type as a type argument, so the runtime type is mapped by
    /// hand. A type not named here is loaded as IngredientsConfig; a new record kind needs its own
    /// branch.
    /// </summary>
    private object? Load(Type type) =>
        type == typeof(StationStoredData) ? Serializer.Load<StationStoredData>(_store, _log, "k")
        : type == typeof(StoredKitchenUprades) ? Serializer.Load<StoredKitchenUprades>(_store, _log, "k")
        : Serializer.Load<IngredientsConfig>(_store, _log, "k");

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_length_is_refused_with_one_warning_for_a_few_kilobytes(string what, Func<byte[]> forge, Type type)
    {
        byte[] forged = forge();
        Assert.True(forged.Length < 1024, $"{what}: {forged.Length} bytes");
        var store = _store;
        store.SetString("k", Convert.ToBase64String(forged));
        // What reading a real record of this kind costs, as the yardstick (and to have the code paths ready).
        var real = SettingsStore.InMemory(new Log());
        Serializer.Save(real, "k", new StationStoredData { _stats = { new StationStats("Reward", 5f, 1.1f) } });
        Serializer.Load<StationStoredData>(real, new Log(), "k");
        // A first refusal, so that one-time start-up allocations fall outside the measurement. Its
        // warning is then cleared, or the single-entry check below would find two.
        Load(type);
        _log.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        object? loaded = Load(type);
        long cost = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(loaded);
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"k\"", warning.Message);
        output.WriteLine($"{what}: {forged.Length} bytes refused for {cost} bytes allocated");
        // Allocating the declared slots would take about 16 GB at 8 bytes a reference, so staying
        // under 32 KB means the length was rejected before any such array was made.
        Assert.True(cost < 32 * 1024, $"{what}: refusing it allocated {cost} bytes");
    }

    [Fact]
    public void A_record_text_far_longer_than_any_record_is_not_even_decoded()
    {
        _store.SetString("k", new string('A', Serializer.MaxRecordText + 4));

        // Read after the long text is built, so only loading counts. Decoding Base64 yields three
        // bytes for every four characters, which the 4 KB limit leaves no room for at this length.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(Serializer.Load<StationStoredData>(_store, _log, "k"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 * 1024);
        Assert.Contains("\"k\"", Assert.Single(_log.Entries).Message);
    }

    /// <summary>
    /// Each record is ordinary but for one number, so a refusal can only come from that number. The
    /// third case sets _baseValue after the constructor has run, to reach a field apart from the
    /// constructor's arguments.
    /// </summary>
    public static TheoryData<string, Func<IStoredRecord>, Type> NotFinite => new()
    {
        { "a NaN reward", () => new StationStoredData { _stats = { new StationStats("Reward", float.NaN, 1.1f) } }, typeof(StationStoredData) },
        { "an infinite growth rate", () => new StationStoredData { _stats = { new StationStats("UpgradeCost", 10f, float.PositiveInfinity) } }, typeof(StationStoredData) },
        { "a base value of minus infinity", () => new StationStoredData { _stats = { new StationStats("Reward", 1f, 1f) { _baseValue = float.NegativeInfinity } } }, typeof(StationStoredData) },
        { "a NaN upgrade cost", () => new StoredKitchenUprades { kitchenUpgrades = { new UpgradeData("Hire", "One more", 1f, float.NaN) } }, typeof(StoredKitchenUprades) },
        { "an infinite multiplier", () => new StoredKitchenUprades { kitchenUpgrades = { new UpgradeData("Hire", "One more", float.PositiveInfinity, 10f) } }, typeof(StoredKitchenUprades) },
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void A_record_holding_a_number_that_is_not_finite_is_unreadable(string what, Func<IStoredRecord> make, Type type)
    {
        var record = make();
        // Branches so that each save is called with the concrete record type; passing the variable
        // as it is would infer the interface as the type argument.
        if (record is StationStoredData s) Serializer.Save(_store, "k", s);
        else Serializer.Save(_store, "k", (StoredKitchenUprades)record);

        Assert.True(Load(type) is null, what);
        // Saving accepts such numbers, so the refusal and its one message come from loading.
        Assert.Contains("not a finite number", Assert.Single(_log.Entries).Message);
    }
}
