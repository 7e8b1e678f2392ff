/*
 * Checks the order in which LiveHierarchy reaches objects when one is kept alive outside the scene
 * and another is inactive. One small tree serves three checks: a full walk, a walk stopped early,
 * and a collection of components. The visitor writes each name to a list, so order and omissions
 * show in a single comparison.
 */
using BistroBloom.Engine.Scenes;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Engine.Scenes;

public class LiveHierarchyTests
{
    private sealed class Marker : Component { }

    private struct NameRecorder(List<string> names, string? stopAt) : IHierarchyVisitor
    {
        public HierarchyStep Visit(GameObject go)
        {
            names.Add(go.name);
            if (go.name == stopAt) return HierarchyStep.Stop;
            // The name is recorded before this answer is given, so an inactive object is listed
            // itself while its children are not: Off appears, Hidden does not.
            return go.activeSelf ? HierarchyStep.Continue : HierarchyStep.SkipChildren;
        }
    }

    [Fact]
    public void Walk_visits_survivors_first_then_the_scene_parents_before_children()
    {
        using var t = new TestHost();
        t.LoadScene(s =>
        {
            var a = s.CreateObject("A");
            s.CreateObject("A1", a.transform).AddComponent<Marker>();
            var off = s.CreateObject("Off", a.transform);
            s.CreateObject("Hidden", off.transform).AddComponent<Marker>();
            off.SetActive(false);
            s.CreateObject("B").AddComponent<Marker>();
        });
        var keeper = t.Host.CreateObject("Keeper");
        keeper.AddComponent<Marker>();
        t.Host.DontDestroyOnLoad(keeper);

        var names = new List<string>();
        var all = new NameRecorder(names, null);
        LiveHierarchy.Walk(t.Host, ref all);
        Assert.Equal(new[] { "Keeper", "A", "A1", "Off", "B" }, names);

        // Both recorders append to this same list, so it must be emptied between walks.
        names.Clear();
        var stopping = new NameRecorder(names, "A1");
        LiveHierarchy.Walk(t.Host, ref stopping);
        Assert.Equal(new[] { "Keeper", "A", "A1" }, names);

        var markers = new List<Marker>();
        LiveHierarchy.Collect(t.Host, markers);
        // Four markers exist, but the one on Hidden sits below an inactive parent and is left out.
        Assert.Equal(new[] { "Keeper", "A1", "B" }, markers.Select(m => m.name));
    }
}
