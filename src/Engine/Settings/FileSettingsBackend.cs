using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;

namespace BistroBloom.Engine.Settings;

/// <summary>
/// The store as one JSON file, an object of entries <c>"key": {"t": "i" | "f" | "s", "v": value}</c>.
/// <para>Writing: the whole store goes to a new temporary file, created exclusively in the data folder under a
/// random name (never through a link), flushed to disk and renamed over the old file, so a crash or a kill at any
/// moment leaves the previous file or the new one, both whole. A failed write removes its temporary file.</para>
/// <para>Reading what is on disk, which may be anything: an entry that cannot be read falls back to its default
/// with a warning naming it; an entry of a type this version does not know is kept and written back unchanged.
/// A file that is not a settings file at all (not JSON, empty, not a regular file, absurdly large) is moved aside,
/// never overwritten, and the game starts from defaults. A file the player may not read is left alone and nothing
/// is written: the progress in it is not lost, only this run's.</para>
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    public const string FileName = "settings.json";

    /// <summary>A real settings file is a few kilobytes; anything past this is not one.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const string TempSuffix = ".tmp";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    // Entries of types this version does not know, as their JSON text, sorted by key; fixed once loaded.
    private readonly SortedList<string, string> _foreign = new(StringComparer.Ordinal);

    // Reused by every write (only one write runs at a time).
    private readonly MemoryStream _buffer = new();
    private Utf8JsonWriter? _json;

    public FileSettingsBackend(string directory, bool writeInBackground = true)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        WritesInBackground = writeInBackground;
    }

    public string Directory { get; }
    public string FilePath { get; }
    public bool WritesInBackground { get; }
    public string Location => FilePath;
    public string? ReadOnlyReason { get; private set; }
    public string? LoadNotice { get; private set; }

    /// <summary>Where an unreadable file was moved by the last <see cref="Load"/>, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The game's folder in the user's data directory: $XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DefaultDirectory(string gameFolder)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, gameFolder);
    }

    // ----- reading -----

    public Dictionary<string, SettingValue> Load(Log log, IClock clock)
    {
        _foreign.Clear();
        ReadOnlyReason = null;
        LoadNotice = null;
        SetAsidePath = null;
        var values = new Dictionary<string, SettingValue>();
        RemoveStaleTempFiles(log);

        byte[]? bytes;
        try
        {
            bytes = ReadFile(out string? notAFile);
            if (notAFile is not null)
            {
                SetAside(log, clock, notAFile);
                return values;
            }
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            // Not ours to read (written once under sudo, say): the progress in it is fine, so it stays untouched
            // and this run saves nothing rather than start a second, competing save.
            ReadOnlyReason = "the settings file cannot be read";
            LoadNotice = $"Your save cannot be read: check the owner and permissions of {FilePath}";
            log.Warning($"settings file '{FilePath}' cannot be read ({ex.Message}); it is left untouched and progress " +
                        "will not be saved this run (give the file back to your user, for example with chown, and start again)");
            return values;
        }
        if (bytes is null) return values;

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(WithoutByteOrderMark(bytes), ReadOptions);
        }
        catch (JsonException ex)
        {
            SetAside(log, clock, $"not JSON: {ex.Message}");
            return values;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(log, clock, $"a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object of entries");
                return values;
            }
            foreach (var entry in doc.RootElement.EnumerateObject()) ReadEntry(entry, values, log);
        }
        return values;
    }

    /// <summary>The file's bytes; null when there is no file. <paramref name="notAFile"/> says why what is there is no settings file.</summary>
    private byte[]? ReadFile(out string? notAFile)
    {
        notAFile = null;
        FileSystemInfo info = new FileInfo(FilePath);
        if (System.IO.Directory.Exists(FilePath))
        {
            notAFile = "it is a folder";
            return null;
        }
        if (!info.Exists) return null;
        if (info.LinkTarget is not null)
        {
            // Read through a link the player made; the next save replaces the link with a file.
            var target = File.ResolveLinkTarget(FilePath, returnFinalTarget: true);
            if (target is null || !(target.Exists || System.IO.Directory.Exists(target.FullName))) return null;
            if (System.IO.Directory.Exists(target.FullName))
            {
                notAFile = "it links to a folder";
                return null;
            }
            info = target;
        }
        // Pipes, sockets and devices report no length; opening a pipe would wait for a writer for ever.
        long length = ((FileInfo)info).Length;
        if (length == 0)
        {
            notAFile = "it is empty or not a regular file";
            return null;
        }
        if (length > MaxFileBytes)
        {
            notAFile = $"it is {length} bytes, far more than a settings file";
            return null;
        }

        using var handle = File.OpenHandle(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        if (read == 0)
        {
            notAFile = "it is empty or not a regular file";
            return null;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    private void ReadEntry(JsonProperty entry, Dictionary<string, SettingValue> values, Log log)
    {
        string key = entry.Name;
        var e = entry.Value;
        if (e.ValueKind != JsonValueKind.Object)
        {
            BadEntry(log, key, $"a JSON {e.ValueKind.ToString().ToLowerInvariant()} instead of a typed entry", values);
            return;
        }
        if (!e.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String
            || tag.GetString() is not ("i" or "f" or "s"))
        {
            // A newer version's kind of value: kept for it, untouched.
            values.Remove(key);
            _foreign[key] = e.GetRawText();
            log.Info($"settings file '{FilePath}': entry \"{key}\" is of a kind this version does not know; it is kept as it is");
            return;
        }
        if (!e.TryGetProperty("v", out var v))
        {
            BadEntry(log, key, "it has no value", values);
            return;
        }
        switch (tag.GetString())
        {
            case "i":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) Accept(key, SettingValue.Of(i), values);
                else BadEntry(log, key, $"{v.GetRawText()} is not a whole number", values);
                break;
            case "f":
                float f = float.NaN;
                bool parsed = v.ValueKind switch
                {
                    JsonValueKind.String => float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f),
                    JsonValueKind.Number => v.TryGetSingle(out f),
                    _ => false,
                };
                if (parsed && float.IsFinite(f)) Accept(key, SettingValue.Of(f), values);
                else BadEntry(log, key, parsed ? $"{v.GetRawText()} is not a finite number" : $"{v.GetRawText()} is not a number", values);
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) Accept(key, SettingValue.Of(v.GetString()!), values);
                else BadEntry(log, key, $"{v.GetRawText()} is not text", values);
                break;
        }
    }

    private void Accept(string key, SettingValue value, Dictionary<string, SettingValue> values)
    {
        _foreign.Remove(key);
        values[key] = value;
    }

    private void BadEntry(Log log, string key, string why, Dictionary<string, SettingValue> values)
    {
        _foreign.Remove(key);
        values.Remove(key);
        log.Warning($"settings file '{FilePath}': entry \"{key}\" cannot be read ({Shorten(why)}); it falls back to its default");
    }

    // Anything under that name: a file, a folder, a pipe, a link (even one that points nowhere).
    private static bool Exists(string path) => new FileInfo(path).Exists || System.IO.Directory.Exists(path);

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";

    /// <summary>Moves what is no settings file out of the way, so that saving can go on; never deletes it.</summary>
    private void SetAside(Log log, IClock clock, string why)
    {
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".unreadable-" + stamp;
        for (int n = 2; Exists(aside) && n < 1000; n++)
            aside = FilePath + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            // A folder, or a link to one: renamed as it is (a link stays a link).
            if (System.IO.Directory.Exists(FilePath)) System.IO.Directory.Move(FilePath, aside);
            else
                File.Move(FilePath, aside);
            SetAsidePath = aside;
            LoadNotice = $"The game starts fresh; the old file was kept as {aside}";
            log.Warning($"settings file '{FilePath}' could not be read ({why}); it was moved to '{aside}' and the game starts from the beginning");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReadOnlyReason = "the unreadable settings file could not be moved aside";
            LoadNotice = $"Your save could not be read, and nothing is saved while it is in the way: {FilePath}";
            log.Warning($"settings file '{FilePath}' could not be read ({why}) nor moved aside ({ex.Message}); the game starts " +
                        "from the beginning and saves nothing until the file is moved away");
        }
    }

    /// <summary>Temporary files left by a run that was killed mid-write (only files and links; a folder is not ours).</summary>
    private void RemoveStaleTempFiles(Log log)
    {
        if (!System.IO.Directory.Exists(Directory)) return;
        try
        {
            foreach (var path in System.IO.Directory.EnumerateFiles(Directory, FileName + ".*" + TempSuffix))
                File.Delete(path);
            string legacy = FilePath + TempSuffix;
            if (new FileInfo(legacy).Exists) File.Delete(legacy);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"settings: a temporary file in '{Directory}' could not be removed ({ex.Message})");
        }
    }

    // ----- writing -----

    public void Write(IReadOnlyList<KeyValuePair<string, SettingValue>> values)
    {
        if (ReadOnlyReason is not null) throw new InvalidOperationException(ReadOnlyReason);
        Encode(values);

        System.IO.Directory.CreateDirectory(Directory);
        // New and exclusive: an existing name (a link someone planted, a stale folder) is never opened.
        string temp = FilePath + "." + RandomNumberGenerator.GetHexString(16, lowercase: true) + TempSuffix;
        bool created = false;
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                created = true;
                fs.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            if (created)
            {
                try { File.Delete(temp); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    private void Encode(IReadOnlyList<KeyValuePair<string, SettingValue>> values)
    {
        _buffer.SetLength(0);
        var w = _json ??= new Utf8JsonWriter(_buffer, WriteOptions);
        w.Reset(_buffer);
        w.WriteStartObject();
        Span<char> number = stackalloc char[32];
        int f = 0;
        var foreign = _foreign.Keys;
        for (int i = 0; i < values.Count; i++)
        {
            string key = values[i].Key;
            // Entries of unknown kinds go in key order among ours; one the game has written itself since is ours.
            for (; f < foreign.Count && string.CompareOrdinal(foreign[f], key) <= 0; f++)
                if (foreign[f] != key) WriteForeign(w, f);
            var v = values[i].Value;
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case SettingKind.Int:
                    w.WriteString("t", "i");
                    w.WriteNumber("v", v.Int);
                    break;
                case SettingKind.Float:
                    w.WriteString("t", "f");
                    v.Float.TryFormat(number, out int written, "R", CultureInfo.InvariantCulture);
                    w.WriteString("v", number[..written]);
                    break;
                default:
                    w.WriteString("t", "s");
                    w.WriteString("v", v.String ?? "");
                    break;
            }
            w.WriteEndObject();
        }
        for (; f < foreign.Count; f++) WriteForeign(w, f);
        w.WriteEndObject();
        w.Flush();
    }

    private void WriteForeign(Utf8JsonWriter w, int index)
    {
        w.WritePropertyName(_foreign.Keys[index]);
        w.WriteRawValue(_foreign.Values[index], skipInputValidation: true);
    }
}
