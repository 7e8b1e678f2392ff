using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;

namespace BistroBloom.Bench;

/// <summary>
/// Plays the cafe as fast as the machine goes on a real settings file, saving every simulated second, until the
/// process is killed: what the kill tests run. Prints "saved" once the file first exists.
/// usage: dotnet BistroBloom.Bench.dll --play-saving DIR
/// </summary>
public static class SavingPlay
{
    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count < 1)
        {
            Console.Error.WriteLine("usage: --play-saving DIR");
            return 64;
        }
        var backend = new FileSettingsBackend(args[0]);
        var sim = new IdleSimulation(BuildList.CafeScene, seed: Environment.ProcessId, settings: backend);
        bool announced = false;
        while (true)
        {
            sim.Run(1.0);
            if (announced || !File.Exists(backend.FilePath)) continue;
            Console.WriteLine("saved");
            Console.Out.Flush();
            announced = true;
        }
    }
}
