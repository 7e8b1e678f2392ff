using System.Diagnostics;

namespace BistroBloom.Tests.Desktop;

/// <summary>Runs the built desktop program as a child process and collects what it printed.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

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
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null, Action<Process>? whileRunning = null)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the desktop program did not end in time; stderr:\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>Why no window can be opened here (null when one can).</summary>
    public static string? WhyNoDisplay() => BistroBloom.Desktop.DisplayProbe.WhyNoDisplay();

    /// <summary>The lines of a text that are not noise from the sound library probing for a card.</summary>
    public static IEnumerable<string> Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
