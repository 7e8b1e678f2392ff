using BistroBloom.Engine.Settings;

namespace BistroBloom.Bench;

/// <summary>
/// The full-restaurant figures. The headless run itself makes the save: "Golden Whisk" played by the scripted buyer
/// until every station is at its top level and every kitchen upgrade is bought (all staff hired, every table out),
/// then quit (which saves). A second game starts from that save with the buyer's hands off and runs five minutes
/// (the tables fill, every unit makes its first dishes); then the step is measured in the steady state of idle play.
/// </summary>
public static class FullRestaurant
{
    public const string Scene = "Golden Whisk";
    private const double MaxBuildSeconds = 4 * 3600;
    // The restored restaurant fills its tables in the first minute; until about the fifth every unit makes its first
    // dishes, and the copies of each dish kept for reuse are made then (once: a dish is spawned again from them).
    private const double WarmupSeconds = 300;

    /// <summary>
    /// Plays "Golden Whisk" with the scripted buyer until everything is bought and quits (which saves): the store of a
    /// full restaurant, whether it got there, and when.
    /// </summary>
    public static (MemorySettingsBackend Save, bool Full, double BuiltAt) BuildSave()
    {
        var save = new MemorySettingsBackend();
        var builder = new IdleSimulation(Scene, settings: save);
        while (!builder.EverythingBought && builder.SimulatedSeconds < MaxBuildSeconds) builder.Run(60);
        bool full = builder.EverythingBought;
        double builtAt = builder.SimulatedSeconds;
        builder.Host.Quit();
        return (save, full, builtAt);
    }

    public static int Run(double measuredSeconds)
    {
        var (save, full, builtAt) = BuildSave();

        // The restored restaurant's build and its first frame (the Starts), as a player opening the game waits for them.
        var buildWatch = System.Diagnostics.Stopwatch.StartNew();
        var sim = new IdleSimulation(Scene, settings: save) { BuyThings = false };
        sim.Host.Step(IdleSimulation.Step);
        buildWatch.Stop();
        sim.Run(WarmupSeconds);
        sim.ReserveFrames(measuredSeconds);
        // BENCH_ALLOC=1 lists the measured frames that allocated.
        if (Environment.GetEnvironmentVariable("BENCH_ALLOC") == "1") sim.AllocatingFrames = new(10000);
        GC.Collect();
        using var types = AllocationTypes.FromEnvironment();
        types?.Begin();
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int ordersBefore = sim.OrdersServed;
        int builtBefore = sim.Host.RecycledCopiesBuilt;
        sim.Run(measuredSeconds, measure: true);
        int copiesBuilt = sim.Host.RecycledCopiesBuilt - builtBefore;
        long after = GC.GetAllocatedBytesForCurrentThread();
        wall.Stop();
        process.Refresh();
        double cpuMicros = (process.TotalProcessorTime - cpuBefore).TotalMicroseconds;
        types?.End();
        int frames = sim.FrameMicros.Count;
        var figures = StepFigures.Of(sim, 0);

        Console.WriteLine($"full restaurant:           {Scene}, {(full ? "everything bought" : "NOT everything bought")} after {builtAt:F0} simulated s, {sim.StaffAtWork} staff");
        Console.WriteLine($"restored build ms:         {buildWatch.Elapsed.TotalMilliseconds:F1}   (built from the save, with its first frame)");
        Console.WriteLine($"measured:                  {measuredSeconds:F0} simulated s after a {WarmupSeconds:F0} s warm-up, {frames} frames");
        Console.WriteLine($"realtime factor:           {measuredSeconds / wall.Elapsed.TotalSeconds:F0}");
        Console.WriteLine($"step mean us:              {figures.Mean:F2}");
        Console.WriteLine($"step p99 us:               {figures.P99:F2}   (the scripted player's {figures.PlayerFrames} frames left out)");
        Console.WriteLine($"cpu us per frame:          {(frames == 0 ? 0 : cpuMicros / frames):F2}   (the process's processor time: what a busy machine's preemptions leave out)");
        Console.WriteLine($"managed bytes per frame:   {(frames == 0 ? 0 : (after - before) / (double)frames):F2}");
        Console.WriteLine($"orders served:             {sim.OrdersServed - ordersBefore}");
        Console.WriteLine($"dish copies built:         {copiesBuilt}   (while measured: none waited for reuse)");
        types?.Print(Console.Out);
        if (sim.AllocatingFrames is { } allocating)
        {
            Console.WriteLine($"frames that allocated:     {allocating.Count} ({allocating.Count(f => f.Player)} of them the scripted player's)");
            foreach (var f in allocating.OrderByDescending(f => f.Bytes).Take(10)) Console.WriteLine($"  at {f.At:F2} s: {f.Bytes} bytes{(f.Player ? " (player)" : "")}");
        }
        return full ? 0 : 1;
    }
}
