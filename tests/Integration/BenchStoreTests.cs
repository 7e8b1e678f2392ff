using BistroBloom.Bench;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The store the benchmark leaves in a data folder for the desktop program: on disk when it ends, stamped with the real time.</summary>
public class BenchStoreTests
{
    [Fact]
    public void A_short_run_leaves_its_whole_store_stamped_with_the_wall_clock_time()
    {
        var dir = Directory.CreateTempSubdirectory("bench-store-");
        try
        {
            var sim = new IdleSimulation(BuildList.CafeScene, settings: new FileSettingsBackend(dir.FullName));
            sim.Run(2, measure: false);
            var now = new DateTime(2031, 5, 6, 7, 8, 9);
            Assert.True(sim.KeepForDesktop(new ManualClock(now)), "the final save did not finish");

            // Read back at once, as the desktop program would: the whole file, no temporary one left.
            var path = Path.Combine(dir.FullName, "settings.json");
            Assert.True(File.Exists(path), "no settings.json after the run");
            Assert.Empty(Directory.GetFiles(dir.FullName, "settings.json.*.tmp"));
            var read = new SettingsStore(new FileSettingsBackend(dir.FullName, writeInBackground: false), new BistroBloom.Engine.Diagnostics.Log());
            Assert.Equal(now.ToString("o", System.Globalization.CultureInfo.InvariantCulture), read.GetString(StoreKeys.EXIT_TIME, ""));
            Assert.Equal(1, read.GetInt("RestaurantOpen"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
