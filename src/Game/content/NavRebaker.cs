using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Content;

/// <summary>
/// Re-bakes the walkable floor when the set of obstacles changes (units come out of their crates, the kitchen
/// opens), so that people walk around what is really standing there. Checks twice a second, without allocating.
/// </summary>
internal sealed class NavRebaker : Component
{
    public NavSurface? surface;
    private int _lastCount = -1;
    private float _timer;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < 0.5f || surface is null) return;
        _timer = 0f;
        var scene = gameObject.scene;
        if (scene is null) return;
        int count = 0;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) count += CountObstacles(roots[i]);
        if (count == _lastCount) return;
        bool first = _lastCount < 0;
        _lastCount = count;
        if (!first || surface.IsBaked) surface.Bake();
    }

    private static int CountObstacles(GameObject go)
    {
        if (!go.activeInHierarchy) return 0;
        int n = 0;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is NavObstacle { enabled: true }) n++;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) n += CountObstacles(t.GetChild(i).gameObject);
        return n;
    }
}
