using BistroBloom.Bench;
using BistroBloom.Game.Content;

// Headless runs of the real game: speed, allocation and economy figures.
// usage: dotnet run -c Release --project bench -- [simulated seconds] [scene name] [--data-dir DIR]
// --data-dir keeps the played restaurant's store in DIR, for the desktop program to open with its own --data-dir.
// Other runs: --soak [hours] [scenes...] [--rounds-every MINUTES] (long checked play with arcade rounds, SoakRun.cs), --play-saving DIR (SavingPlay.cs),
// --save-cost [saves] (the frame-thread part of a save, SaveCost.cs),
// --full [simulated seconds] (the full restaurant's step and allocation figures, FullRestaurant.cs),
// --arcade [rounds] [scene name] (a scripted cook plays whole arcade rounds, ArcadeRounds.cs),
// --pacing [--restaurants N] [--cap MINUTES] [--round-every MINUTES] [--seed N] [--idle-only] [--card-effects] (a whole game's milestones, PacingRun.cs).
if (args.Length > 0 && args[0] == "--arcade") return ArcadeRounds.Run(args[1..]);
if (args.Length > 0 && args[0] == "--pacing") return PacingRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "--soak") return SoakRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "--play-saving") return SavingPlay.Run(args[1..]);
if (args.Length > 0 && args[0] == "--save-cost") return SaveCost.Run(args[1..]);
if (args.Length > 0 && args[0] == "--full")
{
    double measured = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var fs) ? fs : 600;
    return FullRestaurant.Run(measured);
}

var positional = new List<string>(args);
int dirAt = positional.IndexOf("--data-dir");
string? dataDir = dirAt >= 0 && dirAt + 1 < positional.Count ? positional[dirAt + 1] : null;
if (dirAt >= 0) positional.RemoveRange(dirAt, Math.Min(2, positional.Count - dirAt));
double seconds = positional.Count > 0 && double.TryParse(positional[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 3600;
string scene = positional.Count > 1 ? positional[1] : BuildList.CafeScene;

var sim = new IdleSimulation(scene, settings: dataDir is null ? null : new BistroBloom.Engine.Settings.FileSettingsBackend(dataDir));
sim.ReserveFrames(seconds);
var wall = System.Diagnostics.Stopwatch.StartNew();
double warmup = Math.Min(60, seconds);
sim.Run(warmup, measure: true);
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
int framesBefore = sim.FrameMicros.Count;
sim.Run(seconds - warmup, measure: true);
long allocAfter = GC.GetAllocatedBytesForCurrentThread();
wall.Stop();
// A store kept for the desktop: stamped with the real time and on disk before the bench ends.
if (dataDir is not null && !sim.KeepForDesktop(new BistroBloom.Engine.Platform.SystemClock()))
{
    Console.Error.WriteLine($"the settings could not be saved in '{dataDir}'");
    return 4;
}

int steadyFrames = sim.FrameMicros.Count - framesBefore;
var figures = StepFigures.Of(sim, 0);
Console.WriteLine($"scene:                     {scene}");
Console.WriteLine($"simulated seconds:         {sim.SimulatedSeconds:F1}");
Console.WriteLine($"wall seconds:              {wall.Elapsed.TotalSeconds:F2}");
Console.WriteLine($"realtime factor:           {sim.SimulatedSeconds / wall.Elapsed.TotalSeconds:F0}");
Console.WriteLine($"mean us per frame:         {figures.Mean:F1}");
Console.WriteLine($"p99 us per frame:          {figures.P99:F1}   (the scripted player's {figures.PlayerFrames} frames left out)");
Console.WriteLine($"bytes per frame (steady):  {(steadyFrames == 0 ? 0 : (allocAfter - allocBefore) / (double)steadyFrames):F1}");
Console.WriteLine($"coins earned:              {sim.CoinsEarned:F0}");
Console.WriteLine($"orders served:             {sim.OrdersServed}");
Console.WriteLine($"purchases:                 {sim.Purchases}");
Console.WriteLine($"every station at top:      {(sim.AllTopLevelAt is double t ? $"{t:F0} s" : "not reached")}");
// BENCH_DEBUG=1 also lists every station's state and the first warnings of the run (balancing aid).
if (Environment.GetEnvironmentVariable("BENCH_DEBUG") == "1")
{
    Console.WriteLine($"coins now {sim.Coins}");
    foreach (var st in sim.Host.Scenes.ActiveScene!.FindObjectsOfType<BistroBloom.Game.Stations.StationHandler>())
        Console.WriteLine($"{st.name}: locked={st.StationLocked} level={st.StationLevel} unlock={st.UnlockCost} upgrade={st.UpgradeCost} top={st.TopLevel}");
    foreach (var e in sim.Host.Log.Entries.Where(e => e.Level != BistroBloom.Engine.Diagnostics.LogLevel.Info).Take(20)) Console.WriteLine(e.Message);
}
return 0;
