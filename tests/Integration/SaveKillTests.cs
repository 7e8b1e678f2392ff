using System.Diagnostics;
using System.Runtime.InteropServices;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using BistroBloom.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The game killed outright (SIGKILL: no handler, no final save) at random moments while it saves as fast as it
/// can. Whenever it dies, the settings file is the last completed save, whole: it reads without a single warning
/// and every record in it decodes. The next run carries on from it.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 24;
    private readonly string _dir = Directory.CreateTempSubdirectory("bistro-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [SkippableFact]
    public void A_game_killed_at_any_moment_leaves_a_whole_file_whose_every_record_decodes()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "SIGKILL is a Linux signal");
        var random = new Random(18);
        int leftoverTemps = 0;
        float lastCoins = float.NaN;
        for (int i = 0; i < Kills; i++)
        {
            var stderr = new System.Text.StringBuilder();
            using var p = Start();
            p.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            if (!WaitForLine(p, "saved", TimeSpan.FromSeconds(60)))
            {
                p.Kill();
                p.WaitForExit();
                Assert.Fail($"run {i}: the game never saved; stderr:\n{stderr}");
            }
            // Anywhere in the next stretch of play: saves follow one another every few milliseconds.
            Thread.Sleep(random.Next(0, 250));
            Assert.Equal(0, kill(p.Id, 9));
            Assert.True(p.WaitForExit(10_000));
            Assert.Equal(137, p.ExitCode);

            leftoverTemps += Directory.GetFiles(_dir, "settings.json.*.tmp").Length;
            lastCoins = CheckWhole(i);
        }
        output.WriteLine($"{Kills} kills; {leftoverTemps} of them caught a write in the middle (a temporary file was left); last balance {lastCoins}");
        // The next start sweeps up what a killed write left behind.
        new FileSettingsBackend(_dir, writeInBackground: false).Load(new Log(), new BistroBloom.Engine.Platform.SystemClock());
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.*.tmp"));
    }

    private Process Start()
    {
        var psi = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BistroBloom.Bench.dll"));
        psi.ArgumentList.Add("--play-saving");
        psi.ArgumentList.Add(_dir);
        // The bench compiles everything fully before it starts (for steady figures); a quick start suits a kill test.
        psi.Environment["DOTNET_TieredCompilation"] = "1";
        return Process.Start(psi)!;
    }

    private static bool WaitForLine(Process p, string line, TimeSpan timeout)
    {
        var read = Task.Run(() =>
        {
            string? l;
            while ((l = p.StandardOutput.ReadLine()) is not null)
                if (l == line) return true;
            return false;
        });
        return read.Wait(timeout) && read.Result;
    }

    /// <summary>The file reads back without a warning and every record decodes; answers the balance.</summary>
    private float CheckWhole(int run)
    {
        var log = new Log();
        var store = new SettingsStore(new FileSettingsBackend(_dir, writeInBackground: false), log);
        Assert.True(log.Entries.Count == 0, $"run {run}: " + string.Join("\n", log.Entries.Select(e => e.Message)));
        var (unreadable, records) = SavedRecords.Check(store, log);
        Assert.True(unreadable.Count == 0, $"run {run}: {string.Join(", ", unreadable)} do not decode: {string.Join("\n", log.Entries.Select(e => e.Message))}");
        Assert.True(records >= 4, $"run {run}: only {records} records saved");
        float coins = store.GetFloat(StoreKeys.COINS, float.NaN);
        Assert.True(float.IsFinite(coins), $"run {run}: coins {coins}");
        return coins;
    }
}
