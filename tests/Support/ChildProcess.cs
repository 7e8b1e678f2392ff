using System.Diagnostics;

namespace BistroBloom.Tests.Support;

/// <summary>Starts a .NET program of this build as a child process and collects what it printed.</summary>
internal static class ChildProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Runs <paramref name="dll"/> with <paramref name="args"/>; <paramref name="env"/> entries with a null value are
    /// removed from its environment, the others set before it starts. Kills it (and fails) after
    /// <paramref name="timeout"/>.
    /// </summary>
    public static Result Run(string dll, IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null, Action<Process>? whileRunning = null)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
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
        try
        {
            whileRunning?.Invoke(p);
        }
        catch
        {
            Kill(p);
            throw;
        }
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(120)))
        {
            Kill(p);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not end in time; stderr:\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static void Kill(Process p)
    {
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
    }

    internal static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
