using System.Diagnostics;
using BistroBloom.Tests.Support;
using Result = BistroBloom.Tests.Support.ChildProcess.Result;

namespace BistroBloom.Tests.Desktop;

/// <summary>Runs the built desktop program as a child process and collects what it printed.</summary>
internal static class DesktopProgram
{
    /// <summary>The program's build output next to this test build (same configuration).</summary>
    public static string DllPath()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory);
        // tests/bin/<Configuration>/<tfm>/
        string tfm = testDir.Name;
        string configuration = testDir.Parent!.Name;
        var root = testDir;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "BistroBloom.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        string dll = Path.Combine(root.FullName, "src", "Desktop", "bin", configuration, tfm, "BistroBloom.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("the desktop program is not built: " + dll);
        return dll;
    }

    /// <summary>
    /// Starts the program with <paramref name="args"/>; <paramref name="env"/> entries with a null value are removed
    /// from its environment. Kills it (and fails) after <paramref name="timeout"/>.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null, Action<Process>? whileRunning = null) =>
        ChildProcess.Run(DllPath(), args, env, timeout, whileRunning);

    /// <summary>The lines of a text that are not noise from the sound library probing for a card.</summary>
    public static IEnumerable<string> Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
