/*
 * Prints the log of headless runs to the test output and asserts nothing, so the test fails only
 * when something throws.
 */
using BistroBloom.Engine;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Game.Content;
using BistroBloom.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace BistroBloom.Tests.Integration;

public class ScratchIntegration(ITestOutputHelper output)
{
    [Fact]
    public void Dump_logs()
    {
        for (int i = 0; i < 5; i++)
        {
            var t = new TestHost();
            var cat = GameBoot.Start(t.Host);
            // Boot has already run, so the index is written over its settings before the scene
            // with the same index loads.
            t.Host.Settings.SetInt("BuildIndex", i);
            t.Host.Scenes.LoadSceneNow(i);
            t.RunSeconds(5);
            output.WriteLine($"== {i} active={t.Host.Scenes.ActiveScene}");
            foreach (var e in t.Log.Entries) if (e.Level != LogLevel.Info) output.WriteLine($"{e.Level}: {e.Message}");
        }
        {
            // A plain boot with no scene forced; unlike the loop above, it prints Info entries
            // too.
            var t = new TestHost();
            var cat = GameBoot.Start(t.Host);
            t.RunSeconds(5);
            output.WriteLine($"== boot active={t.Host.Scenes.ActiveScene}");
            foreach (var e in t.Log.Entries) output.WriteLine($"{e.Level}: {e.Message}");
        }
    }
}
