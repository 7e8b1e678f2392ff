using System.Diagnostics.Tracing;

namespace BistroBloom.Bench;

/// <summary>
/// Which types the measured stretch allocates, from the runtime's allocation ticks (one sample about every 100 KB a
/// heap allocates, naming the type of the object that crossed the mark). A long run gives enough samples to show
/// where the bytes go; the bench turns it on with BENCH_TYPES=1 and prints it at the end.
/// </summary>
public sealed class AllocationTypes(bool counts) : EventListener
{
    private const int GcKeyword = 0x1;
    private const int AllocationTickId = 10;

    private readonly List<(DateTime At, string Type, long Bytes)> _samples = new();
    private readonly List<(DateTime From, DateTime To)> _stretches = new();
    private readonly object _gate = new();
    private DateTime? _open;

    /// <summary>
    /// Counts with BENCH_TYPES=1; with BENCH_MARKS=1 it only marks the measured stretches as events of the
    /// "BistroBloom-Bench" source, for a trace taken from outside (dotnet-trace with allocation stacks).
    /// </summary>
    public static AllocationTypes? FromEnvironment() =>
        Environment.GetEnvironmentVariable("BENCH_TYPES") == "1" ? new AllocationTypes(true)
        : Environment.GetEnvironmentVariable("BENCH_MARKS") == "1" ? new AllocationTypes(false) : null;

    // Set before the base constructor reports the sources that already exist.
    private readonly bool _counts = counts;

    /// <summary>Samples from now on are counted (the runtime reports them a little later, so stretches are kept by time).</summary>
    public void Begin()
    {
        if (_open is not null) return;
        _open = DateTime.UtcNow;
        Marks.Log.Begin();
    }

    /// <summary>Samples from now on are not counted.</summary>
    public void End()
    {
        if (_open is not DateTime from) return;
        Marks.Log.End();
        if (_counts) _stretches.Add((from, DateTime.UtcNow));
        _open = null;
    }

    [EventSource(Name = "BistroBloom-Bench")]
    private sealed class Marks : EventSource
    {
        public static readonly Marks Log = new();

        [Event(1)] public void Begin() => WriteEvent(1);

        [Event(2)] public void End() => WriteEvent(2);
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (_counts && source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickId || e.Payload is null || e.PayloadNames is null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": amount = Convert.ToInt64(e.Payload[i]); break;
            }
        }
        lock (_gate) _samples.Add((e.TimeStamp.ToUniversalTime(), type, amount));
    }

    /// <summary>The sampled types, most samples first.</summary>
    public void Print(TextWriter to)
    {
        End();
        Thread.Sleep(500);
        List<(DateTime At, string Type, long Bytes)> samples;
        lock (_gate) samples = _samples.ToList();
        var counted = samples.Where(s => _stretches.Any(t => s.At >= t.From && s.At <= t.To)).ToList();
        to.WriteLine($"allocation samples:        {counted.Count} in the measured stretches (about one per 100 KB allocated)");
        foreach (var g in counted.GroupBy(s => s.Type).OrderByDescending(g => g.Count()))
            to.WriteLine($"  {g.Count(),5}  {100.0 * g.Count() / Math.Max(1, counted.Count),5:F1}%  {g.Key}");
    }
}
