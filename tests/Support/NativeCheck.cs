using System.Reflection;
using Xunit;

namespace BistroBloom.Tests.Support;

/// <summary>
/// Checks of native code (the window library, the sound library, the X11 client) run in a child process of this
/// test assembly, never in the test process: those libraries keep process-wide state, read the process
/// environment while other threads write it, and a fault in them takes every test of the run down with it. A
/// check is a static method of this assembly; <see cref="Run"/> starts a fresh child with its environment set
/// before it begins (the null sound device among it), runs the method there and turns its verdict into the
/// parent test's result. <see cref="NativeGuard"/> makes sure nothing else loads those libraries here.
/// </summary>
internal static class NativeCheck
{
    /// <summary>Set to 1 (as CI does) to turn every skipped window, renderer or sound check into a failure.</summary>
    public const string RequireVariable = "BISTRO_REQUIRE_NATIVE_TESTS";

    internal const string EntryFlag = "--native-check";
    private const int PassedExit = 0;
    private const int SkippedExit = 3;

    // The native libraries print to the same output: the skip reason is the line after this marker.
    private const string SkipMarker = "native check skipped: ";

    private static readonly Lazy<string> s_nullSoundConfig = new(WriteNullSoundConfig);
    private static readonly Lazy<string?> s_whyNoDisplay = new(AskWhyNoDisplay);

    /// <summary>
    /// Runs <paramref name="check"/> (a static method) in a child process and passes, skips or fails as it did.
    /// <paramref name="env"/> is applied on top of the null sound device.
    /// </summary>
    public static void Run(Action check, IDictionary<string, string?>? env = null)
    {
        var method = check.Method;
        if (!method.IsStatic || method.DeclaringType?.Assembly != typeof(NativeCheck).Assembly)
            throw new ArgumentException("a native check is a static method of the test assembly", nameof(check));
        string name = $"{method.DeclaringType!.Name}.{method.Name}";

        var environment = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = s_nullSoundConfig.Value };
        if (env is not null) foreach (var (k, v) in env) environment[k] = v;
        var r = ChildProcess.Run(typeof(NativeCheck).Assembly.Location, [EntryFlag, method.DeclaringType.FullName!, method.Name], environment);

        if (r.ExitCode == SkippedExit) Skip(SkipReason(r));
        string died = r.ExitCode > 128 ? $", killed by signal {r.ExitCode - 128}" : "";
        Assert.True(r.ExitCode == PassedExit, $"{name} failed in its child process (exit {r.ExitCode}{died}):\n{r.Stderr}\n{r.Stdout}".TrimEnd());
    }

    /// <summary>Skips the test, or fails it where native checks are required.</summary>
    public static void Skip(string reason)
    {
        if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
            Assert.Fail($"skipped, but {RequireVariable}=1 requires it to run: {reason}");
        throw new SkipException(reason);
    }

    /// <summary>Skips (or fails, see <see cref="RequireVariable"/>) when no window can be opened here.</summary>
    public static void RequireDisplay()
    {
        if (WhyNoDisplay() is string why) Skip($"no display to open a window on ({why})");
    }

    /// <summary>Why no window can be opened (null when one can), asked once of the X server by a child process.</summary>
    public static string? WhyNoDisplay() => s_whyNoDisplay.Value;

    private static string? AskWhyNoDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "DISPLAY is not set";
        var r = ChildProcess.Run(typeof(NativeCheck).Assembly.Location, [EntryFlag, typeof(NativeCheck).FullName!, nameof(ProbeDisplay)]);
        if (r.ExitCode == PassedExit) return null;
        if (r.ExitCode == SkippedExit) return SkipReason(r);
        throw new InvalidOperationException($"the display probe failed (exit {r.ExitCode}):\n{r.Stderr}");
    }

    private static string SkipReason(ChildProcess.Result r)
    {
        string? line = r.Stdout.Split('\n').LastOrDefault(l => l.StartsWith(SkipMarker, StringComparison.Ordinal));
        return line is null ? "skipped without a reason" : line[SkipMarker.Length..].Trim();
    }

    // In the child: the desktop program's own probe.
    private static void ProbeDisplay()
    {
        if (BistroBloom.Desktop.DisplayProbe.WhyNoDisplay() is string why) throw new SkipException(why);
    }

    /// <summary>An ALSA configuration whose default device plays into nothing: sound code runs without a sound card.</summary>
    private static string WriteNullSoundConfig()
    {
        string path = Path.Combine(Path.GetTempPath(), "bistro-null-asound.conf");
        string temp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temp, "pcm.!default { type null }\n");
        // Other test runs may use the same file at this moment: it is replaced whole, never seen half written.
        File.Move(temp, path, overwrite: true);
        return path;
    }

    /// <summary>The child's side: runs the named check and reports by exit code (0 passed, 3 skipped, 1 failed).</summary>
    internal static int RunInChild(string[] args)
    {
        if (args.Length != 3 || args[0] != EntryFlag)
        {
            Console.Error.WriteLine($"usage: BistroBloom.Tests.dll {EntryFlag} TYPE METHOD (started by the tests themselves)");
            return 64;
        }
        var method = typeof(NativeCheck).Assembly.GetType(args[1])
            ?.GetMethod(args[2], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            Console.Error.WriteLine($"no check {args[1]}.{args[2]}");
            return 64;
        }
        try
        {
            method.Invoke(null, null);
            return PassedExit;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is SkipException skip)
        {
            Console.WriteLine();
            Console.WriteLine(SkipMarker + skip.Message);
            return SkippedExit;
        }
        catch (TargetInvocationException ex)
        {
            Console.Error.WriteLine(ex.InnerException);
            return 1;
        }
    }
}
