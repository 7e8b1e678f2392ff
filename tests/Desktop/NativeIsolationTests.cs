/*
 * Guards the rule that native libraries are used only in child processes. One test makes native
 * calls here and expects a refusal, the other looks in the process's memory map for the libraries
 * themselves.
 */
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>The window, sound and X11 libraries stay out of the test process (see <see cref="NativeCheck"/>).</summary>
public sealed class NativeIsolationTests
{
    /// <summary>
    /// The calls are stored as delegates, so that they run inside Assert.Throws and not while the
    /// test data is being built.
    /// </summary>
    public static TheoryData<string, Action> NativeCalls => new()
    {
        { "the window library", () => Raylib_cs.Raylib.GetRandomValue(0, 1) },
        { "the raw button events", () => { using var raw = new BistroBloom.Desktop.RawButtonEvents(); raw.Take(new List<bool>()); } },
    };

    [Theory]
    [MemberData(nameof(NativeCalls))]
    public void A_native_call_in_the_test_process_is_refused_and_says_where_it_belongs(string what, Action call)
    {
        var ex = Assert.Throws<InvalidOperationException>(call);
        Assert.True(ex.Message.Contains(NativeGuard.Refusal, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    [SkippableFact]
    public void None_of_them_was_ever_loaded_here()
    {
        Skip.IfNot(File.Exists("/proc/self/maps"), "no process map to read");
        // The last field of a map line is the path of the mapped file; anonymous mappings have
        // none and end in a number, which matches no library name.
        var loaded = File.ReadLines("/proc/self/maps")
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "")
            .Where(path => path.Contains("libraylib", StringComparison.Ordinal) || path.Contains("libasound", StringComparison.Ordinal)
                || path.Contains("libX11", StringComparison.Ordinal) || path.Contains("libGL", StringComparison.Ordinal))
            .Distinct()
            .ToList();
        Assert.True(loaded.Count == 0, "loaded in the test process:\n" + string.Join("\n", loaded));
    }
}
