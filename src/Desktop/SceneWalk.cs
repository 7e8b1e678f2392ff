using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Desktop;

/// <summary>
/// One pass over the live hierarchy per frame (the engine's <see cref="LiveHierarchy"/> walk: survivors first, then
/// the active scene, children after their parent) that picks out what the renderers need. Reused lists: nothing is
/// allocated per frame.
/// </summary>
internal sealed class SceneWalk : IHierarchyVisitor
{
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly List<WorldLabel> _labels = new();

    /// <summary>The camera drawn: <see cref="Camera.MainOf"/>.</summary>
    public Camera? Camera { get; private set; }
    public DirectionalLight? Light { get; private set; }
    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;
    public IReadOnlyList<WorldLabel> Labels => _labels;

    public void Collect(GameHost host)
    {
        Camera = Camera.MainOf(host);
        Light = null;
        _shapes.Clear();
        _labels.Clear();
        var self = this;
        LiveHierarchy.Walk(host, ref self);
    }

    HierarchyStep IHierarchyVisitor.Visit(GameObject go)
    {
        if (!go.activeInHierarchy) return HierarchyStep.SkipChildren;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeRenderer s when s.isActiveAndEnabled && s.visible:
                    _shapes.Add(s);
                    break;
                case DirectionalLight l when Light is null && l.isActiveAndEnabled:
                    Light = l;
                    break;
                case WorldLabel w when w.isActiveAndEnabled && w.visible && !string.IsNullOrEmpty(w.text):
                    _labels.Add(w);
                    break;
            }
        }
        return HierarchyStep.Continue;
    }
}
