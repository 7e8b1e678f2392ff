using System.Formats.Nrbf;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Settings;

namespace BistroBloom.Game.Core;

/// <summary>
/// Keeps the game's structured records in the settings store: a record is written as MS-NRBF bytes and stored as
/// one string of Base64 text under its key. Reading decodes the bytes without trusting them: only the record types
/// the game stores are recognised, by name, and rebuilt as fresh objects.
/// </summary>
public static class Serializer
{
    /// <summary>The longest stored text read as a record: real ones are one or two kilobytes.</summary>
    public const int MaxRecordText = 64 * 1024;

    /// <summary>Writes <paramref name="data"/> under <paramref name="filename"/>, replacing what was there.</summary>
    public static void Save<T>(SettingsStore store, string filename, T data) where T : class, IStoredRecord
    {
        // Nothing to write for a missing record; what is stored stays as it was.
        if (data is null) return;
        byte[] bytes = StoredRecordFormat.Encode(data);
        store.SetString(filename, Convert.ToBase64String(bytes));
    }

    /// <summary>
    /// The record stored under <paramref name="filename"/> as a new object, or none when the key is missing.
    /// A value that is not Base64, not a readable record, or a record of another type also gives none, with one
    /// warning naming the key; the stored text is left in place.
    /// </summary>
    public static T? Load<T>(SettingsStore store, Log log, string filename) where T : class, IStoredRecord
    {
        if (!store.HasKey(filename)) return null;

        // A key of another kind reads as empty text, which is no record either.
        string text = store.GetString(filename, "");
        if (text.Length > MaxRecordText)
        {
            log.Warning($"Stored value \"{filename}\" is {text.Length} characters, far more than a record; it is ignored.");
            return null;
        }
        var bytes = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out int length))
        {
            log.Warning($"Stored value \"{filename}\" is not Base64 text; it is ignored.");
            return null;
        }

        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, 0, length, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception ex) when (IsBadData(ex))
        {
            log.Warning($"Stored value \"{filename}\" is not a readable record ({ex.Message}); it is ignored.");
            return null;
        }

        Type? type = StoredRecordFormat.RecordTypeOf(root);
        if (type is null || !typeof(T).IsAssignableFrom(type))
        {
            log.Warning($"Stored value \"{filename}\" holds a {StoredRecordFormat.NameOf(root)} record, not a {typeof(T).Name}; it is ignored.");
            return null;
        }

        try
        {
            return (T)StoredRecordFormat.Read((ClassRecord)root, type);
        }
        catch (Exception ex) when (IsBadData(ex))
        {
            log.Warning($"Stored value \"{filename}\" is not a readable {typeof(T).Name} record ({ex.Message}); it is ignored.");
            return null;
        }
    }

    // What malformed bytes can raise from the decoder or from a record with missing or mistyped members.
    private static bool IsBadData(Exception ex) =>
        ex is System.Runtime.Serialization.SerializationException
            or NotSupportedException
            or InvalidDataException
            or EndOfStreamException
            or IOException
            or FormatException
            or OverflowException
            or InvalidCastException
            or InvalidOperationException
            or KeyNotFoundException
            or ArgumentException
            or IndexOutOfRangeException;
}
