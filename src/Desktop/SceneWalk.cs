using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Desktop;

/// <summary>
/// One pass over the live hierarchy per frame (survivors first, then the active scene, children after their
/// parent) that picks out what the renderers need. Index loops and reused lists: nothing is allocated per frame.
/// </summary>
internal sealed class SceneWalk
{
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly List<WorldLabel> _labels = new();

    /// <summary>The first enabled camera in hierarchy order (the same one <see cref="Camera.MainOf"/> picks).</summary>
    public Camera? Camera { get; private set; }
    public DirectionalLight? Light { get; private set; }
    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;
    public IReadOnlyList<WorldLabel> Labels => _labels;

    public void Collect(GameHost host)
    {
        Camera = null;
        Light = null;
        _shapes.Clear();
        _labels.Clear();
        var survivors = host.PersistentRoots;
        for (int i = 0; i < survivors.Count; i++) Visit(survivors[i]);
        var roots = host.Scenes.ActiveScene?.RootObjects;
        if (roots is not null) for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeRenderer s when s.isActiveAndEnabled && s.visible:
                    _shapes.Add(s);
                    break;
                case Camera c when Camera is null && c.enabled && !c.IsDestroyed:
                    Camera = c;
                    break;
                case DirectionalLight l when Light is null && l.isActiveAndEnabled:
                    Light = l;
                    break;
                case WorldLabel w when w.isActiveAndEnabled && w.visible && !string.IsNullOrEmpty(w.text):
                    _labels.Add(w);
                    break;
            }
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject);
    }
}
