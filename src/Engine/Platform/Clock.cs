namespace BistroBloom.Engine.Platform;

/// <summary>The wall clock. Only offline earnings need it; tests inject a manual one.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

public sealed class ManualClock : IClock
{
    public ManualClock(DateTime now) => Now = now;
    public DateTime Now { get; set; }
    public void Advance(TimeSpan span) => Now += span;
}
