using System.Diagnostics;
using System.Globalization;

namespace BistroBloom.Desktop;

/// <summary>
/// Frame figures of one run for --stats: the wall time from one frame's start to the next, with the start-up
/// frames left out, and what the scene renderer drew. Printed as one block when the program quits.
/// </summary>
internal sealed class FrameStats
{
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
            $"scene draws:     {_draws / (double)n:F0} per frame, {_triangles / (double)n / 1000.0:F1}k triangles");
    }
}
