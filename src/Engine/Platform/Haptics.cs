using BistroBloom.Engine.Diagnostics;

namespace BistroBloom.Engine.Platform;

/// <summary>Vibration. The desktop has no motor: it writes the pop to the log.</summary>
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
        Pops++;
        _log.Info("haptics: pop");
    }
}
