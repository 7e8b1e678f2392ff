/*
 * Drives the engine's physics through a test host and pins down trigger reports, shape tests, ray
 * and sphere queries, and the layer table. A trigger test typically builds objects with Ball or
 * Box, hands their Recorder components one shared log, advances the host with Step, and compares
 * the log with an exact list. Those comparisons cover order as well as content, so object creation
 * order and component add order are part of the test data. Moves, layer changes and disabling show
 * up in the log only after a later physics step, which is why tests change state, step, assert and
 * then clear. The layer tests query the table directly and need no scene.
 */
using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Engine.Physics;

public class TriggerTests
{
    private const float Step = 0.02f; // one frame of this length runs exactly one physics step

    /// <summary>Writes every trigger report into a shared log as "receiver phase other".</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Has to be assigned straight after AddComponent: Add writes to it without a null check,
        /// so a report arriving earlier would throw inside the handler.
        /// </summary>
        public List<string> Entries = null!;
        /// <summary>
        /// Runs at the moment a report is delivered and appends its result to the entry, so a test
        /// can record what could be looked up through the other collider at that point. Null adds
        /// nothing.
        /// </summary>
        public Func<Collider, string>? Probe;
        private void Add(string phase, Collider other) => Entries.Add($"{name} {phase} {other.name}{Probe?.Invoke(other)}");
        protected override void OnTriggerEnter(Collider other) => Add("enter", other);
        protected override void OnTriggerStay(Collider other) => Add("stay", other);
        protected override void OnTriggerExit(Collider other) => Add("exit", other);
    }

    /// <summary>
    /// Has no behaviour. It exists to be looked up through a reported collider, which shows whether
    /// the leaving object's components are still reachable.
    /// </summary>
    private sealed class Marker : Component { }

    /// <summary>
    /// Adds the collider before the Recorder. Components a test adds afterwards come later in add
    /// order, and the handler order tests depend on that. With the default radius, two balls
    /// overlap when their centres are less than 1 apart.
    /// </summary>
    private static GameObject Ball(Scene s, string name, Vector3 at, List<string> log, float radius = 0.5f)
    {
        var go = s.CreateObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        go.AddComponent<Recorder>().Entries = log;
        return go;
    }

    /// <summary>
    /// The size is the full edge length, so a box of size 2 reaches 1 from its centre. Yaw turns it
    /// about the vertical axis only.
    /// </summary>
    private static GameObject Box(Scene s, string name, Vector3 at, Vector3 size, List<string> log, float yawDegrees = 0f)
    {
        var go = s.CreateObject(name);
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yawDegrees, 0);
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<Recorder>().Entries = log;
        return go;
    }

    [Fact]
    public void Overlap_reports_enter_once_then_stay_every_step_then_exit_to_both_sides()
    {
        using var t = new TestHost();
        var log = new List<string>();
        GameObject actor = null!;
        t.LoadScene(s =>
        {
            // The counter's face is at x = 1 and the ball's radius is 0.5, so contact ends at x =
            // 1.5. The positions used below, 5, 1.2 and 1.6, are clear, overlapping and just
            // clear.
            Box(s, "Counter", Vector3.Zero, new Vector3(2, 1, 2), log);
            actor = Ball(s, "Chef", new Vector3(5, 0, 0), log);
        });
        t.Host.Step(Step);
        Assert.Empty(log);

        actor.transform.position = new Vector3(1.2f, 0, 0);
        t.Host.Step(Step);
        Assert.Equal(new[] { "Counter enter Chef", "Chef enter Counter" }, log);
        log.Clear();

        // Two steps give two complete rounds of stay reports, and the enter is not repeated.
        t.Host.Step(Step);
        t.Host.Step(Step);
        Assert.Equal(new[] { "Counter stay Chef", "Chef stay Counter", "Counter stay Chef", "Chef stay Counter" }, log);
        log.Clear();

        actor.transform.position = new Vector3(1.6f, 0, 0);
        t.Host.Step(Step);
        Assert.Equal(new[] { "Counter exit Chef", "Chef exit Counter" }, log);
        log.Clear();
        t.Host.Step(Step);
        Assert.Empty(log);
    }

    /// <summary>
    /// Counts physics steps independently of the trigger reports, giving the stay counts something
    /// to be compared with.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Stay_is_reported_in_every_physics_step_not_every_frame()
    {
        using var t = new TestHost();
        var log = new List<string>();
        StepCounter counter = null!;
        t.LoadScene(s =>
        {
            Ball(s, "A", Vector3.Zero, log);
            Ball(s, "B", new Vector3(0.5f, 0, 0), log);
            counter = s.CreateObject("Counter").AddComponent<StepCounter>();
        });
        t.RunSeconds(1f); // 60 frames of 1/60 s
        // One second at 0.02 s per step is 50 steps. One either way is allowed because 60
        // additions of a rounded 1/60 may land just before or after a step boundary.
        Assert.InRange(counter.Steps, 49, 51);
        Assert.Equal(1, log.Count(e => e == "A enter B"));
        // The first step reports enter instead of stay, so 50 steps give 49 stays. Comparing with
        // the counter keeps this exact whichever step count was reached.
        Assert.Equal(counter.Steps - 1, log.Count(e => e == "A stay B"));
        Assert.Equal(counter.Steps - 1, log.Count(e => e == "B stay A"));
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# would otherwise
    /// reject as inconsistent accessibility.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void A_collider_that_goes_away_while_overlapping_reports_exit_to_the_other_side_in_the_next_step(Removal how)
    {
        using var t = new TestHost();
        var log = new List<string>();
        GameObject actor = null!;
        t.LoadScene(s =>
        {
            var counter = Box(s, "Counter", Vector3.Zero, new Vector3(2, 1, 2), log);
            // Only the counter gets a probe, so the marker suffix appears on its entries and not
            // on those of the chef.
            counter.GetComponent<Recorder>()!.Probe = other => other.GetComponent<Marker>() is null ? " (no marker)" : " (marker)";
            actor = Ball(s, "Chef", Vector3.Zero, log);
            actor.AddComponent<Marker>();
        });
        // Establishes the overlap, since an exit can only follow an enter. The enter entries are
        // then cleared.
        t.Host.Step(Step);
        log.Clear();

        switch (how)
        {
            case Removal.DisableCollider: actor.GetComponent<SphereCollider>()!.enabled = false; break;
            case Removal.DeactivateObject: actor.SetActive(false); break;
            case Removal.DestroyObject: t.Host.Destroy(actor); break;
            case Removal.DestroyCollider: t.Host.Destroy(actor.GetComponent<SphereCollider>()!); break;
        }
        Assert.Empty(log); // nothing is reported from inside the code that removed it
        t.Host.Step(0.001f); // a frame without a physics step: destruction is carried out at its end
        Assert.Empty(log);
        // Only now does a physics step run and notice the missing collider. The 0.001 s left over
        // from the short frame is too little to add a second step.
        t.Host.Step(Step);

        // Two things vary with the kind of removal: whether the chef's own Recorder can still hear
        // the exit, and whether Marker can still be found through the collider passed to the
        // counter.
        var expected = how switch
        {
            // The object is still there and active: its own handlers hear the exit too.
            Removal.DisableCollider or Removal.DestroyCollider => new[] { "Counter exit Chef (marker)", "Chef exit Counter" },
            // Pooled objects are deactivated: the leaving object's components can still be looked up.
            Removal.DeactivateObject => new[] { "Counter exit Chef (marker)" },
            _ => new[] { "Counter exit Chef (no marker)" },
        };
        Assert.Equal(expected, log);
        log.Clear();
        // The exit must be reported once. A pair left in the overlap records would show up again
        // here.
        t.Host.Step(Step);
        Assert.Empty(log);

        // Disabling and deactivating can be undone, and the pair must then begin again with enter,
        // not resume with stay. The destroyed cases end here because nothing is left to switch
        // back on.
        if (how == Removal.DisableCollider) actor.GetComponent<SphereCollider>()!.enabled = true;
        else if (how == Removal.DeactivateObject) actor.SetActive(true);
        else return;
        t.Host.Step(Step);
        Assert.Equal(new[] { "Counter enter Chef (marker)", "Chef enter Counter" }, log);
    }

    [Fact]
    public void Disabling_and_enabling_again_before_the_next_step_reports_nothing()
    {
        using var t = new TestHost();
        var log = new List<string>();
        GameObject actor = null!;
        t.LoadScene(s =>
        {
            Ball(s, "A", Vector3.Zero, log);
            actor = Ball(s, "B", Vector3.Zero, log);
        });
        t.Host.Step(Step);
        log.Clear();
        actor.SetActive(false);
        actor.SetActive(true);
        t.Host.Step(Step);
        // Overlaps are compared from step to step, not at each switch. B was present in both
        // steps, so the pair counts as uninterrupted and continues with stay.
        Assert.Equal(new[] { "A stay B", "B stay A" }, log);
    }

    [Fact]
    public void Reports_of_a_step_come_exits_first_then_pairs_in_hierarchy_order()
    {
        using var t = new TestHost();
        var log = new List<string>();
        GameObject mover = null!;
        t.LoadScene(s =>
        {
            // The resulting hierarchy order is Left (under Room), Right, Mover, Still. Both the
            // order of pairs and the side reported first within a pair follow it.
            var root = s.CreateObject("Room");
            var left = Ball(s, "Left", new Vector3(-3, 0, 0), log);
            left.transform.SetParent(root.transform);
            Ball(s, "Right", new Vector3(3, 0, 0), log);
            mover = Ball(s, "Mover", new Vector3(-3, 0, 0), log);
            Ball(s, "Still", new Vector3(3.2f, 0, 0), log); // always overlaps Right
        });
        t.Host.Step(Step);
        Assert.Equal(new[] { "Left enter Mover", "Mover enter Left", "Right enter Still", "Still enter Right" }, log);
        log.Clear();

        // One move creates all three kinds of change in a single step: Mover leaves Left, joins
        // Right and Still, while Right and Still remain together.
        mover.transform.position = new Vector3(3, 0, 0);
        t.Host.Step(Step);
        // Exits form a block of their own, but enters and stays are not separated: the stay of
        // Right and Still sits between two enters because pairs are sorted by their first object,
        // then by their second.
        Assert.Equal(new[]
        {
            "Left exit Mover", "Mover exit Left",
            "Right enter Mover", "Mover enter Right",
            "Right stay Still", "Still stay Right",
            "Mover enter Still", "Still enter Mover",
        }, log);
    }

    [Fact]
    public void Reports_reach_every_enabled_handler_on_the_object_in_add_order_and_skip_disabled_ones()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Recorder second = null!;
        t.LoadScene(s =>
        {
            var a = Ball(s, "A", Vector3.Zero, log);
            // A second handler of the same type on one object. The suffix from its probe is what
            // tells the two apart in the log.
            second = a.AddComponent<Recorder>();
            second.Entries = log;
            second.Probe = _ => " (second)";
            Ball(s, "B", Vector3.Zero, log);
        });
        t.Host.Step(Step);
        // Both handlers on A are served before B hears anything, so reports are grouped by
        // receiver.
        Assert.Equal(new[] { "A enter B", "A enter B (second)", "B enter A" }, log);
        log.Clear();
        second.enabled = false;
        t.Host.Step(Step);
        Assert.Equal(new[] { "A stay B", "B stay A" }, log);
    }

    [Fact]
    public void A_handler_that_disables_the_other_collider_sees_its_exit_in_the_next_step()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var trap = Ball(s, "Trap", Vector3.Zero, log);
            // Added after the Recorder from Ball, so Trap's enter is logged first and Victim is
            // switched off next, before its own turn to be told.
            trap.AddComponent<Deactivator>();
            Ball(s, "Victim", Vector3.Zero, log);
        });
        t.Host.Step(Step);
        // The step's reports were decided before the handler ran, so the victim hears its enter.
        Assert.Equal(new[] { "Trap enter Victim" }, log);
        log.Clear();
        t.Host.Step(Step);
        // Victim is inactive and hears neither the enter nor the exit; only Trap's side of the
        // pair reaches the log.
        Assert.Equal(new[] { "Trap exit Victim" }, log);
    }

    /// <summary>
    /// Changes the scene from inside a report, while the step is still delivering the remaining
    /// ones.
    /// </summary>
    private sealed class Deactivator : Component
    {
        protected override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
    }

    /// <summary>
    /// Overrides enter only, so it fails once per overlap and stays quiet during later stays and
    /// exits.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_reports_still_arrive()
    {
        using var t = new TestHost();
        t.ExpectError("boom");
        var log = new List<string>();
        t.LoadScene(s =>
        {
            // Built by hand instead of with Ball so that Thrower comes before the Recorder. The
            // entry from A then proves that the exception did not stop later handlers on the same
            // object, and the entry from B that the other side was still served.
            var a = s.CreateObject("A");
            a.AddComponent<SphereCollider>();
            a.AddComponent<Thrower>();
            a.AddComponent<Recorder>().Entries = log;
            Ball(s, "B", Vector3.Zero, log);
        });
        t.Host.Step(Step);
        Assert.Equal(new[] { "A enter B", "B enter A" }, log);
        // The failure is recorded exactly once, not once for each remaining handler.
        Assert.Single(t.Errors);
    }

    [Fact]
    public void Loading_a_scene_reports_exit_only_to_survivors()
    {
        using var t = new TestHost();
        var log = new List<string>();
        GameObject survivor = null!;
        // Scenes are loaded by their index in this list: 0 is Lobby, 1 is Kitchen. Stove stands at
        // x = 10, away from the survivor, so the new scene adds no reports of its own.
        t.Host.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Lobby", s =>
            {
                survivor = Ball(s, "Chef", Vector3.Zero, log);
                Ball(s, "Desk", Vector3.Zero, log);
            }),
            new SceneDefinition("Kitchen", s => Ball(s, "Stove", new Vector3(10, 0, 0), log)),
        });
        t.Host.Scenes.LoadSceneNow(0);
        // Must come after LoadSceneNow, because the Lobby builder is what assigns the survivor,
        // and before the next load, which would otherwise take it away with the scene.
        t.Host.DontDestroyOnLoad(survivor);
        t.Host.Step(Step);
        log.Clear();
        t.Host.Scenes.LoadScene(1);
        t.Host.Step(Step); // the load happens at the end of this frame
        // Drops the stays from the frame in which the old scene was still present, leaving only
        // what the first step after the load reports.
        log.Clear();
        t.Host.Step(Step);
        // Desk went away with its scene and cannot hear the exit, so only one side appears.
        Assert.Equal(new[] { "Chef exit Desk" }, log);
    }

    [Fact]
    public void Colliders_on_the_same_object_do_not_pair_and_objects_in_templates_are_ignored()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var a = Ball(s, "A", Vector3.Zero, log);
            a.AddComponent<BoxCollider>();
        });
        var template = t.Host.CreateTemplate("Ghost");
        template.AddComponent<SphereCollider>();
        template.AddComponent<Recorder>().Entries = log;
        t.Host.Step(Step);
        Assert.Empty(log);
        // An empty log only shows that no handler was called. The count also rules out a pair that
        // was tracked without being reported.
        Assert.Equal(0, t.Host.Physics.OverlapCount);
    }

    [Fact]
    public void Two_non_trigger_colliders_do_not_report()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            // A and B share a position but neither is a trigger, so their pair stays silent. C
            // keeps its default and overlaps both, which shows that one trigger in a pair is
            // enough for both sides to hear of it.
            Ball(s, "A", Vector3.Zero, log).GetComponent<SphereCollider>()!.isTrigger = false;
            Ball(s, "B", Vector3.Zero, log).GetComponent<SphereCollider>()!.isTrigger = false;
            Ball(s, "C", new Vector3(0.2f, 0, 0), log);
        });
        t.Host.Step(Step);
        Assert.Equal(new[] { "A enter C", "C enter A", "B enter C", "C enter B" }, log);
    }

    [Theory]
    // A ball at a box corner's place: inside the axis-aligned box, outside the same box turned by 45 degrees.
    [InlineData(0f, true)]
    [InlineData(45f, false)]
    public void Boxes_turn_with_their_object(float yaw, bool overlaps)
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            Box(s, "Table", Vector3.Zero, new Vector3(2, 2, 2), log, yaw);
            // The crumb is 0.9 * sqrt(2) = 1.27 from the centre along the diagonal. At 45 degrees
            // a box face crosses that diagonal at distance 1, leaving a gap of 0.27, more than the
            // radius of 0.05.
            Ball(s, "Crumb", new Vector3(0.9f, 0, 0.9f), log, radius: 0.05f);
        });
        t.Host.Step(Step);
        Assert.Equal(overlaps, log.Count > 0);
    }

    [Fact]
    public void Turned_boxes_whose_bounding_boxes_meet_overlap_only_when_the_shapes_do()
    {
        using var t = new TestHost();
        var log = new List<string>();
        GameObject b = null!;
        t.LoadScene(s =>
        {
            Box(s, "A", Vector3.Zero, Vector3.One, log, 45f);
            // At 45 degrees the facing sides are 0.5 from each centre along the diagonal, so the
            // shapes meet at a centre distance of 1. Offsets of 1, 0.75 and 0.6 give distances of
            // 1.41, 1.06 and 0.85, so only the last overlaps. The bounding boxes reach 0.71 along
            // each axis and overlap at all three.
            b = Box(s, "B", new Vector3(1f, 0, 1f), Vector3.One, log, 45f);
        });
        // Two diamonds side by side along the diagonal: their bounding boxes overlap long before the faces meet.
        t.Host.Step(Step);
        b.transform.position = new Vector3(0.75f, 0, 0.75f);
        t.Host.Step(Step);
        Assert.Empty(log);
        b.transform.position = new Vector3(0.6f, 0, 0.6f);
        t.Host.Step(Step);
        Assert.Equal(new[] { "A enter B", "B enter A" }, log);
    }

    [Fact]
    public void Shapes_use_the_world_position_and_lossy_scale()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var parent = s.CreateObject("Shelf");
            parent.transform.position = new Vector3(10, 0, 0);
            parent.transform.localScale = new Vector3(3, 1, 1);
            var child = Box(s, "Slot", Vector3.Zero, Vector3.One, log);
            // Keeping the local position of zero moves the slot to the shelf at x = 10 and makes
            // it take on the shelf's scale of 3. Preserving the world position would leave it at
            // the origin.
            child.transform.SetParent(parent.transform, worldPositionStays: false);
            child.GetComponent<BoxCollider>()!.center = new Vector3(0.5f, 0, 0); // world centre x = 11.5, half width 1.5
            // The slot's right face is at 11.5 + 1.5 = 13. Near reaches down to 12.8 and overlaps;
            // Far reaches down to 13.1 and does not. The two balls are 0.3 apart, more than their
            // summed radii of 0.2, so they do not report each other.
            Ball(s, "Near", new Vector3(12.9f, 0, 0), log, radius: 0.1f);
            Ball(s, "Far", new Vector3(13.2f, 0, 0), log, radius: 0.1f);
        });
        t.Host.Step(Step);
        Assert.Equal(new[] { "Slot enter Near", "Near enter Slot" }, log);
        var bounds = t.Host.Scenes.ActiveScene!.Find("Shelf/Slot")!.GetComponent<BoxCollider>()!.bounds;
        Assert.Equal(11.5f, bounds.center.X, 4);
        Assert.Equal(1.5f, bounds.extents.X, 4);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_report_and_an_overlap_ends_when_the_pair_becomes_ignored()
    {
        using var t = new TestHost();
        var layers = t.Host.Physics.Layers;
        int player = layers.Add("Player"), employee = layers.Add("Employee");
        var log = new List<string>();
        GameObject a = null!, b = null!, c = null!;
        t.LoadScene(s =>
        {
            a = Ball(s, "P", Vector3.Zero, log);
            b = Ball(s, "E", Vector3.Zero, log);
            c = Ball(s, "Bad", new Vector3(20, 0, 0), log);
            Ball(s, "Bad2", new Vector3(20, 0, 0), log);
        });
        // Layers are set after the scene is built but before the first step, so the first overlap
        // test already sees them.
        a.layer = player;
        b.layer = employee;
        c.layer = 40; // out of range: overlaps nothing
        t.Host.Step(Step);
        Assert.Equal(new[] { "P enter E", "E enter P" }, log);
        log.Clear();

        // Set with the arguments one way round and read back the other way, because the rule
        // belongs to the pair and has no direction.
        layers.IgnoreLayerCollision(employee, player);
        Assert.True(layers.GetIgnoreLayerCollision(player, employee));
        t.Host.Step(Step);
        Assert.Equal(new[] { "P exit E", "E exit P" }, log);
        log.Clear();
        // Passing false lifts the rule. Neither ball moved, yet the pair starts afresh with enter
        // because the ignored step ended it.
        layers.IgnoreLayerCollision(player, employee, false);
        t.Host.Step(Step);
        Assert.Equal(new[] { "P enter E", "E enter P" }, log);
    }

    [Fact]
    public void The_steady_state_step_keeps_working_with_hundreds_of_colliders()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var movers = new List<GameObject>();
        t.LoadScene(s =>
        {
            for (int i = 0; i < 300; i++)
            {
                // A grid of 20 columns and 15 rows with centres 2 apart. The radii sum to 0.8, so
                // nothing touches at first.
                var go = Ball(s, "C" + i, new Vector3(i % 20 * 2f, 0, i / 20 * 2f), log, radius: 0.4f);
                if (i % 3 == 0) movers.Add(go);
            }
        });
        t.Host.Step(Step);
        Assert.Empty(log);
        foreach (var m in movers) m.transform.position += new Vector3(1.3f, 0, 0); // now touching the right neighbour
        t.Host.Step(Step);
        // A moved ball ends 0.7 from its right neighbour, which never moves because only multiples
        // of 3 do. Balls from the last column end at x = 39.3 with no neighbour and are filtered
        // out. That leaves 95 of the 100 movers, each giving one entry per side: 190.
        Assert.Equal(movers.Count(m => m.transform.position.X < 39f) * 2, log.Count);
        Assert.All(log, e => Assert.Contains(" enter ", e));
    }

    [Fact]
    public void Raycast_hits_the_nearest_collider_on_the_mask_and_not_one_it_starts_in()
    {
        using var t = new TestHost();
        var physics = t.Host.Physics;
        int floor = physics.Layers.Add("Floor");
        var log = new List<string>();
        t.LoadScene(s =>
        {
            Box(s, "Near", new Vector3(0, 0, 5), Vector3.One, log);
            Box(s, "Far", new Vector3(0, 0, 10), Vector3.One, log).layer = floor;
            // Surrounds the ray's origin, so a hit on it would be nearer than either box if
            // starting inside counted.
            Ball(s, "Around", Vector3.Zero, log, radius: 1f);
        });
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, 2)); // not unit length on purpose

        Assert.True(physics.Raycast(ray, out var hit));
        Assert.Equal("Near", hit.collider.name);
        // Near's front face is at 5 - 0.5 = 4.5. The distance is in world units although the
        // direction has length 2; measured in multiples of that direction it would be 2.25.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        // The mask removes Near from consideration, so the ray reaches Far behind it.
        Assert.True(physics.Raycast(ray, out hit, 100f, physics.GetMask("Floor")));
        Assert.Equal("Far", hit.collider.name);
        // The limit of 4 ends the ray before Near's face at 4.5.
        Assert.False(physics.Raycast(ray, 4f));
        // Backwards there is only Around, which contains the origin and so does not count.
        Assert.False(physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ)));
        // From outside, the same ball is hit: its surface is at z = -1, 4 away from the start at z
        // = -5.
        Assert.True(physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out hit));
        Assert.Equal("Around", hit.collider.name);
        Assert.Equal(4f, hit.distance, 4);
    }

    [Fact]
    public void OverlapSphere_lists_touching_colliders_in_hierarchy_order()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            Box(s, "B1", new Vector3(1.4f, 0, 0), Vector3.One, log);
            Ball(s, "S1", new Vector3(-1.4f, 0, 0), log);
            Ball(s, "S2", new Vector3(0, 0, 3), log);
        });
        var hits = t.Host.Physics.OverlapSphere(Vector3.Zero, 1f);
        // B1 and S1 both reach to 0.9 from the centre, inside the radius of 1, while S2 comes no
        // closer than 2.5. With the two equally near, their order comes from the hierarchy and not
        // from distance.
        Assert.Equal(new[] { "B1", "S1" }, hits.Select(c => c.name));
    }
}

/// <summary>
/// Covers the table that maps layer names to indices and masks, reached through a host's physics.
/// Each test creates its own host, so names added in one do not carry over to another.
/// </summary>
public class LayerTableTests
{
    [Fact]
    public void Names_and_indices_map_both_ways_and_masks_skip_unknown_names()
    {
        using var t = new TestHost();
        var layers = t.Host.Physics.Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        int interactor = layers.Add("Interactor");
        int player = layers.Add("Player");
        // Adding a known name returns its existing index and takes no new slot, so callers may
        // repeat the call.
        Assert.Equal(interactor, layers.Add("Interactor"));
        layers.Set(12, "Customer");
        Assert.Equal(12, t.Host.Physics.NameToLayer("Customer"));
        Assert.Equal("Player", t.Host.Physics.LayerToName(player));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        // An unnamed index and one outside the table are both answered without throwing.
        Assert.Equal("", layers.LayerToName(31));
        Assert.Equal("", layers.LayerToName(-1));
        // Each known name contributes the bit at its index. The unknown name contributes nothing,
        // and does not turn its -1 into a shift.
        Assert.Equal((1 << interactor) | (1 << 12), layers.GetMask("Interactor", "Nope", "Customer"));
    }

    [Fact]
    public void A_full_table_or_a_clashing_name_is_an_error_and_changes_nothing()
    {
        using var t = new TestHost();
        t.ExpectError("no free physics layer");
        t.ExpectError("already layer");
        var layers = t.Host.Physics.Layers;
        // Starts at 1 because index 0 is already Default. Add fills the free slots upwards, so
        // each name lands on the index it contains, which the checks on L1 and L3 rely on.
        for (int i = 1; i < LayerTable.Count; i++) layers.Add("L" + i);
        Assert.Equal(-1, layers.Add("One too many"));
        // L1 already belongs to index 1, so the request is refused as a whole: L1 stays where it
        // is and index 3 keeps L3.
        layers.Set(3, "L1");
        Assert.Equal(1, layers.NameToLayer("L1"));
        Assert.Equal("L3", layers.LayerToName(3));
        Assert.Equal(2, t.Errors.Count());
    }

    [Fact]
    public void Tables_are_per_host()
    {
        // Both hosts are alive at once, so a table shared between them would show the name added
        // through the first.
        using var a = new TestHost();
        using var b = new TestHost();
        a.Host.Physics.Layers.Add("Player");
        Assert.Equal(-1, b.Host.Physics.Layers.NameToLayer("Player"));
    }
}
