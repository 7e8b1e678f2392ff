using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Bench;

/// <summary>
/// Hours of play per restaurant with the scripted player, watched frame by frame: the balance must be the starting
/// coins plus every payment minus every purchase, every pool must keep exactly the copies it made, and no guest,
/// waiter or serving unit may overstay its bound (see <see cref="ServiceWatch"/>). Nothing may be logged.
/// usage: dotnet run -c Release --project bench -- --soak [simulated hours per restaurant] [scene ...]
/// </summary>
public static class SoakRun
{
    public static int Run(IReadOnlyList<string> args)
    {
        double hours = args.Count > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var h) ? h : 10;
        var scenes = args.Count > 1 ? args.Skip(1).ToArray()
            : [BuildList.TutorialScene, BuildList.CafeScene, BuildList.BistroScene, BuildList.PatisserieScene];
        int failed = 0;
        foreach (var scene in scenes) failed += RunOne(scene, hours * 3600) ? 0 : 1;
        Console.WriteLine(failed == 0 ? "soak: every restaurant held" : $"soak: {failed} restaurant(s) failed");
        return failed == 0 ? 0 : 1;
    }

    private static bool RunOne(string scene, double seconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var sim = new IdleSimulation(scene, seed: 7, settings: new MemorySettingsBackend());
        var watch = new ServiceWatch(sim);
        var c = sim.Catalogue.Channels;
        double start = sim.Coins, paid = 0, progression = 0, spent = 0;
        // The balance replayed change by change in its own float arithmetic: it must match exactly.
        float replayed = sim.Coins;
        c.AddCoinsEvent.AddListener(watch.CoinsPaid);
        c.AddCoinsEvent.AddListener(x => { paid += x; replayed += x; });
        c.AddCoinsWithProgressionEvent.AddListener(x => { progression += x; replayed += x; });
        c.DeductCoinsEvent.AddListener(x => { spent += x; replayed -= x; });

        var pools = new Dictionary<Component, int>();
        var poolFaults = new List<string>();
        double nextCheck = 0;
        while (sim.SimulatedSeconds < seconds)
        {
            sim.Run(IdleSimulation.Step);
            watch.Frame();
            if (sim.SimulatedSeconds < nextCheck) continue;
            nextCheck = sim.SimulatedSeconds + 1;
            watch.Refresh();
            CheckPools(sim.Host.Scenes.ActiveScene!, pools, poolFaults, sim.SimulatedSeconds);
        }

        float coins = sim.Coins;
        double expected = start + paid + progression - spent;
        var problems = new List<string>();
        if (!float.IsFinite(coins) || coins != replayed)
            problems.Add($"balance {coins} is not the {replayed} that every payment and purchase add up to");
        if (sim.Host.Settings.GetFloat(StoreKeys.COINS) != (float)coins)
            problems.Add($"stored coins {sim.Host.Settings.GetFloat(StoreKeys.COINS)} differ from the balance {coins}");
        problems.AddRange(poolFaults);
        problems.AddRange(watch.Faults);
        foreach (var e in sim.Host.Log.Entries)
            if (e.Level != LogLevel.Info && problems.Count < 200) problems.Add($"logged {e.Level}: {e.Message}");

        Console.WriteLine($"== {scene}: {seconds / 3600:F1} simulated hours in {wall.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"   coins: start {start:F0} + paid {paid:F0} + collected {progression:F0} - spent {spent:F0} = {expected:F0} " +
                          $"(float rounding of the running sum: {coins - expected:F0}); balance {coins:F0}, replayed {replayed:F0}");
        Console.WriteLine($"   orders {sim.OrdersServed}, purchases {sim.Purchases}, waiters {watch.EmployeeCount}, every station at top: " +
                          (sim.AllTopLevelAt is double t ? $"{t:F0} s" : "not reached"));
        Console.WriteLine($"   pools checked every second: {pools.Count} pools, {poolFaults.Count} faults");
        Console.WriteLine($"   {watch.Summary()}");
        foreach (var p in problems.Take(20)) Console.WriteLine("   FAULT " + p);
        return problems.Count == 0;
    }

    /// <summary>Every pool keeps the copies it made: free plus handed out stays the same, and no copy is both.</summary>
    private static void CheckPools(Scene scene, Dictionary<Component, int> made, List<string> faults, double now)
    {
        foreach (var pool in scene.FindObjectsOfType<ObjectPoolManager<GameObject>>(includeInactive: true))
            Check(pool, pool.GetAllPooledObjects(), pool.GetObjectsInUse(), made, faults, now);
        foreach (var pool in scene.FindObjectsOfType<ObjectPoolManager<OrderSO>>(includeInactive: true))
            Check(pool, pool.GetAllPooledObjects(), pool.GetObjectsInUse(), made, faults, now);
    }

    private static void Check<T>(Component pool, List<T> free, IReadOnlyList<T> inUse, Dictionary<Component, int> made, List<string> faults, double now)
        where T : class
    {
        int total = free.Count + inUse.Count;
        // A pool makes its copies when its object first wakes (the kitchen's once it is bought), and never again.
        if (!made.TryGetValue(pool, out int expected) || expected == 0) made[pool] = expected = total;
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
        bool twice = false;
        foreach (var x in free) twice |= !seen.Add(x);
        foreach (var x in inUse) twice |= !seen.Add(x);
        if ((total != expected || twice) && faults.Count < 50)
            faults.Add($"pool '{pool.name}' at {now:F0} s: {free.Count} free + {inUse.Count} out of {expected} made{(twice ? ", a copy counted twice" : "")}");
    }
}
