namespace BistroBloom.Engine.Scenes;

/// <summary>
/// The build list and the active scene. Loads requested during a frame happen at its very end (the rest of the
/// frame still runs); the last request of a frame wins. Loading destroys the old scene's objects (not the survivors
/// kept with DontDestroyOnLoad), stops their routines, builds the new scene, then runs Awake / OnEnable of its objects.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<SceneDefinition> _buildList = new();
    private int? _pendingIndex;

    internal SceneManager(GameHost host) => _host = host;

    public Scene? ActiveScene { get; private set; }

    public int sceneCountInBuildSettings => _buildList.Count;

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Raised after a scene has been built and its objects awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    public int IndexOf(string sceneName) => _buildList.FindIndex(d => d.Name == sceneName);

    public bool HasPendingLoad => _pendingIndex is not null;

    /// <summary>Requests a load at the end of the current frame. An index outside the build list is logged and ignored.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _host.Log.Error($"scene with build index {buildIndex} is not in the build list");
            return;
        }
        _pendingIndex = buildIndex;
    }

    public void LoadScene(string sceneName)
    {
        int index = IndexOf(sceneName);
        if (index < 0)
        {
            _host.Log.Error($"scene '{sceneName}' is not in the build list");
            return;
        }
        _pendingIndex = index;
    }

    /// <summary>Loads a scene at once; the host uses it for the first scene.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _pendingIndex = buildIndex;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingIndex is not int index) return;
        _pendingIndex = null;
        var def = _buildList[index];

        var old = ActiveScene;
        if (old is not null)
        {
            _host.Routines.StopAllInScene(old);
            foreach (var root in old._roots.ToArray()) _host.DestroyNow(root);
            old.IsLoaded = false;
        }

        var scene = new Scene(_host, def.Name, index) { Building = true };
        ActiveScene = scene;
        _host.MarkStateChanged();
        try
        {
            def.Build(scene);
        }
        catch (Exception ex)
        {
            _host.Log.Exception(ex, $"building scene '{def.Name}'");
        }
        scene.Building = false;
        _host.MarkHierarchyChanged();
        foreach (var root in scene._roots.ToArray()) root.ActivateBuilt();
        SceneLoaded?.Invoke(scene);
    }
}
