using System.Runtime.CompilerServices;
using BistroBloom.Engine;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Level;

/// <summary>
/// Lives in the first scene of the app: starts the publisher SDK and, once it is ready, loads the first game scene
/// by name. It survives scene loads and forwards level progress to the SDK.
/// </summary>
public class SDKManager : Component
{
    // One live manager per host. Keyed by host rather than a plain static so that hosts side by side (parallel
    // tests) each keep their own; a dead host's entry goes with it.
    private static readonly ConditionalWeakTable<GameHost, SDKManager> s_instances = new();

    /// <summary>Name of the scene to load once the SDK is ready.</summary>
    public string SceneNameToLoad = "";

    /// <summary>The live manager of <paramref name="host"/>, or null.</summary>
    public static SDKManager? InstanceFor(GameHost host) =>
        s_instances.TryGetValue(host, out var instance) && !instance.IsDestroyed ? instance : null;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;

        var existing = InstanceFor(Host);
        if (existing is not null && existing != this)
        {
            // The start-up scene was entered again: the first manager already runs the SDK.
            Destroy(this);
            return;
        }
        s_instances.AddOrUpdate(Host, this);

        DontDestroyOnLoad(gameObject);
        Host.Sdk.Initialize(OnVantrelReady);
    }

    protected override void OnDestroy()
    {
        if (s_instances.TryGetValue(Host, out var instance) && instance == this) s_instances.Remove(Host);
    }

    /// <summary>
    /// The SDK is ready: load the first game scene, or straight away the later restaurant the player has reached
    /// (restaurants follow the first game scene in the build), so that no restaurant is built only to be replaced.
    /// Anything else stored is left to the level manager of the first game scene, which tells and mends it.
    /// </summary>
    public void OnVantrelReady()
    {
        int first = Host.Scenes.IndexOf(SceneNameToLoad);
        int reached = Settings.GetInt(StoreKeys.BUILD_INDEX, first);
        if (first >= 0 && reached > first && reached < Host.Scenes.sceneCountInBuildSettings) Host.Scenes.LoadScene(reached);
        else Host.Scenes.LoadScene(SceneNameToLoad);
    }

    public void LevelStart(int levelNumber) => Host.Sdk.LevelStarted(levelNumber);

    public void LevelComplete(int levelNumber) => Host.Sdk.LevelCompleted(levelNumber);

    public void LevelFail(int levelNumber) => Host.Sdk.LevelFailed(levelNumber);
}
