/*
 * Turns the program's arguments into one settings object and names the numbers the process exits
 * with. Parse walks the arguments once from left to right, writing into a fresh object whose
 * setters are private, so callers can read the result but not change it. Flags that need a value
 * get it through TakeValue, which may move the loop's index forward. The first bad argument ends
 * the walk with null and a reason; on success the reason is null.
 */
using System.Globalization;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;

namespace BistroBloom.Desktop;

/// <summary>The command line of the desktop program.</summary>
internal sealed class Options
{
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null when no limit was asked for; otherwise at least 1, since Parse refuses anything lower.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Help { get; private set; }
    public bool Stats { get; private set; }
    public bool Uncapped { get; private set; }

    /// <summary>Multisampling of the window: on, off, or null to decide by the renderer (off where it draws in software).</summary>
    public bool? Msaa { get; private set; }

    /// <summary>The folder of the settings file: --data-dir, else the user's data directory.</summary>
    public string DataDirectory => DataDir ?? FileSettingsBackend.DefaultDirectory(GameBoot.DataFolderName);

    /// <summary>
    /// Written by hand, so a flag added to or changed in the switch of Parse has to be changed here
    /// too.
    /// </summary>
    public const string Usage =
        "usage: BistroBloom [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--stats] [--uncapped] [--msaa auto|on|off] [--help]\n" +
        "  --data-dir DIR      folder of the settings file (default: $XDG_DATA_HOME/bistro-bloom or ~/.local/share/bistro-bloom)\n" +
        "  --frames N          quit cleanly after N frames\n" +
        "  --screenshot FILE   write the last frame as a PNG before quitting\n" +
        "  --stats             print frame time figures (mean, 99th percentile, fps) when the program quits\n" +
        "  --uncapped          draw as fast as possible instead of at the game's frame rate (for measuring)\n" +
        "  --msaa MODE         4x multisampling: auto (default: on, but off where OpenGL draws in software), on or off\n" +
        "  --help              show this text";

    /// <summary>Parses the arguments; answers null with a one-line reason in <paramref name="error"/> when they are wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first equals sign, so a value may itself contain one:
            // "--data-dir=/tmp/a=b" gives the flag "--data-dir" and the value "/tmp/a=b".
            // Arguments without the two dashes stay whole.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            switch (a)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                case "--msaa":
                    if (!TakeValue(args, ref i, inline, a, out var mode, out error)) return null;
                    switch (mode)
                    {
                        // Null is also the starting value, but setting it matters when the flag is
                        // repeated: the last one wins, so "--msaa on --msaa auto" ends as auto.
                        case "auto": o.Msaa = null; break;
                        case "on": o.Msaa = true; break;
                        case "off": o.Msaa = false; break;
                        default:
                            error = $"--msaa takes auto, on or off, not '{mode}'";
                            return null;
                    }
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, inline, a, out var dir, out error)) return null;
                    o.DataDir = dir;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, inline, a, out var n, out error)) return null;
                    // NumberStyles.None admits digits alone, so "-5", "+5" and "1,000" fail to
                    // parse, as does a number too large for an int; "0" parses and is then refused
                    // by the range test.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{n}'";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, inline, a, out var file, out error)) return null;
                    o.Screenshot = file;
                    break;
                default:
                    // Quotes args[i] rather than the flag cut from it, so the user sees the
                    // argument as typed, with any "=value" part.
                    error = $"unknown argument '{args[i]}'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// An inline value wins and leaves the index alone; otherwise the next argument is consumed by
    /// advancing the caller's index, so the loop does not read it again as a flag. "--frames="
    /// gives an empty inline value, not null, so it is refused instead of taking the next argument.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inline, string flag, out string value, out string? error)
    {
        error = null;
        if (inline is not null) value = inline;
        else if (i + 1 < args.Count) value = args[++i];
        else value = "";
        if (value.Length == 0)
        {
            error = $"{flag} needs a value";
            return false;
        }
        return true;
    }
}

/// <summary>What the desktop program exits with (documented in the README).</summary>
internal static class ExitCodes
{
    /// <summary>
    /// Shells read zero as success; the failures have distinct nonzero codes, so a calling script
    /// can tell them apart and would break if they were renumbered.
    /// </summary>
    public const int Ok = 0;
    /// <summary>The window or the screenshot failed.</summary>
    public const int Failed = 1;
    public const int NoDisplay = 2;
    /// <summary>Another running copy of the game holds the data folder.</summary>
    public const int DataFolderInUse = 3;
    /// <summary>The game ran, but its last progress could not be saved.</summary>
    public const int SaveFailed = 4;
    public const int BadArguments = 64;
}
