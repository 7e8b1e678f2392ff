using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Physics;

/// <summary>
/// Collects the enabled components of one kind from the live hierarchy (survivors first, then the active scene;
/// parents before children, components in the order they were added) without allocating. Inactive subtrees are
/// skipped whole. Nothing is called on the components, so the walk is safe from any callback.
/// </summary>
internal static class LiveHierarchy
{
    public static void Collect<T>(GameHost host, List<T> into) where T : Component
    {
        into.Clear();
        var survivors = host.PersistentRoots;
        for (int i = 0; i < survivors.Count; i++) Visit(survivors[i], into);
        var scene = host.Scenes.ActiveScene;
        if (scene is null) return;
        var roots = scene._roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], into);
    }

    private static void Visit<T>(GameObject go, List<T> into) where T : Component
    {
        if (!go._activeInHierarchy) return;
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T c && c._enabledState) into.Add(c);
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, into);
    }
}
