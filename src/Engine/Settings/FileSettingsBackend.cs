using System.Globalization;
using System.Text;
using System.Text.Json;
using BistroBloom.Engine.Diagnostics;

namespace BistroBloom.Engine.Settings;

/// <summary>
/// The store as one JSON file. Writes go to a temporary file that is flushed to disk and renamed over the old one,
/// so a crash mid-write leaves the previous file whole. A file that cannot be read is moved aside (never overwritten)
/// and the game starts from defaults.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    public const string FileName = "settings.json";

    public FileSettingsBackend(string directory)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
    }

    public string Directory { get; }
    public string FilePath { get; }

    /// <summary>The game's folder in the user's data directory: $XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DefaultDirectory(string gameFolder)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, gameFolder);
    }

    public Dictionary<string, SettingValue> Load(Log log)
    {
        var values = new Dictionary<string, SettingValue>();
        if (!File.Exists(FilePath)) return values;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var e = prop.Value;
                string type = e.GetProperty("t").GetString() ?? "";
                var v = e.GetProperty("v");
                values[prop.Name] = type switch
                {
                    "i" => SettingValue.Of(v.GetInt32()),
                    "f" => SettingValue.Of(float.Parse(v.GetString() ?? "", NumberStyles.Float, CultureInfo.InvariantCulture)),
                    "s" => SettingValue.Of(v.GetString() ?? ""),
                    _ => throw new FormatException($"unknown value type '{type}' for key '{prop.Name}'"),
                };
            }
            return values;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or OverflowException)
        {
            string aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside);
                log.Warning($"settings file '{FilePath}' could not be read ({ex.Message}); moved it to '{aside}' and started from defaults");
            }
            catch (Exception moveEx)
            {
                log.Warning($"settings file '{FilePath}' could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); started from defaults");
                _readOnly = true;
            }
            return new Dictionary<string, SettingValue>();
        }
    }

    // Set when an unreadable file could not be moved aside: we must not overwrite it.
    private bool _readOnly;

    public void Save(IReadOnlyDictionary<string, SettingValue> values, Log log)
    {
        if (_readOnly) return;
        System.IO.Directory.CreateDirectory(Directory);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case SettingKind.Int: w.WriteString("t", "i"); w.WriteNumber("v", v.Int); break;
                    case SettingKind.Float: w.WriteString("t", "f"); w.WriteString("v", v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("t", "s"); w.WriteString("v", v.String ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        string temp = FilePath + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            buffer.Position = 0;
            buffer.CopyTo(fs);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }
}
