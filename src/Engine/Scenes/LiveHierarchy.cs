namespace BistroBloom.Engine.Scenes;

/// <summary>What a hierarchy walk does after visiting an object.</summary>
public enum HierarchyStep
{
    /// <summary>Go on into the object's children, then its later siblings.</summary>
    Continue,

    /// <summary>Leave the object's children out (an inactive subtree, say) and go on with its later siblings.</summary>
    SkipChildren,

    /// <summary>End the walk.</summary>
    Stop,
}

/// <summary>Visits objects of a <see cref="LiveHierarchy.Walk{T}"/>; a struct visitor keeps the walk allocation-free.</summary>
public interface IHierarchyVisitor
{
    HierarchyStep Visit(GameObject go);
}

/// <summary>
/// The live hierarchy in the order every step of the frame uses: the survivors kept across loads first, then the
/// active scene's roots, each object before its children, children in sibling order. This is the one walk of it;
/// the update lists, trigger volumes, navigation, the main camera and the renderer all go through here. The walk
/// indexes the lists as they are, so a visitor must not add, move or destroy objects; nothing here calls a component.
/// </summary>
public static class LiveHierarchy
{
    /// <summary>Walks every live object (inactive ones too, unless the visitor skips them) until the visitor stops.</summary>
    public static void Walk<T>(GameHost host, ref T visitor) where T : IHierarchyVisitor
    {
        var survivors = host.Scenes.SurvivorList;
        for (int i = 0; i < survivors.Count; i++)
            if (!Visit(survivors[i], ref visitor)) return;
        var scene = host.Scenes.ActiveScene;
        if (scene is null) return;
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
            if (!Visit(roots[i], ref visitor)) return;
    }

    // False when the visitor stopped the walk.
    private static bool Visit<T>(GameObject go, ref T visitor) where T : IHierarchyVisitor
    {
        switch (visitor.Visit(go))
        {
            case HierarchyStep.Stop: return false;
            case HierarchyStep.SkipChildren: return true;
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!Visit(children[i].gameObject, ref visitor)) return false;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the enabled components of type T on active objects, in
    /// hierarchy order, components in the order they were added. Inactive subtrees are skipped whole.
    /// </summary>
    public static void Collect<T>(GameHost host, List<T> into) where T : Component
    {
        into.Clear();
        var collector = new Collector<T>(into);
        Walk(host, ref collector);
    }

    private readonly struct Collector<T>(List<T> into) : IHierarchyVisitor where T : Component
    {
        public HierarchyStep Visit(GameObject go)
        {
            if (!go.activeInHierarchy) return HierarchyStep.SkipChildren;
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T c && c.isActiveAndEnabled) into.Add(c);
            return HierarchyStep.Continue;
        }
    }
}
