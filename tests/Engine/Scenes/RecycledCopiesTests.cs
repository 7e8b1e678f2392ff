/*
 * Checks the pool of spare copies that the host keeps for a template. KeepSpareCopies fills the
 * pool, Spawn takes from it or builds a new copy, and Recycle puts copies back. The tests watch
 * this through the counter of copies built and through the callbacks a component records.
 */
using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Engine.Scenes;

public class RecycledCopiesTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void OnDisable() => Calls.Add("OnDisable");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The spot is a scene object's
    /// transform, so copies spawned under it are active in the hierarchy.
    /// </summary>
    private static (TestHost t, GameObject template, Transform spot) Fixture()
    {
        var t = new TestHost();
        var template = t.Host.CreateTemplate("Dish");
        template.AddComponent<Recorder>();
        template.CreateChild("Top");
        Transform spot = null!;
        t.LoadScene(s => spot = s.CreateObject("Counter").transform);
        return (t, template, spot);
    }

    // Spares made ahead: up to that many out at once builds nothing, one more builds one, and asking again for what
    // already waits makes none.
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(2, 5, 3)]
    public void Spares_made_ahead_cover_that_many_copies_out_at_once(int spares, int outAtOnce, int built)
    {
        var (t, template, spot) = Fixture();
        using var _ = t;
        t.Host.KeepSpareCopies(template, spares);
        t.Host.KeepSpareCopies(template, spares);
        Assert.Equal(spares, t.Host.SpareCopies(template));
        // Read after the spares are made, so the difference below counts only what Spawn builds.
        int builtBefore = t.Host.RecycledCopiesBuilt;
        var copies = new List<GameObject>();
        for (int i = 0; i < outAtOnce; i++) copies.Add(t.Host.Spawn(template, spot, Vector3.Zero, Quaternion.Identity));
        // No copy may be handed out twice while it is still out.
        Assert.Equal(outAtOnce, copies.Distinct().Count());
        // Without spares the expected count is outAtOnce itself. Otherwise it is the shortfall: 2
        // spares and 5 out build 3.
        Assert.Equal(spares == 0 ? outAtOnce : built, t.Host.RecycledCopiesBuilt - builtBefore);
        foreach (var c in copies) t.Host.Recycle(c);
        // Copies built on demand stay in the pool too: 2 spares and 5 out leave 5 waiting.
        Assert.Equal(Math.Max(spares, outAtOnce), t.Host.SpareCopies(template));
    }

    [Fact]
    public void A_spare_runs_nothing_until_handed_out_and_then_starts_as_a_fresh_copy()
    {
        var (t, template, spot) = Fixture();
        using var _ = t;
        t.Host.KeepSpareCopies(template, 1);
        int builtBefore = t.Host.RecycledCopiesBuilt;
        var copy = t.Host.Spawn(template, spot, new Vector3(1, 0, 0), Quaternion.Identity);
        Assert.Equal(builtBefore, t.Host.RecycledCopiesBuilt);
        var recorder = copy.GetComponent<Recorder>()!;
        // The whole list is compared, so a callback run while the copy was still a spare would
        // show up as an extra entry.
        Assert.Equal(new[] { "Awake", "OnEnable" }, recorder.Calls);
        Assert.True(copy.activeInHierarchy);
        Assert.Same(spot, copy.transform.parent);
        Assert.Equal(new Vector3(1, 0, 0), copy.transform.position);
        // Start waits for the first step after the copy is handed out.
        t.Host.Step(1f / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, recorder.Calls);
    }
}
