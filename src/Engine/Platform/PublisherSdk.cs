using BistroBloom.Engine.Diagnostics;

namespace BistroBloom.Engine.Platform;

/// <summary>Analytics and ads of the publisher. The desktop build only logs the reports.</summary>
public interface IPublisherSdk
{
    bool IsReady { get; }
    /// <summary>Starts the SDK; <paramref name="onReady"/> runs once it is ready (at once on the desktop).</summary>
    void Initialize(Action onReady);
    void LevelStarted(int level);
    void LevelCompleted(int level);
    void LevelFailed(int level);
}

public sealed class LogPublisherSdk : IPublisherSdk
{
    private readonly Log _log;
    public LogPublisherSdk(Log log) => _log = log;
    public bool IsReady { get; private set; }
    public List<string> Reports { get; } = new();

    public void Initialize(Action onReady)
    {
        IsReady = true;
        _log.Info("sdk: ready");
        onReady();
    }

    public void LevelStarted(int level) => Report($"level started {level}");
    public void LevelCompleted(int level) => Report($"level completed {level}");
    public void LevelFailed(int level) => Report($"level failed {level}");

    private void Report(string text)
    {
        Reports.Add(text);
        _log.Info("sdk: " + text);
    }
}
