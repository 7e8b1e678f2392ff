/*
 * Checks the tween engine behind Host.Tweens, and the easing curves it plays, by running frames on
 * a test host and reading back transforms, callback counts and tween handles. A typical test loads
 * a scene with one object through Scene, starts a tween, moves time on with Advance and compares
 * the result with a value worked out by hand. Effects that must be immediate are asserted before
 * the next step is run. Tests that need frames build and dispose their own TestHost, so tweens and
 * scenes are not shared between them.
 */
using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Engine.Tweens;

public class TweenTests
{
    /// <summary>
    /// Slack for float rounding where a value may touch a bound, such as a scale at its 1.05 peak.
    /// End values that must be hit exactly are compared without it.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The load callback has to run before LoadScene returns, because the object it creates is
    /// handed back straight away.
    /// </summary>
    private static GameObject Scene(TestHost t, string name = "A")
    {
        GameObject go = null!;
        t.LoadScene(s => go = s.CreateObject(name));
        return go;
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> of tween time have passed.</summary>
    private static void Advance(TestHost t, float seconds, float dt = 0.05f)
    {
        // Rounds instead of truncating, so a quotient that float division leaves just under a
        // whole number does not lose a frame: 0.25 / 0.05 must give 5 steps, not 4.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) t.Host.Step(dt);
    }

    /// <summary>
    /// Reads the values from the enum itself, so a newly added ease is tested without another row.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// The ends are compared exactly because a tween's landing on its target rests on them. Input
    /// outside 0 to 1 has to clamp: -0.5 gives 0 and 1.5 gives 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_zero_and_ends_at_exactly_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Between the ends a curve may overshoot, as OutBack does with about 1.099 at 0.6, so the
        // middle is merely held to a finite value between -1 and 2.
        float mid = Easing.Evaluate(ease, 0.5f);
        Assert.True(float.IsFinite(mid) && mid > -1f && mid < 2f, $"{ease}(0.5) = {mid}");
    }

    /// <summary>
    /// Expected values come from the curve formulas. OutExpo at 0.5 is 1 - 2^(-5) = 1 - 1/32 =
    /// 0.96875, and InOutCubic at 0.75 is 1 - 0.5^3 / 2 = 0.9375. OutBack is sampled at 0.6, where
    /// it lies above 1, so a curve that lost its overshoot would fail.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBack, 0.6f, 1.0993516f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Move_passes_the_eased_positions_and_lands_exactly_on_the_target()
    {
        using var t = new TestHost();
        var go = Scene(t);
        go.transform.position = new Vector3(1, 2, 3);
        var tween = t.Host.Tweens.Move(go, new Vector3(11, 2, -7), 1f).SetEase(Ease.Linear);
        Assert.Equal(Ease.Linear, tween.Ease);

        // X runs from 1 to 11 and Z from 3 to -7, so a quarter of the way gives 1 + 2.5 = 3.5 and
        // 3 - 2.5 = 0.5.
        Advance(t, 0.25f);
        Assert.Equal(3.5f, go.transform.position.X, 3);
        Assert.Equal(0.5f, go.transform.position.Z, 3);
        Advance(t, 0.5f);
        Assert.Equal(8.5f, go.transform.position.X, 3);
        Advance(t, 0.25f);
        // Compared without a tolerance: the last step has to write the target itself, not a sum of
        // steps that comes close to it.
        Assert.Equal(new Vector3(11, 2, -7), go.transform.position);
        Assert.True(tween.IsComplete);
        Assert.False(t.Host.Tweens.IsTweening(go));
    }

    [Fact]
    public void The_default_ease_is_out_exponential()
    {
        using var t = new TestHost();
        var go = Scene(t);
        var tween = t.Host.Tweens.Scale(go, 3f, 1f);
        Assert.Equal(Ease.OutExpo, tween.Ease);
        Advance(t, 0.5f);
        // Scale goes from the default 1 to 3, and OutExpo has covered 0.96875 of that span at half
        // time, which gives 2.9375.
        Assert.Equal(1f + 2f * 0.96875f, go.transform.localScale.Y, 3);
    }

    [Fact]
    public void Value_tween_delivers_the_exact_end_value_before_completing_once()
    {
        using var t = new TestHost();
        Scene(t);
        var calls = new List<string>();
        var values = new List<float>();
        // This overload takes no object, so the tween is not tied to the lifetime of one. Both
        // callbacks write to one list, which is what lets the order of the last update and the
        // completion be checked.
        t.Host.Tweens.Value(50f, 150f, 1f, v => { values.Add(v); calls.Add("update"); })
            .SetEase(Ease.InOutSine)
            .OnComplete(() => calls.Add("complete"));

        // Runs for twice the tween's length, so a second completion or an update after the end
        // would show up in the lists.
        t.RunSeconds(2f);

        Assert.Equal(150f, values[^1]);
        Assert.Equal(new[] { "update", "complete" }, calls.Skip(calls.Count - 2));
        Assert.Equal(1, calls.Count(c => c == "complete"));
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1], "values rise");
        // One second gives about 60 updates, one for each frame; the range leaves room for one
        // frame either way.
        Assert.InRange(values.Count, 59, 61);
    }

    /// <summary>
    /// Starts its tween from inside Update, so that the tween is born in the middle of a frame, and
    /// records the scene time at both ends.
    /// </summary>
    private sealed class Starter : Component
    {
        public double StartedAt = -1, CompletedAt = -1;
        public int Completions;

        protected override void Update()
        {
            // StartedAt begins at -1 and scene time is not negative, so this lets one tween start
            // and turns later frames away.
            if (StartedAt >= 0) return;
            StartedAt = Time.Time;
            Host.Tweens.Value(gameObject, 0f, 1f, 1f, _ => { }).OnComplete(() =>
            {
                Completions++;
                CompletedAt = Time.Time;
            });
        }
    }

    [Fact]
    public void A_tween_made_during_update_ends_once_its_seconds_of_scene_time_have_passed()
    {
        using var t = new TestHost();
        Starter s = null!;
        t.LoadScene(sc => s = sc.CreateObject("A").AddComponent<Starter>());
        t.RunSeconds(3f);
        Assert.Equal(1, s.Completions);
        double took = s.CompletedAt - s.StartedAt;
        // A frame lasts about 0.017 s, far more than the 0.0001 allowed. A tween that also counted
        // the frame it was created in would end one frame early and fail here.
        Assert.InRange(took, 1.0 - 1e-4, 1.0 + 1e-4);
    }

    /// <summary>
    /// With legs of one second, the whole part of the time picks the leg and the fraction the place
    /// in it. PingPong plays odd legs backwards: at 3.25 leg 3 is a quarter done on its way back,
    /// so the value is 0.75, while at 6.25 leg 6 runs forwards and gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Restart, 1.5f, 0.5f)]
    [InlineData(2, LoopType.Restart, 0.75f, 0.75f)]
    [InlineData(2, LoopType.PingPong, 0.5f, 0.5f)]
    [InlineData(2, LoopType.PingPong, 1.0f, 1.0f)]
    [InlineData(2, LoopType.PingPong, 1.25f, 0.75f)]
    [InlineData(-1, LoopType.PingPong, 3.25f, 0.75f)]
    [InlineData(-1, LoopType.PingPong, 6.25f, 0.25f)]
    [InlineData(-1, LoopType.Restart, 4.25f, 0.25f)]
    public void Loops_restart_or_go_back_and_forth(int loops, LoopType type, float at, float expected)
    {
        using var t = new TestHost();
        var go = Scene(t);
        // Starts outside the tween's range, so a callback that is not called cannot pass for a
        // delivered 0.
        float value = -1f;
        var tween = t.Host.Tweens.Value(go, 0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type);
        Advance(t, at);
        Assert.Equal(expected, value, 3);
        Assert.True(tween.IsActive);
    }

    /// <summary>
    /// An even number of PingPong legs ends where the tween began, so 2 gives 0 and 3 gives 1;
    /// Restart ends on the target. OutBack runs past 1 on its way, which makes an end value that is
    /// not set exactly easier to notice.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.PingPong, 0f)]
    [InlineData(3, LoopType.PingPong, 1f)]
    [InlineData(3, LoopType.Restart, 1f)]
    public void Finite_loops_end_exactly_on_the_last_legs_end(int loops, LoopType type, float expected)
    {
        using var t = new TestHost();
        var go = Scene(t);
        float value = -1f;
        int completions = 0;
        t.Host.Tweens.Value(go, 0f, 1f, 0.5f, v => value = v).SetEase(Ease.OutBack).SetLoops(loops, type)
            .OnComplete(() => completions++);
        // Goes one second past the last leg, to show that the value then stays put and the
        // completion is not repeated.
        Advance(t, loops * 0.5f + 1f);
        Assert.Equal(expected, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Infinite_loops_never_complete()
    {
        using var t = new TestHost();
        var go = Scene(t);
        bool completed = false;
        var tween = t.Host.Tweens.Scale(go, 1.05f, 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong)
            .OnComplete(() => completed = true);
        // Ten seconds cover about 33 legs of 0.3 s, enough for a drifting start value to leave the
        // range checked below.
        t.RunSeconds(10f);
        Assert.False(completed);
        Assert.True(tween.IsActive);
        Assert.InRange(go.transform.localScale.X, 1f - Tolerance, 1.05f + Tolerance);
    }

    [Fact]
    public void Delay_holds_the_tween_and_start_values_are_read_when_it_ends()
    {
        using var t = new TestHost();
        var go = Scene(t);
        int updates = 0;
        t.Host.Tweens.MoveX(go, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        // Eight of the ten frames of delay: waiting must not count as updating, so the callback
        // stays silent.
        Advance(t, 0.4f);
        Assert.Equal(0, updates);
        go.transform.position = new Vector3(6, 1, 0); // moved while the tween waits
        // Brings the total to 1 s, which is the 0.5 s delay plus half of the tween. A start value
        // read at creation would give 5 here instead of 8.
        Advance(t, 0.6f);
        Assert.Equal(8f, go.transform.position.X, 3); // halfway from 6 to 10
        // MoveX drives one axis, so the Y set during the delay has to survive.
        Assert.Equal(1f, go.transform.position.Y);
    }

    [Fact]
    public void Single_axis_local_move_leaves_the_other_axes_free()
    {
        using var t = new TestHost();
        var go = Scene(t);
        var child = go.CreateChild("Crate");
        go.transform.position = new Vector3(100, 0, 0);
        t.Host.Tweens.MoveY(child, 1f, 0.5f).SetLocal().SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong);
        Advance(t, 0.25f);
        // Changes an axis the tween does not own while it runs. A step that wrote back a whole
        // stored position would undo the 3.
        child.transform.localPosition = child.transform.localPosition with { X = 3f };
        Advance(t, 0.25f);
        Assert.Equal(3f, child.transform.localPosition.X);
        Assert.Equal(1f, child.transform.localPosition.Y, 3);
        // One more leg of 0.5 s takes Y back from 1 to 0, and X must have come through the turn as
        // well.
        Advance(t, 0.5f);
        Assert.Equal(3f, child.transform.localPosition.X);
        Assert.Equal(0f, child.transform.localPosition.Y, 3);
        Assert.Equal(0f, child.transform.localPosition.Z);
    }

    [Fact]
    public void Move_from_jumps_to_the_start_at_once_and_comes_back()
    {
        using var t = new TestHost();
        var go = Scene(t);
        go.transform.position = new Vector3(4, 5, 6);
        t.Host.Tweens.MoveFrom(go, new Vector3(0, 0, 0), 0.5f);
        // Asserted before any step, since the jump belongs to the call itself. Waiting for the
        // first step would show the object at its old place for a frame.
        Assert.Equal(Vector3.Zero, go.transform.position);
        Advance(t, 0.25f);
        Assert.NotEqual(Vector3.Zero, go.transform.position);
        Advance(t, 0.25f);
        // The position held before the call, (4, 5, 6), is the end of the tween and is reached
        // exactly.
        Assert.Equal(new Vector3(4, 5, 6), go.transform.position);
    }

    [Fact]
    public void Local_move_from_works_in_the_parent_space()
    {
        using var t = new TestHost();
        var go = Scene(t);
        go.transform.position = new Vector3(10, 0, 0);
        var child = go.CreateChild("C");
        child.transform.localPosition = new Vector3(1, 0, 0);
        // SetLocal is chained after MoveFrom, which jumps at once, so both the start and the
        // remembered end have to be taken in the parent's space. In world space (0, 2, 0) would be
        // local (-10, 2, 0) under this parent.
        t.Host.Tweens.MoveFrom(child, new Vector3(0, 2, 0), 0.5f).SetLocal();
        Assert.Equal(new Vector3(0, 2, 0), child.transform.localPosition);
        Advance(t, 0.5f);
        Assert.Equal(new Vector3(1, 0, 0), child.transform.localPosition);
    }

    [Fact]
    public void Rotate_takes_the_shortest_way_and_lands_on_the_target()
    {
        using var t = new TestHost();
        var go = Scene(t);
        go.transform.eulerAngles = new Vector3(0, 350, 0);
        // 440 degrees is the same heading as 80, and the short way there from 350 is +90 across
        // zero. Halfway is 350 + 45 = 395, which reads as 35; the long way round would read 215.
        t.Host.Tweens.Rotate(go, new Vector3(0, 440, 0), 1f).SetEase(Ease.Linear);
        Advance(t, 0.5f);
        Assert.Equal(35f, go.transform.eulerAngles.Y, 1);
        Advance(t, 0.5f);
        Assert.Equal(80f, go.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void A_completion_callback_can_stop_its_object_and_start_the_next_tween()
    {
        using var t = new TestHost();
        var go = Scene(t, "Door");
        var calls = new List<string>();
        // Stops the object's tweens from within the completion of one of them, then starts another
        // on the same object. Neither the running step nor the Stop may take the new tween down
        // with it.
        void RotateBack()
        {
            calls.Add("back");
            t.Host.Tweens.Stop(go);
            t.Host.Tweens.Rotate(go, new Vector3(0, 0, 0), 0.5f).OnComplete(() => calls.Add("closed"));
        }
        t.Host.Tweens.Rotate(go, new Vector3(0, 90, 0), 0.5f).OnComplete(RotateBack);
        Advance(t, 0.5f);
        Assert.Equal(new[] { "back" }, calls);
        // The door still stands at 90 although the way back has already been started, so the new
        // tween has not moved it in the frame that created it.
        Assert.Equal(90f, go.transform.eulerAngles.Y, 2);
        Assert.True(t.Host.Tweens.IsTweening(go));
        Advance(t, 0.5f);
        Assert.Equal(new[] { "back", "closed" }, calls);
        Assert.Equal(Quaternion.Identity, go.transform.rotation);
    }

    [Fact]
    public void Stop_by_object_freezes_only_that_objects_tweens_without_completing_them()
    {
        using var t = new TestHost();
        var a = Scene(t);
        var b = a.Host.CreateObject("B");
        int completions = 0;
        t.Host.Tweens.MoveX(a, 10f, 1f).OnComplete(() => completions++);
        t.Host.Tweens.Value(a, 0f, 1f, 1f, _ => { }).OnComplete(() => completions++);
        // Adds 100 where the tweens on the first object add 1, so the total tells whose callbacks
        // ran: exactly 100 means this one once and the others not at all.
        var other = t.Host.Tweens.MoveX(b, 10f, 1f).OnComplete(() => completions += 100);
        Advance(t, 0.5f);
        float frozen = a.transform.position.X;

        // Stop returns how many tweens it ended, here the move and the value tween of the first
        // object.
        Assert.Equal(2, t.Host.Tweens.Stop(a));
        Assert.False(t.Host.Tweens.IsTweening(a));
        Assert.True(t.Host.Tweens.IsTweening(b));
        Advance(t, 1f);
        Assert.Equal(frozen, a.transform.position.X);
        Assert.Equal(100, completions);
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void Stop_by_name_reaches_every_object_and_can_complete()
    {
        using var t = new TestHost();
        var a = Scene(t);
        var b = a.Host.CreateObject("B");
        var upA = t.Host.Tweens.MoveY(a, 1f, 1f).SetName("MoveUp");
        var upB = t.Host.Tweens.MoveY(b, 1f, 1f).SetName("MoveUp");
        var down = t.Host.Tweens.MoveX(b, 1f, 1f).SetName("MoveDown");
        int completed = 0;
        upB.OnComplete(() => completed++);
        Assert.True(t.Host.Tweens.IsTweening("MoveUp"));

        // Limited to one object and asked to complete, so it moves B to its end value and runs the
        // callback within the call; no frame passes before the checks.
        Assert.Equal(1, t.Host.Tweens.StopByName(b, "MoveUp", complete: true));
        Assert.Equal(1, completed);
        Assert.Equal(1f, b.transform.position.Y);
        // Without an object the name is looked up across all of them. B's tween of that name has
        // already ended, which leaves a single one to stop.
        Assert.Equal(1, t.Host.Tweens.StopByName("MoveUp"));
        Assert.False(upA.IsActive);
        Assert.False(t.Host.Tweens.IsTweening("MoveUp"));
        Assert.True(down.IsActive);
        // Long enough for the stopped tweens to have finished, so a callback that still fired
        // would raise the count above 1.
        Advance(t, 1f);
        Assert.Equal(1, completed);
        Assert.True(down.IsComplete);
    }

    [Fact]
    public void Completing_a_self_restarting_bounce_leaves_only_its_next_leg_running()
    {
        using var t = new TestHost();
        var go = Scene(t, "Pointer");
        int legs = 0;
        // Each leg starts its opposite on completion, so completing one always leaves a new tween
        // on the same object.
        void Leg(float from, float to, string name) =>
            t.Host.Tweens.Value(go, from, to, 0.5f, _ => { }).SetName(name).SetEase(Ease.OutSine)
                .OnComplete(() => { legs++; Leg(to, from, name == "MoveUp" ? "MoveDown" : "MoveUp"); });
        Leg(0f, 10f, "MoveUp");
        // Legs end at 0.5 s and 1 s, so two are done and the third, again named MoveUp, is halfway
        // through.
        Advance(t, 1.25f);
        Assert.Equal(2, legs);
        Assert.True(t.Host.Tweens.IsTweening("MoveUp"));

        // Completing the third leg starts a fourth inside this call. The result of 1 shows that
        // the new leg is neither counted nor stopped; a Stop that also completed new tweens would
        // find another each time and not come to an end.
        Assert.Equal(1, t.Host.Tweens.Stop(go, complete: true));
        Assert.Equal(3, legs);
        Assert.True(t.Host.Tweens.IsTweening("MoveDown"));
        Assert.Equal(1, t.Host.Tweens.Stop(go));
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
    }

    /// <summary>
    /// Destroys its victim from Update, at a known point in the frame, and clears the field so that
    /// this happens once.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public GameObject? Victim;
        protected override void Update()
        {
            if (Victim is null) return;
            Destroy(Victim);
            Victim = null;
        }
    }

    [Fact]
    public void Tweens_stop_when_their_object_or_an_ancestor_is_destroyed()
    {
        using var t = new TestHost();
        GameObject parent = null!, child = null!;
        Destroyer d = null!;
        t.LoadScene(s =>
        {
            d = s.CreateObject("Killer").AddComponent<Destroyer>();
            parent = s.CreateObject("P");
            child = parent.CreateChild("C");
        });
        int updates = 0, completions = 0;
        // The second tween sits on the child, while the parent is what gets destroyed, so ending
        // it requires the engine to notice a lost ancestor.
        t.Host.Tweens.Value(parent, 0f, 1f, 1f, _ => updates++).OnComplete(() => completions++);
        t.Host.Tweens.Scale(child, 2f, 1f).OnUpdate(() => updates++).OnComplete(() => completions++);
        Advance(t, 0.5f);
        int before = updates;

        d.Victim = parent; // destroyed in Update, before this frame's tween step
        Advance(t, 1f);
        // Equal counts mean that not even the frame of the destruction delivered another update.
        Assert.Equal(before, updates);
        Assert.Equal(0, completions);
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_on_a_destroyed_or_missing_object_does_nothing()
    {
        using var t = new TestHost();
        var go = Scene(t);
        t.Host.Destroy(go);
        // Starting a tween on a destroyed object gives back an inactive handle on which the
        // chained setters still work, so callers need no check of their own. The problem is
        // reported as a warning.
        var tween = t.Host.Tweens.PunchScale(go, new Vector3(0.25f), 0.5f).SetEase(Ease.InQuad).OnComplete(() => Assert.Fail("completed"));
        Assert.False(tween.IsActive);
        Assert.Contains(t.Warnings, w => w.Contains("destroyed"));

        // A null target is reported as an error and not as a warning, and the expectation has to
        // be in place before the call that logs it.
        t.ExpectError("no target object");
        var none = t.Host.Tweens.Move(null!, Vector3.One, 1f).SetLoops(-1);
        Assert.False(none.IsActive);
        // Gives a tween that was wrongly registered the time to run; the endless loop above would
        // keep it alive.
        Advance(t, 1f);
    }

    [Fact]
    public void Punch_scale_shakes_and_comes_back_exactly_to_its_start()
    {
        using var t = new TestHost();
        var go = Scene(t);
        var start = new Vector3(1f, 2f, 1f);
        go.transform.localScale = start;
        int completions = 0;
        t.Host.Tweens.PunchScale(go, new Vector3(0.25f, 0.25f, 0.25f), 0.5f).OnComplete(() => completions++);
        float maxOffset = 0f;
        // The punch lasts 0.5 s, which is 30 frames of 1/60 s. These 29 must not complete it, and
        // the single step after the loop must, even though the frame times are added up in floats.
        for (int i = 0; i < 29; i++)
        {
            t.Host.Step(1f / 60f);
            maxOffset = MathF.Max(maxOffset, MathF.Abs(go.transform.localScale.X - start.X));
        }
        Assert.True(maxOffset > 0.1f, "it shakes");
        Assert.True(maxOffset <= 0.25f + Tolerance, "never beyond the amount");
        Assert.Equal(0, completions);
        t.Host.Step(1f / 60f);
        // The starting scale differs between axes, and each one has to return exactly to its own
        // value.
        Assert.Equal(start, go.transform.localScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_punch_started_during_another_still_rests_at_the_original_value()
    {
        using var t = new TestHost();
        var go = Scene(t);
        t.Host.Tweens.PunchScale(go, new Vector3(0.25f), 0.5f);
        // Eight frames is about 0.13 s, so the first punch is still swinging when the second
        // begins. Taking the scale of that moment as the place to rest would leave the object
        // deformed for good.
        t.RunFrames(8);
        Assert.NotEqual(Vector3.One, go.transform.localScale);
        t.Host.Tweens.PunchScale(go, new Vector3(0.25f), 0.5f);
        Advance(t, 1f);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Theory]
    [InlineData(TweenSpace.Self)]
    [InlineData(TweenSpace.World)]
    public void Punch_rotation_repeats_and_rests_at_its_start_between_loops(TweenSpace space)
    {
        using var t = new TestHost();
        var go = Scene(t);
        // The yaw of 30 degrees is what tells the two spaces apart: it turns the object's z axis
        // to about (0.5, 0, 0.87) in the world, so a punch in the wrong space shows up in X below.
        var start = MathUtil.FromEulerDegrees(new Vector3(0, 30, 0));
        go.transform.rotation = start;
        var tween = t.Host.Tweens.PunchRotation(go, new Vector3(0, 0, 45), 1f, space: space).SetLoops(-1);
        t.RunFrames(17);
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // and its sign does not matter because q and -q are the same rotation. Below 0.999 means a
        // turn of more than about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(go.transform.rotation, start)) < 0.999f, "it turns");
        // The turn is about z only: of the object's own axis, or of the world's.
        var turn = space == TweenSpace.Self
            ? Quaternion.Inverse(start) * go.transform.rotation
            : go.transform.rotation * Quaternion.Inverse(start);
        Assert.Equal(0f, turn.X, 4);
        Assert.Equal(0f, turn.Y, 4);
        // Brings the total to 180 frames, or three whole loops of one second, where the punch
        // passes through rest. Above 0.9999 means less than about 1.7 degrees from the start.
        t.RunFrames(180 - 17);
        Assert.True(tween.IsActive);
        Assert.True(MathF.Abs(Quaternion.Dot(go.transform.rotation, start)) > 0.9999f, "at rest on a loop boundary");
        tween.Stop();
    }

    [Fact]
    public void Anchored_move_drives_a_ui_elements_anchored_position()
    {
        using var t = new TestHost();
        GameObject ui = null!, plain = null!;
        t.LoadScene(s => { ui = s.CreateUIObject("Pointer"); plain = s.CreateObject("Plain"); });
        var rect = (RectTransform)ui.transform;
        rect.anchoredPosition = new Vector2(0, 100);
        t.Host.Tweens.MoveAnchored(rect, new Vector2(50, 150), 0.5f).SetEase(Ease.Linear);
        Advance(t, 0.25f);
        Assert.Equal(25f, rect.anchoredPosition.X, 3);
        Advance(t, 0.25f);
        Assert.Equal(new Vector2(50, 150), rect.anchoredPosition);

        t.ExpectError("no target object");
        // An object made with CreateObject has a plain Transform, so the cast yields null and the
        // call ends like any other without a target.
        Assert.False(t.Host.Tweens.MoveAnchored(plain.transform as RectTransform, Vector2.One, 1f).IsActive);
    }

    [Fact]
    public void Vector_value_tween_reports_every_step_and_ends_on_the_target()
    {
        using var t = new TestHost();
        var go = Scene(t);
        var seen = new List<Vector3>();
        t.Host.Tweens.Value(go, Vector3.Zero, new Vector3(2, 4, 6), 0.5f, seen.Add).SetEase(Ease.Linear);
        Advance(t, 0.25f);
        Assert.Equal(new Vector3(1, 2, 3), seen[^1]);
        // Runs 0.25 s beyond the end, so the last value reported must be the target and not
        // something past it.
        Advance(t, 0.5f);
        Assert.Equal(new Vector3(2, 4, 6), seen[^1]);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var t = new TestHost();
        var go = Scene(t);
        // One expectation covers both messages, since the text of the second contains "boom" too.
        t.ExpectError("boom");
        int good = 0;
        // Throws on each update and again on completion. The tween must still run to its end,
        // which the logged completion message shows, and the one created after it must not lose
        // its steps.
        t.Host.Tweens.Value(go, 0f, 1f, 0.2f, _ => throw new InvalidOperationException("boom"))
            .OnComplete(() => throw new InvalidOperationException("boom at the end"));
        t.Host.Tweens.Value(go, 0f, 1f, 0.2f, _ => { }).OnComplete(() => good++);
        Advance(t, 0.5f);
        Assert.Equal(1, good);
        Assert.Contains(t.Errors, e => e.Contains("boom at the end"));
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_keep_running_while_their_object_is_inactive()
    {
        using var t = new TestHost();
        var go = Scene(t, "Coin");
        bool done = false;
        t.Host.Tweens.Move(go, new Vector3(0, 5, 0), 0.5f).OnComplete(() => done = true);
        // Deactivated before the first step, so the whole tween runs while the object is inactive.
        go.SetActive(false);
        Advance(t, 0.5f);
        Assert.True(done);
        Assert.Equal(new Vector3(0, 5, 0), go.transform.position);
    }

    [Fact]
    public void Zero_duration_tweens_end_in_their_first_step()
    {
        using var t = new TestHost();
        var go = Scene(t);
        int completions = 0;
        // Endless loops of no length are the awkward case: the tween has no leg to repeat, so it
        // counts as finished in one step, with a single completion.
        t.Host.Tweens.Scale(go, 0f, 0f).SetLoops(-1).OnComplete(() => completions++);
        t.Host.Step(0.05f);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Assert.Equal(1, completions);
    }

    // Ended tweens' states serve later tweens; a handle kept from before must not reach the new tween.
    [Fact]
    public void A_kept_handle_of_an_ended_tween_cannot_touch_the_tween_that_reuses_its_state()
    {
        using var t = new TestHost();
        var go = Scene(t);
        var first = t.Host.Tweens.Move(go, new Vector3(1, 0, 0), 0.1f);
        Advance(t, 0.3f);
        Assert.True(first.IsComplete);
        var second = t.Host.Tweens.Move(go, new Vector3(5, 0, 0), 1f).SetName("second");
        Assert.True(second.IsActive);
        Assert.False(first.IsActive);
        // The old handle still answers for its own tween: it stays complete while the second one
        // runs, and it does not show the second one's name.
        Assert.True(first.IsComplete);
        Assert.Null(first.Name);
        // Neither the stop nor the setters may reach the running tween. Below, its ease is still
        // the default and it gets to its end.
        first.Stop();
        first.SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException("reached the wrong tween"));
        Advance(t, 0.5f);
        Assert.True(second.IsActive);
        Assert.Equal(Ease.OutExpo, second.Ease);
        Advance(t, 0.6f);
        Assert.True(second.IsComplete);
        Assert.Equal(5f, go.transform.position.X, Tolerance);
    }
}
