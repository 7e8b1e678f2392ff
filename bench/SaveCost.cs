using System.Diagnostics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;

namespace BistroBloom.Bench;

/// <summary>
/// What a save costs the frame: a full restaurant's store (an hour of play of the last restaurant) saved again and
/// again on a real file, timing the part that runs on the frame thread and the bytes it allocates there, for the
/// writer thread (how the game saves) and, for comparison, for the whole write done on the frame thread.
/// usage: dotnet run -c Release --project bench -- --save-cost [saves]
/// </summary>
public static class SaveCost
{
    public static int Run(IReadOnlyList<string> args)
    {
        int saves = args.Count > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        foreach (bool background in new[] { true, false })
        {
            string dir = Directory.CreateTempSubdirectory("bistro-save-cost-").FullName;
            try
            {
                var sim = new IdleSimulation(BuildList.PatisserieScene, settings: new FileSettingsBackend(dir, background));
                sim.Run(3600);
                var store = sim.Host.Settings;
                var micros = new double[saves];
                long allocated = 0;
                var sw = new Stopwatch();
                for (int i = 0; i < saves; i++)
                {
                    store.SetInt("SaveCostProbe", i);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    store.Save();
                    sw.Stop();
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    micros[i] = sw.Elapsed.TotalMicroseconds;
                    // Saves come a second apart in play; give the writer a moment so most hand-overs find it idle.
                    if (background && i % 10 == 0) Thread.Sleep(1);
                }
                bool whole = store.SaveAndWait();
                store.Close();
                Array.Sort(micros);
                Console.WriteLine($"{(background ? "writer thread" : "on the frame thread"),-20} {store.Values.Count} values, " +
                                  $"{new FileInfo(Path.Combine(dir, FileSettingsBackend.FileName)).Length} bytes: frame-thread part " +
                                  $"mean {micros.Average():F1} us, p99 {micros[(int)(saves * 0.99)]:F1} us, max {micros[^1]:F1} us, " +
                                  $"{allocated / (double)saves:F0} bytes allocated per save; final save {(whole ? "complete" : "FAILED")}");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return 0;
    }
}
