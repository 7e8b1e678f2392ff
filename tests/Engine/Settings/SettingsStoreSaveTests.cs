/*
 * Checks when SettingsStore hands its values to a backend and how it behaves when that fails. The
 * timing tests use a backend in memory that counts attempts and successes and can be told to fail,
 * with time passing only through Tick. The last two use a real FileSettingsBackend, whose writes
 * happen on another thread, so they call SaveAndWait before looking at the outcome.
 */
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Settings;
using Xunit;

namespace BistroBloom.Tests.Engine.Settings;

/// <summary>When the store saves, what a failed save does, and the writer thread of a slow backend.</summary>
public sealed class SettingsStoreSaveTests : IDisposable
{
    private readonly Log _log = new();
    private readonly MemorySettingsBackend _backend = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("bistro-store-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private List<string> Warnings => _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    // Steps the store like the host does, half a second at a time, changing a value every step.
    private void Play(SettingsStore store, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.5)
        {
            store.SetFloat("Coins", (float)(store.GetFloat("Coins") + 1));
            store.Tick(0.5);
        }
    }

    [Fact]
    public void Changes_are_saved_once_a_second_and_not_without_a_change()
    {
        var store = new SettingsStore(_backend, _log);
        store.Tick(5);
        Assert.Equal(0, _backend.Saves);

        // Twenty steps make twenty changes but only ten saves.
        Play(store, 10);
        Assert.Equal(10, _backend.Saves);
        // The eleventh save shows that the last step's change was still waiting after the tenth.
        store.Tick(1);
        Assert.Equal(11, _backend.Saves);
        Assert.False(store.IsDirty);
        store.Tick(5);
        Assert.Equal(11, _backend.Saves);
        Assert.Null(store.SaveProblem);
    }

    [Fact]
    public void A_failing_save_warns_once_per_kind_retries_with_growing_pauses_and_recovers()
    {
        var store = new SettingsStore(_backend, _log);
        _backend.FailWith = new IOException("No space left on device", 28);

        // Attempts at 1 s, then after pauses of 2, 4, 8 and 16 s.
        var attempts = new List<double>();
        for (double t = 0.5; t <= 32; t += 0.5)
        {
            int before = _backend.Attempts;
            // A new value at every step keeps the store dirty, so only the pauses decide when it
            // tries again.
            store.SetFloat("Coins", (float)t);
            store.Tick(0.5);
            if (_backend.Attempts > before) attempts.Add(t);
        }
        // Each time is the previous one plus its pause: 1 + 2 = 3, 3 + 4 = 7, 7 + 8 = 15, 15 + 16
        // = 31.
        Assert.Equal(new[] { 1.0, 3.0, 7.0, 15.0, 31.0 }, attempts);
        var warning = Assert.Single(Warnings);
        Assert.Contains("No space left on device", warning);
        Assert.Contains("memory", warning);
        Assert.DoesNotContain("\n", warning);
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(0, _backend.Saves);

        // Another kind of failure is reported once too.
        _backend.FailWith = new UnauthorizedAccessException("Access to the path is denied.");
        // Long enough even if the pauses keep doubling: the next attempt would come at 31 + 32 =
        // 63 s, and this runs until 72 s.
        Play(store, 40);
        Assert.Equal(2, Warnings.Count);
        Assert.Contains("denied", Warnings[1]);

        _backend.FailWith = null;
        // Again long enough: a pause of 64 s after 63 s would end at 127 s, and this runs until
        // 142 s.
        Play(store, 70);
        Assert.Null(store.SaveProblem);
        Assert.True(_backend.Saves > 0);
        Assert.Equal(store.GetFloat("Coins"), _backend.Load(_log, new SystemClock())["Coins"].Float);
        Assert.True(store.SaveAndWait());

        // A new outage after a recovery is news again.
        _backend.FailWith = new IOException("No space left on device", 28);
        // Two seconds suffice only because the recovery has also reset the pause.
        Play(store, 2);
        Assert.Equal(3, Warnings.Count);
        Assert.False(store.SaveAndWait());
    }


    [Fact]
    public void Values_written_just_before_a_save_are_part_of_it()
    {
        var store = new SettingsStore(_backend, _log);
        // The handler changes a value during the save itself. The store must call it before taking
        // the values, or ExitTime would be missing and the store still dirty.
        store.BeforeSave += () => store.SetString("ExitTime", "now");
        store.SetInt("BuildIndex", 2);
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal("now", _backend.Load(_log, new SystemClock())["ExitTime"].String);
    }

    [Fact]
    public void A_file_backend_writes_on_its_own_thread_and_the_final_save_waits_for_the_newest_values()
    {
        var store = new SettingsStore(new FileSettingsBackend(_dir), _log);
        // Saves are requested faster than a disk need follow. Values in between may be skipped;
        // only the newest, 499, has to arrive.
        for (int i = 0; i < 500; i++)
        {
            store.SetInt("Counter", i);
            store.Save();
        }
        Assert.True(store.SaveAndWait());
        store.Close();

        var read = new FileSettingsBackend(_dir).Load(_log, new SystemClock());
        Assert.Equal(499, read["Counter"].Int);
        Assert.Equal(new[] { "settings.json" }, Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_file_backend_that_cannot_write_reports_it_from_the_frame_thread()
    {
        // A regular file stands where a parent folder is needed, so the write fails whatever
        // rights the user has, root included.
        string blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var store = new SettingsStore(new FileSettingsBackend(Path.Combine(blocked, "data")), _log);
        store.SetInt("Counter", 1);
        store.Save();

        Assert.False(store.SaveAndWait());
        Assert.NotNull(store.SaveProblem);
        // The background save and the final one meet the same obstacle, yet only one warning is
        // logged.
        Assert.Contains(Path.Combine(blocked, "data", "settings.json"), Assert.Single(Warnings));
        store.Close();
    }
}
