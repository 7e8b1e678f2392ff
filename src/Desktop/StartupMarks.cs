using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace BistroBloom.Desktop;

/// <summary>
/// Where the time goes from the process's start to the first presented frame of the restaurant the player plays
/// (the one the save opens, not the start-up scene before it), for --stats. Each mark is the time since the
/// process started, taken on whichever thread reached it (the boot and the window proceed side by side); the first
/// is the runtime's own start-up (until the program's code runs).
/// </summary>
internal sealed class StartupMarks
{
    private readonly List<(string what, double ms)> _marks = new();
    private readonly DateTime _processStart;
    private readonly long _origin;
    private readonly double _originMillis;

    public StartupMarks()
    {
        _origin = Stopwatch.GetTimestamp();
        // The kernel's start time of the process is known to a clock tick (10 ms); the marks after it are exact
        // relative to one another.
        try
        {
            _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            _originMillis = Math.Max(0, (DateTime.UtcNow - _processStart).TotalMilliseconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _originMillis = 0;
        }
        _marks.Add(("runtime", _originMillis));
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => _originMillis + Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;

    /// <summary>The first presented frame of the played restaurant, once it has been shown.</summary>
    public double? FirstRestaurantFrame { get; private set; }

    public void Mark(string what)
    {
        double now = Now;
        lock (_marks) _marks.Add((what, now));
    }

    public void RestaurantFramePresented()
    {
        if (FirstRestaurantFrame is not null) return;
        double now = Now;
        lock (_marks) _marks.Add(("restaurant's first frame", now));
        FirstRestaurantFrame = now;
    }

    /// <summary>One line: the first restaurant frame, then every mark in the order reached, each at its time since the process started.</summary>
    public string Report()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(FirstRestaurantFrame is double first
            ? string.Create(c, $"start-up:        {first:F0} ms to the restaurant's first frame (ms since the process started: ")
            : "start-up:        no restaurant frame was presented (ms since the process started: ");
        lock (_marks)
        {
            _marks.Sort((a, b) => a.ms.CompareTo(b.ms));
            for (int i = 0; i < _marks.Count; i++)
            {
                if (i > 0) text.Append(", ");
                text.Append(_marks[i].what).Append(' ').Append(_marks[i].ms.ToString("F0", c));
            }
        }
        return text.Append(')').ToString();
    }
}
