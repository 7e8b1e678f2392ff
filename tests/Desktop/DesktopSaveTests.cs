/*
 * Starts the built desktop program as a child process on a data folder inside a temporary
 * directory, then judges it by its exit code, its stderr and the settings file it leaves. xUnit
 * makes a new instance of the class for each test, so no two tests share a folder. Tests that must
 * act on a live program pass a callback to DesktopProgram.Run, which waits for the settings file
 * to appear before it sends a signal through libc. The other tests bound the run with --frames and
 * look only at the result.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>The real program's start and quit around its save: the data folder lock, signals, and exit codes.</summary>
public sealed class DesktopSaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bistro-desktop-save-").FullName;
    private string Data => Path.Combine(_dir, "data");
    private string SettingsFile => Path.Combine(Data, "settings.json");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Process.Kill would send SIGKILL, which a program cannot handle, so the signals go through
    /// libc. The call returns 0 on success and -1 on failure.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SIGHUP = 1;
    private const int SIGTERM = 15;

    /// <summary>Waits until the running game has saved once (its loop runs by then).</summary>
    private bool WaitForFirstSave(Process p)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // False means either that the program exited early or that the 60 seconds ran out; the
        // callers fail on both.
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            if (File.Exists(SettingsFile)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_names_it_and_exits_with_its_own_code()
    {
        NativeCheck.RequireDisplay();
        ChildProcess.Result? second = null;
        var first = DesktopProgram.Run(["--data-dir", Data], whileRunning: p =>
        {
            Assert.True(WaitForFirstSave(p), "the first copy never saved");
            // Nested in the callback so that the first copy is still alive and using the folder
            // when the second one starts.
            second = DesktopProgram.Run(["--frames", "5", "--data-dir", Data]);
            // The first copy was given no --frames limit, so without this signal it would run
            // until the timeout kills it.
            Assert.Equal(0, kill(p.Id, SIGTERM));
        });

        Assert.NotNull(second);
        Assert.Equal(3, second.ExitCode);
        Assert.Contains(Data, second.Stderr);
        Assert.Contains("in use", second.Stderr);
        Assert.True(first.ExitCode == 0, $"first copy: exit {first.ExitCode}; stderr:\n{first.Stderr}");
        // The first copy's progress is its own: the second never wrote.
        Assert.True(File.Exists(SettingsFile));
    }

    [SkippableFact]
    public void A_closed_terminal_quits_like_sigterm_with_the_final_save()
    {
        NativeCheck.RequireDisplay();
        DateTime savedBefore = default;
        var r = DesktopProgram.Run(["--data-dir", Data], whileRunning: p =>
        {
            Assert.True(WaitForFirstSave(p), "the game never saved");
            savedBefore = File.GetLastWriteTimeUtc(SettingsFile);
            // The write times are compared strictly below, so the final save has to fall
            // measurably later than this one.
            Thread.Sleep(50);
            Assert.Equal(0, kill(p.Id, SIGHUP));
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr:\n{r.Stderr}");
        Assert.DoesNotContain("error:", r.Stderr);
        // The quit wrote the file once more, with the exit stamp.
        Assert.True(File.GetLastWriteTimeUtc(SettingsFile) > savedBefore);
        Assert.Contains("\"ExitTime\"", File.ReadAllText(SettingsFile));
    }

    [SkippableFact]
    public void A_game_that_cannot_save_says_so_once_and_exits_with_its_own_code()
    {
        NativeCheck.RequireDisplay();
        // A regular file in the place of a parent directory makes creating the folder fail even
        // for root, whom permission bits would not stop.
        string blocked = Path.Combine(_dir, "a file");
        File.WriteAllText(blocked, "where the data folder should be");
        string data = Path.Combine(blocked, "data");

        var r = DesktopProgram.Run(["--frames", "150", "--data-dir", data]);

        Assert.True(r.ExitCode == 4, $"exit {r.ExitCode}; stderr:\n{r.Stderr}");
        string warning = "progress could not be saved to '" + Path.Combine(data, "settings.json") + "'";
        Assert.Equal(1, CountOf(r.Stderr, warning));
        Assert.Contains("quit without the final save", r.Stderr);
        // Lines of a .NET stack trace start with this text, so its absence shows that the failure
        // was reported without a trace.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [SkippableFact]
    public void An_unreadable_settings_file_is_reported_on_the_console_with_where_it_was_kept()
    {
        NativeCheck.RequireDisplay();
        Directory.CreateDirectory(Data);
        File.WriteAllText(SettingsFile, "this is no save");

        var r = DesktopProgram.Run(["--frames", "30", "--data-dir", Data]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr:\n{r.Stderr}");
        string aside = Assert.Single(Directory.GetFiles(Data, "settings.json.unreadable-*"));
        Assert.Equal("this is no save", File.ReadAllText(aside));
        Assert.Contains($"moved to '{aside}'", r.Stderr);
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping hits count too: "aa" is
        // found twice in "aaa".
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
