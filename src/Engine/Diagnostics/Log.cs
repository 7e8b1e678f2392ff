namespace BistroBloom.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>
/// The engine's log. Every host owns one; components reach it through <c>Component.Log</c>.
/// Entries are kept in memory (tests read them) and forwarded to an optional sink (the desktop prints them).
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private const int MaxKept = 5000;

    /// <summary>Called for every entry as it is written; the desktop prints to the console.</summary>
    public Action<LogEntry>? Sink { get; set; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Info(string message) => Write(new LogEntry(LogLevel.Info, message, null));
    public void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, null));
    public void Error(string message) => Write(new LogEntry(LogLevel.Error, message, null));

    /// <summary>An exception that escaped a callback: logged as an error with its stack.</summary>
    public void Exception(Exception ex, string where) =>
        Write(new LogEntry(LogLevel.Error, $"{where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", ex));

    public void Clear() => _entries.Clear();

    private void Write(LogEntry entry)
    {
        if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 2);
        _entries.Add(entry);
        Sink?.Invoke(entry);
    }
}
