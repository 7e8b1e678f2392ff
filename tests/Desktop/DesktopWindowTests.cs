/*
 * Runs the built desktop program against the X display of the test run, or with the display
 * variables taken away, and checks its exit code, its output and the screenshot it writes. Most
 * runs end by themselves through --frames; the signal test instead waits for the window with
 * xdotool and then sends SIGTERM from the whileRunning callback. The click test differs: it starts
 * no game but runs its body through NativeCheck in a child process, because it uses the native
 * button reader directly. Whatever the program writes goes into a temporary directory that belongs
 * to one test instance.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>The real program in a real window (on whatever X display the tests run under), and without one.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bistro-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void SkipWithoutDisplay() => NativeCheck.RequireDisplay();

    [SkippableFact]
    public void Few_frames_write_a_screenshot_that_is_a_picture()
    {
        SkipWithoutDisplay();
        string shot = Path.Combine(_dir, "shot.png");
        var r = DesktopProgram.Run(["--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr:\n{r.Stderr}");
        Assert.DoesNotContain("error:", r.Stderr);
        var png = PngPicture.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Every fourth pixel in both directions is sampled, 135 x 240 = 32400 in all, and counted
        // by colour. A blank or nearly uniform frame fails one of the two checks below: it has
        // fewer than 8 colours, or one colour on at least 30780 samples (95%).
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                uint p = png.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        int total = counts.Values.Sum();
        Assert.True(counts.Count >= 8, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < total * 0.95, "one colour covers almost the whole picture");
    }

    [SkippableFact]
    public void Runs_with_a_working_sound_device_and_quits_cleanly()
    {
        SkipWithoutDisplay();
        string config = Path.Combine(_dir, "asound.conf");
        // ALSA's null device accepts sound and discards it, so opening the default output succeeds
        // even on a machine without a sound card.
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var r = DesktopProgram.Run(["--frames", "20", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr:\n{r.Stderr}");
        Assert.DoesNotContain("error:", r.Stderr);
    }

    [SkippableFact]
    public void Stats_say_how_long_the_restaurant_took_to_show()
    {
        SkipWithoutDisplay();
        var r = DesktopProgram.Run(["--frames", "20", "--stats", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr:\n{r.Stderr}");
        // SingleOrDefault gives null when no line matches and throws when several do, so a
        // start-up line printed twice fails the test as well.
        var line = DesktopProgram.Lines(r.Stdout).SingleOrDefault(l => l.StartsWith("start-up:", StringComparison.Ordinal));
        Assert.True(line is not null, "no start-up line in:\n" + r.Stdout);
        // The pattern also fixes the order of the milestones: runtime, window, restaurant built,
        // first frame. The ".*" between them leaves room for further entries.
        Assert.Matches(@"^start-up: +\d+ ms to the restaurant's first frame \(ms since the process started: runtime \d+, .*window \d+, .*restaurant built \d+, .*restaurant's first frame \d+\)$", line);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [SkippableFact]
    public void Sigterm_quits_through_the_game_and_still_writes_the_screenshot()
    {
        SkipWithoutDisplay();
        string shot = Path.Combine(_dir, "term.png");
        // No --frames here: the signal is what ends the run, so a readable screenshot afterwards
        // shows that the program went through its own way out instead of being cut off.
        var r = DesktopProgram.Run(["--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")], whileRunning: p =>
        {
            Assert.True(WaitForWindow(p, TimeSpan.FromSeconds(60)), "the window never appeared");
            Assert.Equal(0, kill(p.Id, 15));
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr:\n{r.Stderr}");
        Assert.True(PngPicture.Read(shot).Width > 0);
    }

    /// <summary>Waits until the process shows a window (asked of the X server), or a generous moment passes without a window tool.</summary>
    private static bool WaitForWindow(Process p, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // Checked on every round, so a crash at start-up fails at once instead of after the
            // whole timeout.
            if (p.HasExited) return false;
            try
            {
                var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "search", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
                using var x = Process.Start(psi)!;
                // The output is read to its end before the wait; the other way round, a child
                // blocked on a full pipe would never exit.
                string found = x.StandardOutput.ReadToEnd();
                x.WaitForExit();
                // xdotool prints one window id per match, so empty output means that the process
                // has no window yet and the loop asks again.
                if (found.Trim().Length > 0)
                {
                    // The window exists a moment before the loop (and its signal handling) starts.
                    Thread.Sleep(1000);
                    return !p.HasExited;
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when xdotool cannot be started, as when it is not
                // installed. A fixed wait then stands in for the search, and the result says only
                // that the process is still alive.
                Thread.Sleep(5000);
                return !p.HasExited;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    [SkippableFact]
    public void An_instant_click_is_seen_as_a_press_then_a_release()
    {
        SkipWithoutDisplay();
        // The body is handed over as a method because it has to run in the child process;
        // NativeIsolationTests shows that the button reader is refused in the test process itself.
        NativeCheck.Run(ClickAndCountTaps);
    }

    // In the child process: the tap catcher holds a connection of its own to the X server.
    private static void ClickAndCountTaps()
    {
        // The click goes to the real screen: only on the virtual one of xvfb-run, never on someone's desktop.
        Skip.IfNot(Environment.GetEnvironmentVariable("XAUTHORITY")?.Contains("xvfb-run", StringComparison.Ordinal) == true, "not on an xvfb-run display");
        using var buttons = new BistroBloom.Desktop.RawButtonEvents();
        var edges = new List<bool>();
        // One poll before the click: Available is read after it, and whatever it collected is
        // cleared, so that only the edges of the click below are counted.
        buttons.Take(edges);
        Skip.IfNot(buttons.Available, "no XInput 2.2 on this display");
        edges.Clear();
        try
        {
            // In the far corner of the screen, away from the windows of the other tests.
            using var click = Process.Start(new ProcessStartInfo("xdotool", "mousemove 1279 1023 click 1") { UseShellExecute = false, RedirectStandardError = true })!;
            // xdotool has finished before polling starts, so press and release both lie in the
            // past by then. Reading only the current button state would miss such a click; the
            // reader must deliver both edges.
            click.WaitForExit();
            Skip.If(click.ExitCode != 0, "xdotool could not click");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Skip.If(true, "xdotool is not installed");
        }
        var until = DateTime.UtcNow.AddSeconds(5);
        // Events may arrive late or one at a time, so polling goes on until there are two edges or
        // 5 seconds have passed. Too few edges then fail the comparison below, as do extra ones or
        // a wrong order; true is a press, false a release.
        while (edges.Count < 2 && DateTime.UtcNow < until)
        {
            buttons.Take(edges);
            if (edges.Count < 2) Thread.Sleep(20);
        }
        Assert.Equal(new[] { true, false }, edges);
    }

    /// <summary>
    /// A plain Fact, since it needs no display: the null values remove both display variables from
    /// the child's environment even when the test run has them.
    /// </summary>
    [Fact]
    public void Without_a_display_it_prints_one_line_and_exits_2()
    {
        var r = DesktopProgram.Run(["--frames", "5", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, r.ExitCode);
        var lines = DesktopProgram.Lines(r.Stderr).ToList();
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
        Assert.Equal("", r.Stdout.Trim());
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "nothing is written without a window");
    }

    /// <summary>
    /// Help is expected on stdout with exit code 0, refusals on stderr with 64. That differs from
    /// the 2 of a missing display, so the code tells which check ended the run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage:")]
    [InlineData(new[] { "--frames", "0" }, 64, "--frames")]
    [InlineData(new[] { "--frames", "many" }, 64, "--frames")]
    [InlineData(new[] { "--screenshot" }, 64, "--screenshot needs a value")]
    [InlineData(new[] { "--fullscreen" }, 64, "unknown argument '--fullscreen'")]
    public void Command_line_is_checked_before_a_window_opens(string[] args, int exit, string expected)
    {
        var r = DesktopProgram.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(exit, r.ExitCode);
        Assert.Contains(expected, exit == 0 ? r.Stdout : r.Stderr);
    }
}
