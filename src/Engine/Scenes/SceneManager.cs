namespace BistroBloom.Engine.Scenes;

/// <summary>
/// The build list, the active scene and where every root object lives: in the active scene, with the survivors kept
/// across loads, or with the templates (outside every scene). Loads requested during a frame happen at its very end
/// (the rest of the frame still runs); the last request of a frame wins. Loading destroys the old scene's objects
/// (not the survivors kept with DontDestroyOnLoad), stops their routines, builds the new scene, then runs Awake /
/// OnEnable of its objects. The live hierarchy that every step walks is the survivors, then the active scene
/// (<see cref="LiveHierarchy"/>).
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<SceneDefinition> _buildList = new();
    private readonly List<GameObject> _survivors = new();
    private readonly List<GameObject> _templates = new();
    private int? _pendingIndex;

    // The main camera as last found, valid while the host's state version is unchanged.
    private Rendering.Camera? _mainCamera;
    private int _mainCameraVersion = -1;

    internal SceneManager(GameHost host) => _host = host;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Root objects kept across scene loads, in the order they were kept.</summary>
    public IReadOnlyList<GameObject> Survivors => _survivors;

    /// <summary>The survivors as a list, for engine walks that index it.</summary>
    internal List<GameObject> SurvivorList => _survivors;

    // ----- where roots live -----

    /// <summary>A new or re-parented root joins its owner's root list (made before any scene: it joins the survivors).</summary>
    internal void AddRoot(GameObject go)
    {
        if (go.IsTemplate) _templates.Add(go);
        else if (go.IsPersistent) _survivors.Add(go);
        else if (go.scene is Scene scene) scene.AddRoot(go);
        else
        {
            go.MarkPersistent();
            _survivors.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.IsTemplate) _templates.Remove(go);
        else if (go.IsPersistent) _survivors.Remove(go);
        else go.scene?.RemoveRoot(go);
    }

    internal int RootIndexOf(GameObject go)
    {
        if (go.IsPersistent) return _survivors.IndexOf(go);
        return go.scene?.RootIndexOf(go) ?? -1;
    }

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!go.IsPersistent && go.scene is null) return;
        _host.Lists.Moving(go);
        if (go.IsPersistent) MoveIn(_survivors, go, index);
        else go.scene!.MoveRoot(go, index);
        _host.Lists.Moved(go);
        _host.MarkOrderChanged();
    }

    internal static void MoveIn(List<GameObject> list, GameObject go, int index)
    {
        list.Remove(go);
        list.Insert(Math.Clamp(index, 0, list.Count), go);
    }

    /// <summary>Moves a root (with its children) to the survivors.</summary>
    internal void KeepAcrossLoads(GameObject root)
    {
        if (root.IsPersistent) return;
        RemoveRoot(root);
        root.SetOwnerRecursive(null, true, false);
        _survivors.Add(root);
        _host.Lists.Invalidate();
        _host.MarkOrderChanged();
    }

    /// <summary>The first enabled camera of the live hierarchy; see <see cref="Rendering.Camera.MainOf"/>.</summary>
    internal Rendering.Camera? MainCamera
    {
        get
        {
            // Asked many times a frame (billboards, pointer rays): the answer is kept until the hierarchy changes.
            if (_mainCameraVersion == _host.StateVersion) return _mainCamera;
            var finder = new MainCameraFinder();
            LiveHierarchy.Walk(_host, ref finder);
            _mainCamera = finder.Found;
            _mainCameraVersion = _host.StateVersion;
            return _mainCamera;
        }
    }

    private struct MainCameraFinder : IHierarchyVisitor
    {
        public Rendering.Camera? Found;

        public HierarchyStep Visit(GameObject go)
        {
            if (!go.activeInHierarchy) return HierarchyStep.SkipChildren;
            if (go.GetComponent<Rendering.Camera>() is { enabled: true } c)
            {
                Found = c;
                return HierarchyStep.Stop;
            }
            return HierarchyStep.Continue;
        }
    }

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

        _host.Lists.Invalidate();
        var old = ActiveScene;
        if (old is not null)
        {
            _host.Routines.StopAllInScene(old);
            foreach (var root in old.RootList.ToArray()) root.DestroyNow();
            old.IsLoaded = false;
        }
        _host.ChildLists.Restock();

        var scene = new Scene(_host, def.Name, index) { Building = true };
        ActiveScene = scene;
        _host.MarkOrderChanged();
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
        foreach (var root in scene.RootList.ToArray()) root.ActivateBuilt();
        SceneLoaded?.Invoke(scene);
    }
}
