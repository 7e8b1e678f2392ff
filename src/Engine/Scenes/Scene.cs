namespace BistroBloom.Engine.Scenes;

/// <summary>A loaded scene: its place in the build list and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        this.name = name;
        _buildIndex = buildIndex;
    }

    private readonly int _buildIndex;
    public GameHost Host { get; }
    public string name { get; }
    public int buildIndex => _buildIndex;
    public bool Building { get; internal set; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>The roots as a list, for engine walks that index it.</summary>
    internal List<GameObject> RootList => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
    internal void MoveRoot(GameObject go, int index) => SceneManager.MoveIn(_roots, go, index);

    /// <summary>Creates a root object of this scene (or a child of <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string objectName, Transform? parent = null) =>
        Host.CreateObjectIn(this, objectName, parent, false);

    /// <summary>Creates an object laid out on the UI canvas (its transform is a rect transform).</summary>
    public GameObject CreateUIObject(string objectName, Transform? parent = null) =>
        Host.CreateObjectIn(this, objectName, parent, true);

    /// <summary>First active component of type T among this scene's objects, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T, in hierarchy order; allocates nothing once the list has grown.</summary>
    public int FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectInChildren(results, includeInactive);
        return results.Count;
    }

    /// <summary>Finds an object by its path of names from a root ("Restaurant/Interior").</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/');
        foreach (var root in _roots)
        {
            if (root.name != parts[0]) continue;
            var t = root.transform;
            for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
            if (t is not null) return t.gameObject;
        }
        return null;
    }

    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>An entry of the build list: the code that creates a scene's objects, sets their fields and binds their channels.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<Scene> Build { get; }
}
