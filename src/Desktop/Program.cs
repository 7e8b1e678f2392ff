using BistroBloom.Desktop;

// The desktop entry point: parse the flags, make sure a window can be opened, then run the game.
var options = Options.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"BistroBloom: {error} (see --help)");
    return 64;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
string? noDisplay = DisplayProbe.WhyNoDisplay();
if (noDisplay is not null)
{
    Console.Error.WriteLine($"BistroBloom: no display ({noDisplay}); run it on a desktop or under xvfb-run.");
    return 2;
}
using var app = new DesktopApp(options);
return app.Run();
