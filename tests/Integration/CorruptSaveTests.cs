/*
 * Runs one theory over the table of cases in All. Each Case puts something at SettingsPath, a
 * session boots on that folder and plays for a while, and the case's expectations are checked
 * against the live game. After the session has quit and closed its settings, a second store opens
 * the same folder to judge what was left on disk, so that order must hold. Many cases start from
 * GoodSave, the text of one played save that they share; Edit parses it anew each time, so one
 * case's damage cannot reach another.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The real game started on a real settings file that something went wrong with: edited by hand, damaged, left
/// behind by another version, replaced by something that is not a file. Whatever is on disk, the game starts,
/// plays, says what it could not read and keeps what it could, and its last save is a whole file.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CorruptSaveTests : IDisposable
{
    private const string Juice = "Petal & Bean Orange Juice";
    /// <summary>
    /// 1234.5 is exact as a float, so the balance can be compared without a tolerance after it has
    /// been through the file.
    /// </summary>
    private const float SavedCoins = 1234.5f;

    /// <summary>
    /// xunit constructs the class anew for each case, so every case gets an empty folder of its own
    /// and Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bistro-corrupt-").FullName;
    private string SettingsPath => Path.Combine(_dir, FileSettingsBackend.FileName);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so that
        // cleanup does not fail a case whose assertions passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A returning player's save of the cafe: opened, juice bar upgraded, a waiter hired, coins to spare.</summary>
    private static readonly Lazy<string> GoodSave = new(() =>
    {
        // The save is made once, on first use, and outlives any single test instance, so it needs
        // its own folder and not _dir.
        var dir = Directory.CreateTempSubdirectory("bistro-good-").FullName;
        try
        {
            var backend = new FileSettingsBackend(dir, writeInBackground: false);
            using (var game = GameSession.Boot(BuildList.CafeIndex, open: true, settings: backend))
            {
                game.RunUntilScene(BuildList.CafeScene);
                game.Channels.AddCoinsEvent.Raise(5000f);
                var juice = game.PanelStations().Find(s => s.name.EndsWith("Orange Juice"))!;
                if (juice.StationLocked) juice.UnlockStation();
                for (int i = 0; i < 5; i++) juice.UpgradeStation();
                game.BuyKitchenUpgrade("Second waiter");
                game.Test.RunSeconds(2);
                // Comes after the purchases and the two seconds of play, with no game time before
                // Quit, because CoinsAreSaved expects exactly this balance once the save is
                // loaded.
                game.Find<CurrencyManager>().UpdateCoinsDelta(SavedCoins);
                Assert.True(game.Host.Quit());
            }
            // Read once the session is disposed and before the finally block deletes the folder;
            // from here on the save exists only as this string.
            return File.ReadAllText(Path.Combine(dir, FileSettingsBackend.FileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    });

    private static string Edit(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(GoodSave.Value)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Builds one entry in the file's layout: Entry("f", "NaN") gives {"t":"f","v":"NaN"}. The
    /// value is a JsonNode so that a case can pair a kind with text, a number or an object, fitting
    /// or not.
    /// </summary>
    private static JsonObject Entry(string t, JsonNode v) => new() { ["t"] = t, ["v"] = v };

    /// <summary>
    /// Gets a record's stored text by saving it to a store in memory and reading the string back,
    /// so cases use the game's own format. A record type with no branch in the switch is not saved
    /// at all; add a branch when a case needs a new type.
    /// </summary>
    private static string Record(IStoredRecord record)
    {
        var store = SettingsStore.InMemory(new Log());
        switch (record)
        {
            case StationStoredData s: Serializer.Save(store, "x", s); break;
            case IngredientsConfig c: Serializer.Save(store, "x", c); break;
        }
        return store.GetString("x");
    }

    private static string StationText(JsonObject root) => root[Juice]!["v"]!.GetValue<string>();

    // A real record with the count of its stats' backing array made two billion, in five more bytes.
    private static string ForgedStation(JsonObject root)
    {
        var bytes = Convert.FromBase64String(StationText(root));
        // Finds the last match of the ten-byte pattern and steps past it: a match at 200 gives
        // 210, and the next line overwrites bytes 210 to 213. Positions 1 to 4 of the pattern may
        // hold anything in the record.
        int at = LastIndexOf(bytes, [0x07, 0, 0, 0, 0, 0, 1, 0, 0, 0], ignore: [1, 2, 3, 4]) + 10;
        BitConverter.TryWriteBytes(bytes.AsSpan(at), int.MaxValue);
        // The final byte is dropped and six are added (one, a four-byte integer, one), so a record
        // of 300 bytes becomes 305. The result is valid Base64, so the damage only shows once the
        // decoded bytes are interpreted.
        return Convert.ToBase64String([.. bytes.AsSpan(0, bytes.Length - 1), 0x0E, .. BitConverter.GetBytes(int.MaxValue - 3), 0x0B]);
    }

    /// <summary>
    /// Tries start positions from the end backwards, so the first hit is the last occurrence.
    /// Indices in ignore count as matching whatever byte is there.
    /// </summary>
    private static int LastIndexOf(byte[] bytes, byte[] pattern, int[] ignore)
    {
        for (int i = bytes.Length - pattern.Length; i >= 0; i--)
        {
            bool match = true;
            for (int j = 0; j < pattern.Length && match; j++) match = ignore.Contains(j) || bytes[i + j] == pattern[j];
            if (match) return i;
        }
        // Failing here stops a case from passing on a record that was never altered, for instance
        // after the record layout changes.
        throw new InvalidOperationException("pattern not found");
    }

    internal enum Outcome
    {
        /// <summary>The file is read (some entries may fall back) and written again.</summary>
        Read,
        /// <summary>The file is moved aside untouched and the game starts from the beginning.</summary>
        SetAside,
    }

    /// <summary>One thing that can be on disk: how to make it, and what the game must make of it.</summary>
    internal sealed record Case(
        string Name,
        Action<string> Make,
        Outcome Outcome,
        string[] Warnings,
        string Scene = BuildList.CafeScene,
        Action<GameSession>? Check = null,
        Action<string>? CheckFile = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Takes a function, not a string, so GoodSave is not played while the table is being built,
    /// only when a case's Make runs. The encoding writes no byte order mark, which leaves that to
    /// the case about it.
    /// </summary>
    private static Action<string> Text(Func<string> text) => path => File.WriteAllText(path, text(), new UTF8Encoding(false));

    /// <summary>
    /// Runs after twelve seconds of play, so it also requires that the balance has not moved since
    /// loading.
    /// </summary>
    private static void CoinsAreSaved(GameSession g) => Assert.Equal(SavedCoins, g.Coins);
    private static void CoinsStartFresh(GameSession g) => Assert.Equal(Balance.StartingCoins, g.Coins);

    /// <summary>
    /// Six is the level that the five upgrades in GoodSave must lead to; change that loop and this
    /// number together.
    /// </summary>
    private static void JuiceIsUpgraded(GameSession g) => Assert.Equal(6, Station(g).StationLevel);
    private static void JuiceStartsOver(GameSession g) => Assert.True(Station(g).StationLevel <= 1);
    private static StationHandler Station(GameSession g) => g.PanelStations().Find(s => s.name.EndsWith("Orange Juice"))!;

    /// <summary>
    /// Looks at the stored index as well as the tutorial flag: the bad value, such as 0 or 99, must
    /// have been replaced in the settings, not just passed over at start.
    /// </summary>
    private static void FirstRestaurantWithItsTutorial(GameSession g)
    {
        Assert.True(g.Catalogue.GameSettings._tutorialOn);
        Assert.Equal(BuildList.TutorialIndex, g.Host.Settings.GetInt(StoreKeys.BUILD_INDEX));
    }

    /// <summary>
    /// Names must be unique, since the test looks a case up by name. Warnings needs one fragment
    /// per expected warning, because the number is compared too. Listing the quoted juice station
    /// name there also tells the final check that this record may stay damaged.
    /// </summary>
    private static readonly List<Case> All = new()
    {
        // What a hostile or unlucky edit did, worst first.
        new Case("a station record declaring two billion stats", Text(() => Edit(r => r[Juice]!["v"] = ForgedStation(r))),
            Outcome.Read, [$"\"{Juice}\""], Check: g => { JuiceStartsOver(g); CoinsAreSaved(g); }),
        new Case("a station record with a NaN reward", Text(() => Edit(r => r[Juice]!["v"] =
                Record(new StationStoredData { _stationLevel = 4, _unlockedUnits = 1, _stats = { new StationStats("Reward", float.NaN, 1.1f), new StationStats("ProdRate", 0.5f, 1f), new StationStats("UpgradeCost", 10f, 1.2f) } }))),
            Outcome.Read, [$"\"{Juice}\""], Check: JuiceStartsOver),
        new Case("coins of NaN", Text(() => Edit(r => r["Coins"] = Entry("f", "NaN"))),
            Outcome.Read, ["\"Coins\""], Check: g => { CoinsStartFresh(g); JuiceIsUpgraded(g); }),
        new Case("coins of Infinity", Text(() => Edit(r => r["Coins"] = Entry("f", "Infinity"))),
            Outcome.Read, ["\"Coins\""], Check: CoinsStartFresh),
        new Case("coins past the largest float", Text(() => Edit(r => r["Coins"] = Entry("f", JsonValue.Create(1e39)))),
            Outcome.Read, ["\"Coins\""], Check: CoinsStartFresh),
        new Case("the start-up index 0", Text(() => Edit(r => r["BuildIndex"] = Entry("i", 0))),
            Outcome.Read, ["stored restaurant index 0"], BuildList.TutorialScene, FirstRestaurantWithItsTutorial),
        new Case("a start-up index past the restaurants", Text(() => Edit(r => r["BuildIndex"] = Entry("i", 99))),
            Outcome.Read, ["stored restaurant index 99"], BuildList.TutorialScene, FirstRestaurantWithItsTutorial),
        new Case("one entry that cannot be read", Text(() => Edit(r => r["HiredEmployees"] = Entry("i", "two"))),
            Outcome.Read, ["\"HiredEmployees\""], Check: g => { CoinsAreSaved(g); JuiceIsUpgraded(g); }),
        new Case("an entry of a kind a newer version writes", Text(() => Edit(r => r["Zz Future Pets"] = Entry("map", new JsonObject { ["cat"] = 3 }))),
            Outcome.Read, [], Check: CoinsAreSaved,
            CheckFile: text => Assert.Contains("{\"t\":\"map\",\"v\":{\"cat\":3}}", text)),
        new Case("a byte order mark", path => File.WriteAllText(path, GoodSave.Value, new UTF8Encoding(true)),
            Outcome.Read, [], Check: g => { CoinsAreSaved(g); JuiceIsUpgraded(g); }),
        new Case("a trailing comma", Text(() => GoodSave.Value.TrimEnd().TrimEnd('}').TrimEnd() + ",\n}"),
            Outcome.Read, [], Check: g => { CoinsAreSaved(g); JuiceIsUpgraded(g); }),
        new Case("coins written as a JSON number", Text(() => Edit(r => r["Coins"] = Entry("f", JsonValue.Create(SavedCoins)))),
            Outcome.Read, [], Check: CoinsAreSaved),
        new Case("a stale temporary folder and a planted temporary link", path =>
            {
                File.WriteAllText(path, GoodSave.Value);
                Directory.CreateDirectory(path + ".tmp.d");
                Directory.CreateDirectory(path + ".0000000000000000.tmp");
                File.WriteAllText(path + ".victim", "keep me");
                // A save that wrote through this link would overwrite the victim file, whose text
                // the test compares at the end.
                File.CreateSymbolicLink(path + ".tmp", path + ".victim");
            },
            Outcome.Read, [], Check: CoinsAreSaved,
            CheckFile: _ => { }),
        new Case("not JSON at all", Text(() => "Coins = 99999999\n"), Outcome.SetAside, ["moved to"], BuildList.TutorialScene, CoinsStartFresh),
        new Case("half a file", Text(() => GoodSave.Value[..(GoodSave.Value.Length / 2)]), Outcome.SetAside, ["moved to"], BuildList.TutorialScene),
        new Case("an empty file", path => File.WriteAllBytes(path, []), Outcome.SetAside, ["moved to"], BuildList.TutorialScene),
        new Case("a folder named like the file", path => Directory.CreateDirectory(path), Outcome.SetAside, ["moved to"], BuildList.TutorialScene),
        new Case("a pipe named like the file", path => Process.Start("mkfifo", [path]).WaitForExit(), Outcome.SetAside, ["moved to"], BuildList.TutorialScene),

        // What the first probe found harmless, so that it stays harmless: one warning, that station starts over.
        new Case("a station record that is not Base64", Text(() => Edit(r => r[Juice]!["v"] = "not base64 at all!")),
            Outcome.Read, [$"\"{Juice}\""], Check: g => { JuiceStartsOver(g); CoinsAreSaved(g); }),
        new Case("a station record of random bytes", Text(() => Edit(r => r[Juice]!["v"] = Convert.ToBase64String(new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 600)))),
            Outcome.Read, [$"\"{Juice}\""], Check: JuiceStartsOver),
        new Case("a station record with a flipped bit in its header", Text(() => Edit(r =>
            {
                var bytes = Convert.FromBase64String(StationText(r));
                // Flips a single bit of the first byte and leaves the length alone; the text stays
                // valid Base64, so decoding succeeds and the record's reader has to notice.
                bytes[0] ^= 0x10;
                r[Juice]!["v"] = Convert.ToBase64String(bytes);
            })),
            Outcome.Read, [$"\"{Juice}\""], Check: JuiceStartsOver),
        new Case("a record of another kind under a station's name", Text(() => Edit(r => r[Juice]!["v"] = Record(new IngredientsConfig(["Cheese"])))),
            Outcome.Read, [$"\"{Juice}\""], Check: JuiceStartsOver),
    };

    /// <summary>
    /// Hands out names and not cases: Case is internal and cannot appear in the signature of a
    /// public test method, and plain strings let the runner list each case separately.
    /// </summary>
    public static TheoryData<string> Cases => new(All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Whatever_is_on_disk_the_game_starts_says_what_it_could_not_read_and_saves_a_whole_file(string name)
    {
        var c = All.Single(x => x.Name == name);
        c.Make(SettingsPath);
        // Stays null for a folder, for which File.Exists is false, and for an empty file or a
        // pipe, whose length is 0. The length test matters for the pipe: reading one that has no
        // writer would block.
        byte[]? original = File.Exists(SettingsPath) && new FileInfo(SettingsPath).Length > 0 ? File.ReadAllBytes(SettingsPath) : null;

        var backend = new FileSettingsBackend(_dir);
        // No restaurant is named here, so the scene that comes up depends on what the file yields:
        // the cafe from a usable save, the tutorial when the index or the whole file is rejected.
        using (var game = GameSession.Boot(settings: backend))
        {
            game.RunUntilScene(c.Scene);
            // Long enough for any damaged number to reach the balance, and for a few saves.
            game.Test.RunSeconds(12);
            Assert.True(float.IsFinite(game.Coins), $"{c.Name}: coins {game.Coins}");
            c.Check?.Invoke(game);

            var warnings = game.Test.Warnings.ToList();
            // The exact count makes an unexpected extra warning fail the case, and an empty
            // Warnings list demands silence.
            Assert.True(warnings.Count == c.Warnings.Length, $"{c.Name}: warnings\n{string.Join("\n", warnings)}");
            foreach (var expected in c.Warnings) Assert.Contains(warnings, w => w.Contains(expected, StringComparison.Ordinal));
            Assert.Null(game.Host.Settings.SaveProblem);
            Assert.True(game.Host.Quit(), c.Name);
            game.Host.Settings.Close();
        }

        string[] asides = Directory.GetFileSystemEntries(_dir, "settings.json.unreadable-*");
        if (c.Outcome == Outcome.SetAside)
        {
            string aside = Assert.Single(asides);
            // Compares bytes, so the file must have been moved as it was, not rewritten; cases
            // without captured content only need the single aside entry.
            if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside));
        }
        else Assert.Empty(asides);

        // The last save is a whole file in which every value and every record reads back without a word; a
        // damaged record the game did not need to rewrite stays as it was found, for a later version to judge.
        var log = new Log();
        // A fresh log keeps the game's own warnings out of this second reading.
        var store = new SettingsStore(new FileSettingsBackend(_dir, writeInBackground: false), log);
        bool damagedRecordStays = c.Warnings.Contains($"\"{Juice}\"");
        var (unreadable, _) = SavedRecords.Check(store, log);
        if (damagedRecordStays)
        {
            Assert.Equal(new[] { Juice }, unreadable);
            // Drops what reading the expected damaged record may have logged, which would
            // otherwise trip the level check below.
            log.Clear();
        }
        else Assert.True(unreadable.Count == 0, $"{c.Name}: {string.Join(", ", unreadable)} do not read back");
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        // GetFiles skips folders, so the planted folder ending in .tmp does not count, and the
        // planted link lacks the middle part that the pattern requires.
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.*.tmp"));
        if (File.Exists(SettingsPath + ".victim")) Assert.Equal("keep me", File.ReadAllText(SettingsPath + ".victim"));
        c.CheckFile?.Invoke(File.ReadAllText(SettingsPath));
    }
}
