/*
 * Drives FileSettingsBackend against real files, links, folders and pipes, and checks both the
 * values returned and the names left in the folder. Most tests plant something at the settings
 * path, call Load, then Write, and read the result through a second backend so that nothing comes
 * from the first one's memory. Damage to the whole file, damage to one entry and missing
 * permissions are handled differently: the file is set aside, the entry is dropped, or the run
 * becomes read-only. Tests about permissions go through OrdinaryUser, because root ignores file
 * modes.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Settings;
using Xunit;

namespace BistroBloom.Tests.Engine.Settings;

/// <summary>The settings file on a real temporary folder: what it writes, and what it makes of whatever it finds.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FileSettingsBackendTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bistro-settings-").FullName;
    private readonly Log _log = new();
    /// <summary>
    /// The time stands still, which makes the suffix of a set-aside file predictable:
    /// 20310203-040506.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2031, 2, 3, 4, 5, 6));

    public void Dispose()
    {
        // Undo what a test did to make things unreadable, then remove everything.
        foreach (var d in Directory.EnumerateDirectories(_dir, "*", SearchOption.AllDirectories).Prepend(_dir))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A folder that cannot be removed is left behind instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string SettingsPath => Path.Combine(_dir, FileSettingsBackend.FileName);
    /// <summary>
    /// With background writing off, Write has finished when it returns and its exceptions reach the
    /// caller. Each call makes a new backend, so a Load on it shows what is really on disk.
    /// </summary>
    private FileSettingsBackend Backend() => new(_dir, writeInBackground: false);
    private List<string> Warnings => _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
    /// <summary>
    /// Sorted by ordinal value, because the file system returns names in no fixed order.
    /// </summary>
    private string[] Names => Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private static KeyValuePair<string, SettingValue>[] Sorted(params (string Key, SettingValue Value)[] values) =>
        values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => KeyValuePair.Create(v.Key, v.Value)).ToArray();

    /// <summary>
    /// Values that a careless format would lose: floats that need all their digits, the ends of the
    /// float and int ranges, and text with quotes, a line break, a backslash and characters outside
    /// ASCII.
    /// </summary>
    private static readonly KeyValuePair<string, SettingValue>[] Sample = Sorted(
        ("Coins", SettingValue.Of(1234.5f)),
        ("Tiny", SettingValue.Of(0.1f)),
        ("Huge", SettingValue.Of(float.MaxValue)),
        ("BuildIndex", SettingValue.Of(3)),
        ("Negative", SettingValue.Of(int.MinValue)),
        ("Petal & Bean Latte", SettingValue.Of("AAEAAAD/////AQ==")),
        ("Ünïcode ✓", SettingValue.Of("\"quoted\"\n\\ and 😀")));

    [Fact]
    public void Values_come_back_as_written_and_each_write_replaces_the_file_whole()
    {
        var backend = Backend();
        // A missing file is a normal first start: no values, and no log entry either, as the last
        // line of this test confirms.
        Assert.Empty(backend.Load(_log, _clock));
        backend.Write(Sample);
        Assert.Equal(Sample.ToDictionary(), Backend().Load(_log, _clock));

        // A reader of the old file keeps the old file: the new one is renamed over it, never written into it.
        using var old = new FileStream(SettingsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        byte[] before = File.ReadAllBytes(SettingsPath);
        backend.Write(Sorted(("Coins", SettingValue.Of(1f))));
        var seen = new byte[before.Length];
        // The open handle still refers to the old file after the rename. Had Write changed the
        // file in place, these bytes would differ or run short.
        old.ReadExactly(seen);
        Assert.Equal(before, seen);

        Assert.Equal(new[] { "settings.json" }, Names);
        Assert.Equal(new Dictionary<string, SettingValue> { ["Coins"] = SettingValue.Of(1f) }, Backend().Load(_log, _clock));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_name_planted_where_the_temporary_file_goes_is_never_written_through()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // If Write opened this fixed name, it would follow the link and overwrite the victim.
        File.CreateSymbolicLink(SettingsPath + ".tmp", victim);
        Directory.CreateDirectory(Path.Combine(_dir, "settings.json.0123456789abcdef.tmp"));

        var backend = Backend();
        backend.Write(Sample);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(Sample.ToDictionary(), Backend().Load(_log, _clock));
    }

    [Fact]
    public void Loading_removes_temporary_files_left_by_a_killed_run_but_no_folder_and_nothing_they_link_to()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Names of this form, with 16 hex digits between the file name and .tmp, count as
        // leftovers, whatever they contain.
        File.WriteAllText(SettingsPath + ".1f2e3d4c5b6a7980.tmp", "{ half a fi");
        // For links, only the link itself may go; the victim's text is checked at the end.
        File.CreateSymbolicLink(SettingsPath + ".tmp", victim);
        File.CreateSymbolicLink(SettingsPath + ".00aa00aa00aa00aa.tmp", victim);
        // A folder stays even though its name fits the pattern.
        Directory.CreateDirectory(SettingsPath + ".ffffffffffffffff.tmp");

        Backend().Load(_log, _clock);

        Assert.Equal(new[] { "settings.json.ffffffffffffffff.tmp", "victim.txt" }, Names);
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    [Fact]
    public void A_failed_write_removes_its_temporary_file_and_leaves_the_old_file()
    {
        var backend = Backend();
        // Loading comes first, while the path is still free. A folder already there at load time
        // would be set aside instead, and the write would succeed.
        backend.Load(_log, _clock);
        // Something that is not a file took the name after start: the rename fails.
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "inside"), "x");

        // The failure must reach the caller, since the store relies on the exception to report the
        // problem and try again.
        Assert.ThrowsAny<IOException>(() => backend.Write(Sample));

        Assert.Equal(new[] { "settings.json" }, Names);
        Assert.Equal(new[] { "inside" }, Directory.EnumerateFileSystemEntries(SettingsPath).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each row holds a label for failure messages and an action that plants something at the given
    /// path. The pipe matters because opening one for reading blocks until a writer appears, so a
    /// plain open would hang. The oversized file is valid JSON, MaxFileBytes spaces between two
    /// braces, so only its size, 2 bytes over the limit, can rule it out.
    /// </summary>
    public static TheoryData<string, Action<string>> NotASettingsFile => new()
    {
        { "not JSON", p => File.WriteAllText(p, "Coins=12\nBuildIndex=2\n") },
        { "cut in the middle", p => File.WriteAllText(p, "{ \"Coins\": { \"t\": \"f\", \"v\": \"12") },
        { "a JSON array", p => File.WriteAllText(p, "[1, 2, 3]") },
        { "an empty file", p => File.WriteAllBytes(p, []) },
        { "a folder", p => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "x"), "x"); } },
        { "a pipe", p => Assert.Equal(0, Process.Start("mkfifo", [p]).WaitForExitAndCode()) },
        { "far too large", p => File.WriteAllText(p, "{" + new string(' ', (int)FileSettingsBackend.MaxFileBytes) + "}") },
        { "a link to a folder", p => File.CreateSymbolicLink(p, Directory.CreateDirectory(p + "-target").FullName) },
    };

    [Theory]
    [MemberData(nameof(NotASettingsFile))]
    public void What_is_no_settings_file_is_set_aside_with_a_warning_and_never_overwritten(string what, Action<string> make)
    {
        make(SettingsPath);
        // Content is kept for comparison only where there is some to read. The order of the checks
        // matters: a pipe has length 0, so ReadAllBytes is never reached and cannot block on it.
        // Folders already fail File.Exists.
        byte[]? original = File.Exists(SettingsPath) && new FileInfo(SettingsPath).Length > 0 && new FileInfo(SettingsPath).LinkTarget is null
            ? File.ReadAllBytes(SettingsPath) : null;

        var backend = Backend();
        var values = backend.Load(_log, _clock);

        Assert.Empty(values);
        string aside = SettingsPath + ".unreadable-20310203-040506";
        Assert.Equal(aside, backend.SetAsidePath);
        var warning = Assert.Single(Warnings);
        Assert.Contains(aside, warning);
        Assert.Contains(aside, backend.LoadNotice);
        // Setting the file aside frees the name, so this run may still save.
        Assert.Null(backend.ReadOnlyReason);
        Assert.True(Path.Exists(aside) || new FileInfo(aside).LinkTarget is not null, what);

        backend.Write(Sample);
        Assert.Equal(Sample.ToDictionary(), Backend().Load(_log, _clock));
        // Checked after the write and another load, so neither may have touched the file that was
        // set aside.
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        // The first load moves this file away, so the second text goes into a new file. The clock
        // has not moved, so both get the same time stamp and the second name needs the suffix -2.
        File.WriteAllText(SettingsPath, "first");
        Backend().Load(_log, _clock);
        File.WriteAllText(SettingsPath, "second");
        Backend().Load(_log, _clock);

        Assert.Equal("first", File.ReadAllText(SettingsPath + ".unreadable-20310203-040506"));
        Assert.Equal("second", File.ReadAllText(SettingsPath + ".unreadable-20310203-040506-2"));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_kept_and_nothing_is_written()
    {
        File.WriteAllText(SettingsPath, "not json");
        // The file can still be read and found bad, but renaming it needs write permission on the
        // folder.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // The store is created inside the action so that the load, the rename and the save all run
        // with reduced rights.
        var (backend, store) = OrdinaryUser.Run(() =>
        {
            var b = Backend();
            var s = new SettingsStore(b, _log, _clock);
            s.SetFloat("Coins", 5f);
            s.Save();
            return (b, s);
        });

        Assert.NotNull(backend.ReadOnlyReason);
        Assert.NotNull(store.SaveProblem);
        // This call runs outside OrdinaryUser, where root could write despite the folder's mode.
        // It must still fail, so the refusal comes from what the backend remembers, not from the
        // file system.
        Assert.False(store.SaveAndWait());
        Assert.Contains(SettingsPath, Assert.Single(Warnings));
        Assert.Equal("not json", File.ReadAllText(SettingsPath));
        Assert.Equal(new[] { "settings.json" }, Names);
    }

    [Fact]
    public void A_file_the_player_may_not_read_is_left_alone_and_this_run_saves_nothing()
    {
        Backend().Write(Sample);
        byte[] original = File.ReadAllBytes(SettingsPath);
        // The reverse of the case above: the folder would allow a rename, but the content cannot
        // be read. The file may be perfectly good, so it must not be set aside.
        File.SetUnixFileMode(SettingsPath, UnixFileMode.None);

        var (backend, store, loaded) = OrdinaryUser.Run(() =>
        {
            var b = Backend();
            var s = new SettingsStore(b, _log, _clock);
            int count = s.Values.Count;
            s.SetInt("BuildIndex", 1);
            // Five seconds is well past the one-second save interval, so a save would be due by
            // now.
            s.Tick(5);
            return (b, s, count);
        });

        Assert.Equal(0, loaded);
        Assert.NotNull(backend.ReadOnlyReason);
        Assert.NotNull(store.SaveProblem);
        Assert.Contains(SettingsPath, backend.LoadNotice);
        var warning = Assert.Single(Warnings);
        Assert.Contains(SettingsPath, warning);
        Assert.Contains("left untouched", warning);
        // Without this, an ordinary user running the suite could not read the file back either.
        File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(original, File.ReadAllBytes(SettingsPath));
        Assert.Equal(new[] { "settings.json" }, Names);
    }

    /// <summary>
    /// Two numbers are bad only because of their range: 1e39 is above the largest float, about
    /// 3.4e38, and 4294967296 is 2 to the power 32, too large for an int. An int in quotes is
    /// refused, while a float is accepted both as text and as a number.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Entries => new()
    {
        // file text, then "key=value" read, then the keys that warn
        { "a byte order mark", "\uFEFF{\"Coins\":{\"t\":\"f\",\"v\":\"12.5\"}}", ["Coins=12.5"], [] },
        { "trailing commas and comments", "{\"A\":{\"t\":\"i\",\"v\":1,}, // note\n\"B\":{\"t\":\"s\",\"v\":\"x\"},}", ["A=1", "B=x"], [] },
        { "a float written as a number", "{\"Coins\":{\"t\":\"f\",\"v\":12.5},\"C\":{\"t\":\"f\",\"v\":-3}}", ["C=-3", "Coins=12.5"], [] },
        { "a key written twice", "{\"A\":{\"t\":\"i\",\"v\":1},\"A\":{\"t\":\"i\",\"v\":2}}", ["A=2"], [] },
        { "NaN and infinities", "{\"A\":{\"t\":\"f\",\"v\":\"NaN\"},\"B\":{\"t\":\"f\",\"v\":\"Infinity\"},\"C\":{\"t\":\"f\",\"v\":\"-Infinity\"},\"D\":{\"t\":\"f\",\"v\":1e39},\"E\":{\"t\":\"f\",\"v\":\"3\"}}",
            ["E=3"], ["A", "B", "C", "D"] },
        { "values of the wrong kind", "{\"A\":{\"t\":\"i\",\"v\":\"7\"},\"B\":{\"t\":\"i\",\"v\":2.5},\"C\":{\"t\":\"i\",\"v\":4294967296},\"D\":{\"t\":\"s\",\"v\":5},\"E\":{\"t\":\"f\",\"v\":\"lots\"},\"F\":{\"t\":\"i\",\"v\":9}}",
            ["F=9"], ["A", "B", "C", "D", "E"] },
        { "entries without a value or shape", "{\"A\":{\"t\":\"i\"},\"B\":5,\"C\":\"text\",\"D\":null,\"E\":{\"t\":\"s\",\"v\":\"ok\"}}", ["E=ok"], ["A", "B", "C", "D"] },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entries_are_read_one_by_one_and_a_bad_one_falls_back_alone(string what, string text, string[] read, string[] warned)
    {
        // The encoding adds no byte order mark of its own, so only the row that contains one tests
        // it.
        File.WriteAllText(SettingsPath, text, new UTF8Encoding(false));

        var values = Backend().Load(_log, _clock);

        Assert.Equal(read, values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={Show(v.Value)}"));
        var warnings = Warnings;
        // Compared by count with a message, so a failure prints the warnings themselves.
        Assert.True(warned.Length == warnings.Count, $"{what}: {string.Join(" | ", warnings)}");
        foreach (var key in warned) Assert.Contains(warnings, w => w.Contains($"\"{key}\"") && w.Contains(SettingsPath));
        // One bad entry must not cause the whole file to be set aside.
        Assert.False(File.Exists(SettingsPath + ".unreadable-20310203-040506"), what);
    }

    /// <summary>
    /// The invariant culture keeps 12.5 from turning into 12,5 on some machines.
    /// </summary>
    private static string Show(SettingValue v) => v.Kind switch
    {
        SettingKind.Int => v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKind.Float => v.Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => v.String!,
    };

    [Fact]
    public void Entries_of_kinds_this_version_does_not_know_are_written_back_unchanged()
    {
        // Only Coins has a known kind. An object with an unknown tag, or with none as in Zed, is
        // kept silently, unlike an entry that is no object or has a known tag but no value.
        File.WriteAllText(SettingsPath, """
            { "Aaa": {"t":"q","v":[1,2,{"deep":true}]},
              "Coins": {"t":"f","v":"10"},
              "Mid": {"t":"i64","v":5000000000},
              "Zed": {"v":"no tag"},
              "Taken": {"t":"blob","v":"old"} }
            """);
        var backend = Backend();
        var values = backend.Load(_log, _clock);
        Assert.Equal(new[] { "Coins" }, values.Keys);
        Assert.Empty(Warnings);

        // The game writes one of those names itself: its value wins, the others stay as they were.
        backend.Write(Sorted(("Coins", SettingValue.Of(20f)), ("Taken", SettingValue.Of(3))));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        var root = doc.RootElement;
        // Kept entries are merged with the written ones in ordinal order of their names.
        Assert.Equal(new[] { "Aaa", "Coins", "Mid", "Taken", "Zed" }, root.EnumerateObject().Select(p => p.Name));
        // Raw text is compared, so even a change of spacing or number format inside a kept entry
        // would fail.
        Assert.Equal("""{"t":"q","v":[1,2,{"deep":true}]}""", root.GetProperty("Aaa").GetRawText());
        Assert.Equal("""{"t":"i64","v":5000000000}""", root.GetProperty("Mid").GetRawText());
        Assert.Equal("""{"v":"no tag"}""", root.GetProperty("Zed").GetRawText());
        Assert.Equal(3, root.GetProperty("Taken").GetProperty("v").GetInt32());
        Assert.Equal(new Dictionary<string, SettingValue> { ["Coins"] = SettingValue.Of(20f), ["Taken"] = SettingValue.Of(3) },
            Backend().Load(_log, _clock));
    }
}

internal static class ProcessExtensions
{
    /// <summary>
    /// ExitCode throws while the process is still running, so the wait must come first. Doing both
    /// in one call lets a theory row stay a single expression.
    /// </summary>
    public static int WaitForExitAndCode(this Process p)
    {
        p.WaitForExit();
        return p.ExitCode;
    }
}
