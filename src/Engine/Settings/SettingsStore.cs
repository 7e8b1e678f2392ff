using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;

namespace BistroBloom.Engine.Settings;

public enum SettingKind { Int, Float, String }

/// <summary>One typed value of the store.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);
    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);
}

/// <summary>Where the store's values live between runs.</summary>
public interface ISettingsBackend
{
    /// <summary>
    /// Reads every stored value. A backend that cannot read its data reports it in the log and answers what it
    /// could read; <paramref name="clock"/> is the host's wall clock, for anything it names after the time.
    /// </summary>
    Dictionary<string, SettingValue> Load(Log log, IClock clock);

    /// <summary>
    /// Writes the whole store, <paramref name="values"/> sorted by key, and throws when it cannot. The store calls
    /// it on its writer thread when <see cref="WritesInBackground"/>, else on the frame thread.
    /// </summary>
    void Write(IReadOnlyList<KeyValuePair<string, SettingValue>> values);

    /// <summary>Why nothing may be written at all (null when writing is allowed); set by <see cref="Load"/>.</summary>
    string? ReadOnlyReason => null;

    /// <summary>Something the player should hear about what <see cref="Load"/> found (a save set aside), or null.</summary>
    string? LoadNotice => null;

    /// <summary>True when writes are slow enough (disk, fsync) that they must not run on the frame thread.</summary>
    bool WritesInBackground => false;

    /// <summary>Where the values are kept, for messages.</summary>
    string Location => "memory";
}

/// <summary>Keeps nothing between runs; what tests use.</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    private readonly Dictionary<string, SettingValue> _saved = new();
    public int Saves { get; private set; }

    /// <summary>Writes tried, the failed ones included.</summary>
    public int Attempts { get; private set; }

    /// <summary>When set, every write throws it (a full disk, a folder taken away).</summary>
    public Exception? FailWith { get; set; }

    public Dictionary<string, SettingValue> Load(Log log, IClock clock) => new(_saved);

    public void Write(IReadOnlyList<KeyValuePair<string, SettingValue>> values)
    {
        Attempts++;
        if (FailWith is not null) throw FailWith;
        // Refilled in place (Load hands out copies): the store saves every second and this builds nothing.
        _saved.Clear();
        for (int i = 0; i < values.Count; i++) _saved[values[i].Key] = values[i].Value;
        Saves++;
    }
}

/// <summary>
/// The persistent key-value store: integer, float and string values under string keys.
/// Reads and writes are in memory. A typed read of a key that holds another type answers the default.
/// Changes reach the backend from <see cref="Tick"/> (at most once per <see cref="SaveInterval"/>) and from
/// <see cref="Save"/>. A save copies the values into a snapshot; a backend that writes to disk gets the snapshot on
/// a writer thread of its own, so the frame never waits for the disk. A failed write is reported once per kind of
/// failure and retried with a growing pause; <see cref="SaveProblem"/> says, while it lasts, that progress is not
/// being saved.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> _values;
    private readonly ISettingsBackend _backend;
    private readonly Log _log;
    private readonly SettingsWriter? _writer;
    private readonly SettingsSnapshot _inline = new();
    private readonly HashSet<string> _failureKindsReported = new(StringComparer.Ordinal);
    private bool _dirty;
    private double _sinceSave;
    private double _retryPause;
    private long _handedSeq;
    private long _seenResultSeq;
    private int _failuresInARow;
    private string? _writeProblem;

    /// <summary>Seconds between saves while values change.</summary>
    public const double SaveInterval = 1.0;

    /// <summary>The first pause after a failed write; it doubles with every failure in a row up to <see cref="MaxRetryPause"/>.</summary>
    public const double FirstRetryPause = 2.0;
    public const double MaxRetryPause = 60.0;

    public SettingsStore(ISettingsBackend backend, Log log, IClock? clock = null)
    {
        _backend = backend;
        _log = log;
        _values = backend.Load(log, clock ?? new SystemClock());
        if (backend.WritesInBackground && backend.ReadOnlyReason is null) _writer = new SettingsWriter(backend);
    }

    /// <summary>An in-memory store with nothing stored.</summary>
    public static SettingsStore InMemory(Log log) => new(new MemorySettingsBackend(), log);

    public bool IsDirty => _dirty;

    public IReadOnlyDictionary<string, SettingValue> Values => _values;

    /// <summary>Why progress is not being saved right now (a failing or forbidden write), or null while saving works.</summary>
    public string? SaveProblem => _backend.ReadOnlyReason ?? _writeProblem;

    /// <summary>What the player should be told about the stored data found at start (a save set aside), or null.</summary>
    public string? LoadNotice => _backend.LoadNotice;

    /// <summary>Where the values are kept, for messages.</summary>
    public string Location => _backend.Location;

    /// <summary>
    /// Raised on the frame thread just before the values are copied for a save, so that values that must be
    /// current in every save (a time stamp) can be written first.
    /// </summary>
    public event Action? BeforeSave;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));
    public void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Hands pending changes to the backend now: written at once by a backend that writes in memory, by the
    /// writer thread otherwise. Nothing happens while the backend may not write.
    /// </summary>
    public void Save()
    {
        if (!_dirty || _backend.ReadOnlyReason is not null) return;
        BeforeSave?.Invoke();
        _dirty = false;
        _sinceSave = 0;
        long seq = ++_handedSeq;
        if (_writer is not null)
        {
            _writer.Hand(_values, seq);
            return;
        }
        _inline.Fill(_values, seq);
        _inline.Sort();
        try
        {
            _backend.Write(_inline.Values);
            OnWriteResult(seq, null);
        }
        catch (Exception ex)
        {
            OnWriteResult(seq, ex);
        }
    }

    /// <summary>
    /// The final save at quit: hands over what is pending (even during a pause after a failure) and waits up to
    /// <paramref name="timeout"/> for the writer. True when every change is on disk.
    /// </summary>
    public bool SaveAndWait(TimeSpan? timeout = null)
    {
        if (_backend.ReadOnlyReason is not null) return !_dirty;
        Save();
        if (_writer is not null)
        {
            if (!_writer.WaitFor(_handedSeq, timeout ?? TimeSpan.FromSeconds(10)))
            {
                _log.Warning($"settings: the last save to '{Location}' did not finish in time");
                return false;
            }
            PollWriter();
        }
        return !_dirty && _writeProblem is null;
    }

    /// <summary>Called by the host at the end of every frame with real elapsed seconds.</summary>
    public void Tick(double elapsedSeconds)
    {
        _sinceSave += elapsedSeconds;
        if (_writer is not null) PollWriter();
        double wait = _failuresInARow == 0 ? SaveInterval : _retryPause;
        if (_dirty && _sinceSave >= wait) Save();
    }

    /// <summary>Ends the writer thread once what was handed over is written.</summary>
    public void Close() => _writer?.Dispose();

    private void PollWriter()
    {
        if (!_writer!.TryTakeResult(ref _seenResultSeq, out long seq, out var error)) return;
        OnWriteResult(seq, error);
    }

    // The outcome of the write of snapshot seq, seen on the frame thread.
    private void OnWriteResult(long seq, Exception? error)
    {
        if (error is null)
        {
            if (_failuresInARow > 0)
                _log.Info($"settings: saving to '{Location}' works again after {_failuresInARow} failed attempts");
            _failuresInARow = 0;
            _writeProblem = null;
            _failureKindsReported.Clear();
            return;
        }

        _failuresInARow++;
        _retryPause = Math.Min(MaxRetryPause, FirstRetryPause * Math.Pow(2, _failuresInARow - 1));
        _writeProblem = error.Message;
        // What was handed over is not on disk: unless newer changes are on their way, they are still to be saved.
        if (seq == _handedSeq) _dirty = true;
        string kind = error.GetType().Name + ":" + error.HResult;
        if (_failureKindsReported.Add(kind))
            _log.Warning($"progress could not be saved to '{Location}': {error.Message} — retrying with longer pauses; " +
                         "this kind of failure is not reported again until saving works");
    }

    private void Set(string key, SettingValue value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }
}

/// <summary>A copy of the store's values sorted by key, reused from save to save.</summary>
internal sealed class SettingsSnapshot
{
    private static readonly Comparison<KeyValuePair<string, SettingValue>> ByKey =
        static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private readonly List<KeyValuePair<string, SettingValue>> _values = new();

    public IReadOnlyList<KeyValuePair<string, SettingValue>> Values => _values;
    public long Seq { get; private set; }
    private bool _sorted;

    /// <summary>Copies the values; strings are shared, they never change. Sorting waits for <see cref="Sort"/>.</summary>
    public void Fill(Dictionary<string, SettingValue> values, long seq)
    {
        _values.Clear();
        if (_values.Capacity < values.Count) _values.Capacity = values.Count * 2;
        foreach (var pair in values) _values.Add(pair);
        Seq = seq;
        _sorted = false;
    }

    public void Sort()
    {
        if (_sorted) return;
        _values.Sort(ByKey);
        _sorted = true;
    }
}

/// <summary>
/// The thread that writes snapshots for a slow backend. The frame thread copies the values into the pending
/// snapshot under a short lock; the writer swaps it for its own and writes outside the lock. Snapshots handed over
/// faster than the disk takes them replace each other: only the newest is written.
/// </summary>
internal sealed class SettingsWriter : IDisposable
{
    private readonly ISettingsBackend _backend;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private SettingsSnapshot _pending = new();
    private SettingsSnapshot _writing = new();
    private bool _hasPending;
    private bool _stopping;
    private long _doneSeq;
    private long _resultSeq;
    private Exception? _resultError;

    public SettingsWriter(ISettingsBackend backend)
    {
        _backend = backend;
        _thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
        _thread.Start();
    }

    public void Hand(Dictionary<string, SettingValue> values, long seq)
    {
        lock (_gate)
        {
            _pending.Fill(values, seq);
            _hasPending = true;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>The newest result not seen yet (its snapshot's number and error), if any.</summary>
    public bool TryTakeResult(ref long seen, out long seq, out Exception? error)
    {
        lock (_gate)
        {
            seq = _resultSeq;
            error = _resultError;
        }
        if (seq == seen)
        {
            error = null;
            return false;
        }
        seen = seq;
        return true;
    }

    /// <summary>Waits until snapshot <paramref name="seq"/> (or a newer one) has been written or has failed.</summary>
    public bool WaitFor(long seq, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_doneSeq < seq)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !_thread.IsAlive) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_hasPending && !_stopping) Monitor.Wait(_gate);
                if (!_hasPending) return;
                (_pending, _writing) = (_writing, _pending);
                _hasPending = false;
            }

            Exception? error = null;
            try
            {
                _writing.Sort();
                _backend.Write(_writing.Values);
            }
            catch (Exception ex)
            {
                error = ex;
            }

            lock (_gate)
            {
                _doneSeq = _writing.Seq;
                _resultSeq = _writing.Seq;
                _resultError = error;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}
