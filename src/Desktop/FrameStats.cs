using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace BistroBloom.Desktop;

/// <summary>
/// Frame figures of one run for --stats: the wall time from one frame's start to the next, with the start-up
/// frames left out, and what the scene renderer drew. Printed as one block when the program quits.
/// </summary>
internal sealed partial class FrameStats
{
    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time this thread has used, in milliseconds (0 where the clock is not to be had).</summary>
    private static double ThreadCpuMillis()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    private double _processCpuStart, _threadCpuStart, _processCpu, _threadCpu;
    /// <summary>Frames left out at the start: building the restaurant, the fonts and the shaders, the first guests.</summary>
    public const int SkippedFrames = 300;

    private readonly List<double> _millis = new(1 << 16);
    private readonly Stopwatch _watch = new();
    private int _frames;
    private long _draws;
    private long _triangles;

    /// <summary>Call at the start of every frame.</summary>
    public void FrameStarted(int drawsLastFrame, int trianglesLastFrame)
    {
        if (_frames == SkippedFrames + 1)
        {
            _processCpuStart = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            _threadCpuStart = ThreadCpuMillis();
        }
        if (_watch.IsRunning && _frames > SkippedFrames)
        {
            _millis.Add(_watch.Elapsed.TotalMilliseconds);
            _draws += drawsLastFrame;
            _triangles += trianglesLastFrame;
        }
        _frames++;
        _watch.Restart();
    }

    public int Counted => _millis.Count;

    /// <summary>Call when the last frame has ended: takes the CPU time of the counted frames.</summary>
    public void Finish()
    {
        if (_frames <= SkippedFrames + 1) return;
        _processCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - _processCpuStart;
        _threadCpu = ThreadCpuMillis() - _threadCpuStart;
    }

    /// <summary>The figures as lines of text (mean and 99th percentile frame time, fps, draws per frame).</summary>
    public string Report(string size)
    {
        var c = CultureInfo.InvariantCulture;
        int n = _millis.Count;
        if (n == 0) return $"frames: {_frames} (none counted: the first {SkippedFrames} are start-up)";
        var sorted = _millis.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var m in sorted) total += m;
        double mean = total / n;
        double p99 = sorted[Math.Clamp((int)Math.Ceiling(n * 0.99) - 1, 0, n - 1)];
        return string.Create(c,
            $"frames:          {n} counted of {_frames} (the first {SkippedFrames} left out), window {size}\n" +
            $"frame mean:      {mean:F2} ms\n" +
            $"frame p99:       {p99:F2} ms\n" +
            $"frame max:       {sorted[n - 1]:F2} ms\n" +
            $"fps:             {n / (total / 1000.0):F1}\n" +
            $"scene draws:     {_draws / (double)n:F0} per frame, {_triangles / (double)n / 1000.0:F1}k triangles\n" +
            $"cpu per frame:   {_processCpu / n:F1} ms in all threads, {_threadCpu / n:F1} ms in the frame loop's");
    }
}
