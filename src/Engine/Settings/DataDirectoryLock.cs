namespace BistroBloom.Engine.Settings;

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy is using: two windows saving into one file
/// would overwrite each other's progress. The lock is an exclusive lock on a file in the folder, held as long as
/// this object lives; the system drops it when the process ends, however it ends, so a crash leaves nothing stale.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "bistro-bloom.lock";

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Acquired,
        /// <summary>Another process holds the folder.</summary>
        InUse,
        /// <summary>No lock could be made (the folder cannot be created or written); saving will fail and say so.</summary>
        Unavailable,
    }

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="directory"/>, creating the folder when needed.</summary>
    public static Outcome TryAcquire(string directory, out DataDirectoryLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            if (new FileInfo(path).LinkTarget is not null)
            {
                problem = $"'{path}' is a link; it is not followed";
                return Outcome.Unavailable;
            }
            // Nothing is ever written to the file: only the lock on it counts.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            held = new DataDirectoryLock(file);
            return Outcome.Acquired;
        }
        catch (IOException ex) when (IsHeldByAnother(ex, path))
        {
            problem = ex.Message;
            return Outcome.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
    }

    // "Would block" from the lock call (Linux, macOS), or a sharing or lock violation (Windows).
    private static bool IsHeldByAnother(IOException ex, string path) =>
        File.Exists(path) && ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _file.Dispose();
}
