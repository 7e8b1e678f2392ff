using BistroBloom.Desktop;
using BistroBloom.Engine.Settings;

// The desktop entry point: parse the flags, make sure a window can be opened and that no other copy of the game
// uses the data folder, then run the game.
var startup = new StartupMarks();
var options = Options.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"BistroBloom: {error} (see --help)");
    return ExitCodes.BadArguments;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return ExitCodes.Ok;
}
string? noDisplay = DisplayProbe.WhyNoDisplay();
if (noDisplay is not null)
{
    Console.Error.WriteLine($"BistroBloom: no display ({noDisplay}); run it on a desktop or under xvfb-run.");
    return ExitCodes.NoDisplay;
}

string dataDir = options.DataDirectory;
var locked = DataDirectoryLock.TryAcquire(dataDir, out var dataLock, out var lockProblem);
if (locked == DataDirectoryLock.Outcome.InUse)
{
    Console.Error.WriteLine($"BistroBloom: the data folder '{dataDir}' is in use by another Bistro Bloom that is running; " +
                            "close that one first, or give this one another folder with --data-dir.");
    return ExitCodes.DataFolderInUse;
}
if (locked == DataDirectoryLock.Outcome.Unavailable)
    Console.Error.WriteLine($"warning: the data folder '{dataDir}' cannot be locked ({lockProblem}); progress may not be saved");

using (dataLock)
{
    using var app = new DesktopApp(options, dataDir, startup);
    return app.Run();
}
