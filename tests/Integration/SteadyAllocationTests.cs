using BistroBloom.Bench;
using BistroBloom.Game.Content;
using Xunit;
using Xunit.Abstractions;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// Steady play allocates nothing on the frame thread: the idle loop of a restaurant (guests ordering, waiters
/// serving, dishes made and recycled, coins counted) once its first minute has passed, and a whole arcade round
/// once the first ones have warmed up (the restart between rounds left out). Bytes are counted, never time.
/// </summary>
public class SteadyAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Idle_play_past_its_first_minute_allocates_nothing()
    {
        // The scripted player sets the restaurant up for ten minutes (stations, units, a waiter), then only watches.
        var sim = new IdleSimulation(BuildList.CafeScene, seed: 5);
        sim.Run(600);
        sim.BuyThings = false;
        sim.Run(60);
        int ordersBefore = sim.OrdersServed;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.Run(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{bytes} bytes in 120 s, {sim.OrdersServed - ordersBefore} orders");
        Assert.True(sim.OrdersServed - ordersBefore >= 5, "too few orders to say anything");
        Assert.Equal(0, bytes);
    }

    // Every station at its top level, four waiters and every table: the most dishes out at once comes rarely, and
    // the copies for it are made with the restaurant, so even a stretch that meets it for the first time builds none.
    [Fact]
    public void A_full_restaurant_allocates_nothing_from_its_first_minute()
    {
        var (save, full, _) = FullRestaurant.BuildSave();
        Assert.True(full, "the buyer did not buy everything");
        var sim = new IdleSimulation(FullRestaurant.Scene, settings: save) { BuyThings = false };
        sim.Run(60);
        int ordersBefore = sim.OrdersServed;
        int builtBefore = sim.Host.RecycledCopiesBuilt;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.Run(1500);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{bytes} bytes in 1500 s, {sim.OrdersServed - ordersBefore} orders");
        Assert.True(sim.OrdersServed - ordersBefore >= 500, "too few orders to say anything");
        Assert.Equal(0, sim.Host.RecycledCopiesBuilt - builtBefore);
        Assert.Equal(0, bytes);
    }

    // The first round runs every path for the first time and the second makes the last of the calls that are made
    // once per run (the first wrong plate's sound): the third is played as every later one is.
    [Fact]
    public void A_third_arcade_round_allocates_nothing_outside_the_restart()
    {
        var bench = new ArcadeRounds(BuildList.CafeScene);
        Assert.True(bench.Play(3), bench.Failure);
        output.WriteLine($"play bytes by round {string.Join(", ", bench.PlayBytesByRound)} in {bench.PlayFrames} frames, {bench.RestartBytes} in the restarts");
        Assert.True(bench.PlayFrames > 2000);
        Assert.Equal(0, bench.PlayBytesByRound[2]);
    }
}
