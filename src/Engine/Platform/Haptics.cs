using BistroBloom.Engine.Diagnostics;

namespace BistroBloom.Engine.Platform;

/// <summary>Vibration. The desktop has no motor: it counts the pops and says so in the log at the first.</summary>
public interface IHaptics
{
    void Initialize();
    void Pop();
}

public sealed class LogHaptics : IHaptics
{
    private readonly Log _log;
    public LogHaptics(Log log) => _log = log;
    public int Pops { get; private set; }
    public void Initialize() { }
    public void Pop()
    {
        // One line, not one per pop: a round pops dozens of times.
        if (Pops++ == 0) _log.Info("haptics: pop (no motor here: later pops are only counted)");
    }
}
