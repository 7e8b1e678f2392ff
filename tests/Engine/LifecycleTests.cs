/*
 * Pins down when the host calls a component's callbacks and how routines, delayed calls, template
 * copies, scene loads and physics steps fit into a frame. Recorder writes each callback to a list
 * as text, and the other small components count updates, wait, throw or hold references for
 * particular tests. A test builds a scene through TestHost, advances it with Step, RunFrames or
 * RunSeconds, and compares what was written. Awake and OnEnable come with the load but Start only
 * with the next frame, so tests that want an ordinary frame run one first and then clear the list.
 */
using System.Collections;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Engine;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Can be replaced so that several recorders write to one list, with Tag telling them
        /// apart. Replace it inside the scene builder, before Awake adds its entry.
        /// </summary>
        public List<string> Calls = new();
        public string Tag = "";
        private void Add(string s) => Calls.Add(Tag + s);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void FixedUpdate() => Add("Fixed");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("Late");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
        public IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; Add("EndOfFrame"); }
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order()
    {
        using var t = new TestHost();
        Recorder? r = null;
        t.LoadScene(s =>
        {
            r = s.CreateObject("A").AddComponent<Recorder>();
            Assert.Empty(r.Calls); // nothing runs while the scene is being built
        });
        Assert.Equal(new[] { "Awake", "OnEnable" }, r!.Calls);
        r.Calls.Clear();
        // 0.02 s is exactly one physics step, which gives one Fixed entry. The delegate stands for
        // drawing and has to come after LateUpdate.
        t.Host.Step(0.02f, () => r.Calls.Add("Draw"));
        Assert.Equal(new[] { "Start", "Fixed", "Update", "Late", "Draw" }, r.Calls);
        r.Calls.Clear();
        r.StartCoroutine(r.EndOfFrame());
        // 0.01 s is only half a physics step, so this frame has no Fixed entry. Start is missing
        // too, as it ran in the frame before.
        t.Host.Step(0.01f);
        Assert.Equal(new[] { "Update", "Late", "EndOfFrame" }, r.Calls);
        r.Calls.Clear();
        r.Destroy(r.gameObject);
        Assert.Equal(new[] { "OnDisable" }, r.Calls);
        // The object is already switched off, so the frame adds no Update or Late entry, only the
        // OnDestroy that was put off until its end.
        t.Host.Step(0.01f);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls);
    }

    [Fact]
    public void Objects_run_in_hierarchy_order_and_enable_fires_only_on_real_changes()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Recorder a = null!, b = null!, c = null!;
        t.LoadScene(s =>
        {
            var pa = s.CreateObject("A");
            a = pa.AddComponent<Recorder>(); a.Tag = "a"; a.Calls = log;
            var pb = s.CreateObject("B");
            b = pb.AddComponent<Recorder>(); b.Tag = "b"; b.Calls = log;
            // Made after B but placed under A, so that creation order and hierarchy order differ.
            c = pa.CreateChild("C").AddComponent<Recorder>(); c.Tag = "c"; c.Calls = log;
        });
        t.RunFrames(1);
        log.Clear();
        // The first frame left 1/60 s, about 0.0167, towards the next physics step; 0.001 more
        // stays below 0.02 and keeps Fixed out of the log.
        t.Host.Step(0.001f);
        // The walk goes through a parent's children before its next sibling, and all updates are
        // done before the first late update.
        Assert.Equal(new[] { "aUpdate", "cUpdate", "bUpdate", "aLate", "cLate", "bLate" }, log);

        log.Clear();
        c.enabled = false;
        a.gameObject.SetActive(false); // c is already disabled: only a reports
        c.enabled = true;              // parent inactive: no OnEnable yet
        Assert.Equal(new[] { "cOnDisable", "aOnDisable" }, log);
        log.Clear();
        a.gameObject.SetActive(true);
        // c reports as well: its own flag was switched back on while the parent was off, and takes
        // effect only now. The parent comes before its child.
        Assert.Equal(new[] { "aOnEnable", "cOnEnable" }, log);
    }

    [Fact]
    public void Awake_waits_for_first_activation()
    {
        using var t = new TestHost();
        GameObject go = null!;
        Recorder r = null!;
        t.LoadScene(s =>
        {
            go = s.CreateObject("Hidden");
            // Switched off before the component is added, so the recorder has not been active for
            // a moment when the load ends.
            go.SetActive(false);
            r = go.AddComponent<Recorder>();
        });
        t.RunFrames(2);
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        t.RunFrames(1);
        // Awake and OnEnable came at once with the activation, but Start still waits for the next
        // frame.
        Assert.Equal("Start", r.Calls[2]);
    }

    /// <summary>
    /// Has one field for each way a copy can treat a value: a component outside the template, one
    /// inside it, a list of plain values, an object shared by reference, and a private list.
    /// </summary>
    private sealed class Holder : Component
    {
        public Holder? Other;
        public Recorder? Child;
        public List<int> Numbers = new();
        public BistroBloom.Game.Core.VoidEvent? Channel;
        private List<int> _runtime = new();
        public List<int> Runtime => _runtime;
    }

    [Fact]
    public void Template_copies_remap_inner_references_and_keep_outer_ones()
    {
        using var t = new TestHost();
        Holder outer = null!;
        t.LoadScene(s => outer = s.CreateObject("Outer").AddComponent<Holder>());
        var template = t.Host.CreateTemplate("T");
        var h = template.AddComponent<Holder>();
        h.Child = template.CreateChild("Kid").AddComponent<Recorder>();
        h.Other = outer;
        h.Numbers.Add(7);
        h.Channel = new BistroBloom.Game.Core.VoidEvent();
        Assert.Empty(h.Child.Calls); // templates never run

        var copy = t.Host.Instantiate(template).GetComponent<Holder>()!;
        Assert.NotSame(h, copy);
        // The field pointed at the template's own Kid, so in the copy it must point at the copy's
        // Kid. Left as it was, the copy would drive an object that never runs.
        Assert.Same(copy.gameObject.transform.GetChild(0).gameObject.GetComponent<Recorder>(), copy.Child);
        Assert.Same(outer, copy.Other);
        // A channel is neither copied nor remapped, so whoever raises it and whoever listens still
        // meet on the same object.
        Assert.Same(h.Channel, copy.Channel);
        Assert.Equal(new[] { 7 }, copy.Numbers);
        Assert.NotSame(h.Numbers, copy.Numbers);
        // The private list is separated too; if it were shared, what one copy gathers while
        // running would show up in the template.
        Assert.NotSame(h.Runtime, copy.Runtime);
        // The child comes to life within Instantiate itself, as no frame has been run since.
        Assert.Equal(new[] { "Awake", "OnEnable" }, copy.Child!.Calls);
    }

    private sealed class Loader : Component
    {
        public int Updates;
        public bool LoadOnUpdate;
        protected override void Update()
        {
            Updates++;
            // Only asks for the load. The scene changes once the frame is over, so objects later
            // in the order still get their Update.
            if (LoadOnUpdate) Host.Scenes.LoadScene("Second");
        }
    }

    // Every way a component stops counting as enabled goes through the same rule: one OnDisable, at once, and
    // OnDestroy at the end of the frame only when it was destroyed; switching back on fires one OnEnable.
    [Theory]
    [InlineData("own flag", false)]
    [InlineData("parent inactive", false)]
    [InlineData("component destroyed", true)]
    [InlineData("object destroyed", true)]
    [InlineData("parent destroyed", true)]
    [InlineData("scene unloaded", true)]
    public void Every_way_of_switching_off_fires_one_OnDisable(string how, bool destroyed)
    {
        using var t = new TestHost();
        Recorder r = null!;
        GameObject parent = null!;
        t.Host.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("One", s =>
            {
                parent = s.CreateObject("Parent");
                r = s.CreateObject("Child", parent.transform).AddComponent<Recorder>();
            }),
            new SceneDefinition("Two", _ => { }),
        });
        t.Host.Scenes.LoadSceneNow(0);
        t.RunFrames(1);
        r.Calls.Clear();
        switch (how)
        {
            // Switching off again must add no second entry. The next two cases do the same by
            // adding a second cause or a second Destroy.
            case "own flag": r.enabled = false; r.enabled = false; break;
            case "parent inactive": parent.SetActive(false); r.gameObject.SetActive(false); break;
            case "component destroyed": r.Destroy(r); r.Destroy(r); break;
            case "object destroyed": r.Destroy(r.gameObject); break;
            case "parent destroyed": r.Destroy(parent); break;
            case "scene unloaded": t.Host.Scenes.LoadScene(1); break;
        }
        if (how != "scene unloaded") // a load happens at the end of the frame
        {
            Assert.Equal(new[] { "OnDisable" }, r.Calls);
            Assert.False(r.isActiveAndEnabled);
        }
        t.RunFrames(1);
        Assert.False(r.isActiveAndEnabled);
        // In the unload case the component lives through the whole frame and may log its frame
        // callbacks too; the filter leaves only the changes of state.
        Assert.Equal(destroyed ? new[] { "OnDisable", "OnDestroy" } : new[] { "OnDisable" },
            r.Calls.Where(c => c is "OnEnable" or "OnDisable" or "OnDestroy"));
        Assert.Equal(destroyed, r.IsDestroyed);
        if (destroyed) return;
        r.Calls.Clear();
        // Undoes every cause, whichever case ran. With "own flag" this line already enables the
        // component and the other two change nothing; with "parent inactive" only the last one
        // does, because the child was switched off itself as well. Either way there is exactly one
        // OnEnable.
        r.enabled = true;
        parent.SetActive(true);
        r.gameObject.SetActive(true);
        Assert.Equal(new[] { "OnEnable" }, r.Calls);
    }

    [Fact]
    public void Scene_loads_happen_after_the_frame_and_survivors_stay()
    {
        using var t = new TestHost();
        Loader first = null!, later = null!, keeper = null!, second = null!;
        t.Host.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("First", s =>
            {
                first = s.CreateObject("First").AddComponent<Loader>();
                later = s.CreateObject("Later").AddComponent<Loader>();
                keeper = s.CreateObject("Keeper").AddComponent<Loader>();
            }),
            new SceneDefinition("Second", s => second = s.CreateObject("Second").AddComponent<Loader>()),
        });
        t.Host.Scenes.LoadSceneNow(0);
        // Called after the load, when the keeper belongs to the running scene; without it the
        // keeper would be destroyed along with First.
        keeper.DontDestroyOnLoad(keeper.gameObject);
        t.RunFrames(1);
        first.LoadOnUpdate = true;
        t.RunFrames(1);
        Assert.Equal(2, later.Updates); // the rest of the frame still ran
        Assert.Equal(1, t.Host.Scenes.ActiveScene!.buildIndex);
        Assert.True(first.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        t.RunFrames(1);
        // The keeper updated in all three frames, including the one that ended with the load. The
        // object from Second exists only from the end of that frame, so it has one update.
        Assert.Equal(3, keeper.Updates);
        Assert.Equal(1, second.Updates);
    }

    /// <summary>
    /// Steps gets one entry after each wait, so its length tells how far the routine has come.
    /// </summary>
    private sealed class Waiter : Component
    {
        public List<string> Steps = new();
        public IEnumerator Body()
        {
            Steps.Add("begin");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("half");
            yield return null;
            Steps.Add("next");
            yield return new WaitUntil(() => Flag);
            Steps.Add("flag");
        }
        public bool Flag;
    }

    [Fact]
    public void Routines_wait_and_stop_with_their_object()
    {
        using var t = new TestHost();
        Waiter w = null!;
        t.LoadScene(s => w = s.CreateObject("W").AddComponent<Waiter>());
        w.StartCoroutine(w.Body());
        // StartCoroutine runs the body up to its first yield straight away, before any frame.
        Assert.Equal(new[] { "begin" }, w.Steps);
        // 29 frames make about 0.483 s, still short of the 0.5 s wait.
        t.RunFrames(29);
        Assert.Single(w.Steps);
        t.RunFrames(1); // 30 frames of 1/60 s = 0.5 s
        Assert.Equal("half", w.Steps[^1]);
        t.RunFrames(1);
        Assert.Equal("next", w.Steps[^1]);
        t.RunFrames(5);
        // Flag is still false, so WaitUntil holds the routine at three entries however many frames
        // pass.
        Assert.Equal(3, w.Steps.Count);
        w.gameObject.SetActive(false);
        // Raised only after the object is off: a routine that was merely paused would still be
        // counted below, and one left running would add "flag".
        w.Flag = true;
        t.RunFrames(2);
        Assert.Equal(3, w.Steps.Count);
        Assert.Equal(0, t.Host.Routines.Count);
    }

    [Fact]
    public void A_handle_kept_after_its_routine_ended_leaves_the_routine_reusing_its_state_alone()
    {
        using var t = new TestHost();
        Waiter w = null!;
        t.LoadScene(s => w = s.CreateObject("W").AddComponent<Waiter>());
        w.Flag = true;
        var first = w.StartCoroutine(w.Body())!.Value;
        // One second is enough for the 0.5 s wait and the short waits after it, so the first
        // routine runs to its end.
        t.RunSeconds(1f);
        Assert.False(first.IsRunning);
        Assert.Equal("flag", w.Steps[^1]);

        // The next routine runs on the state the first one left; the first one's handle must not reach it.
        w.Steps.Clear();
        w.Flag = false;
        var second = w.StartCoroutine(w.Body())!.Value;
        // Handles must differ even when they stand for the same reused state, or the old one could
        // be taken for the new one.
        Assert.NotEqual(first, second);
        w.StopCoroutine(first);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        // Takes the second routine as far as WaitUntil, where it stays because Flag was lowered;
        // raising it then lets the routine finish within one frame.
        t.RunSeconds(1f);
        w.Flag = true;
        t.RunFrames(1);
        Assert.Equal(new[] { "begin", "half", "next", "flag" }, w.Steps);
        Assert.False(second.IsRunning);
    }

    private sealed class Caller : Component
    {
        public List<string> Calls = new();
        public IEnumerator WaitThenCall(float seconds, string what)
        {
            yield return new WaitForSeconds(seconds);
            Calls.Add(what);
        }
    }

    [Fact]
    public void A_delayed_call_comes_when_a_routine_that_waits_and_calls_would_and_stops_with_its_object()
    {
        using var t = new TestHost();
        Caller c = null!;
        t.LoadScene(s => c = s.CreateObject("C").AddComponent<Caller>());
        c.StartCoroutine(c.WaitThenCall(0.5f, "routine"));
        // The component is passed in as an argument and the lambda captures nothing, so no closure
        // is needed. It waits as long as the routine above but was asked for later, and therefore
        // comes second in the same frame.
        c.After(0.5f, c, static x => x.Calls.Add("call"));
        c.AtEndOfFrame(c, static x => x.Calls.Add("end of frame"));
        Assert.Empty(c.Calls);
        t.RunFrames(1);
        Assert.Equal(new[] { "end of frame" }, c.Calls);
        // With the frame before, this makes 29, or about 0.483 s: neither of the 0.5 s waits may
        // be over yet.
        t.RunFrames(28);
        Assert.Single(c.Calls);
        t.RunFrames(1);
        Assert.Equal(new[] { "end of frame", "routine", "call" }, c.Calls);

        var stopped = c.After(0.1f, c, static x => x.Calls.Add("never"))!.Value;
        // Switches the object off before the 0.1 s are up, which drops the call for good: the
        // handle stops running and no fourth entry appears.
        c.gameObject.SetActive(false);
        t.RunSeconds(1f);
        Assert.False(stopped.IsRunning);
        Assert.Equal(3, c.Calls.Count);
    }

    private sealed class Thrower : Component
    {
        public int Calls;
        /// <summary>
        /// Counts before it throws, so Calls tells how many frames entered Update.
        /// </summary>
        protected override void Update() { Calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        t.ExpectError("boom");
        Thrower th = null!;
        Loader after = null!;
        t.LoadScene(s =>
        {
            th = s.CreateObject("T").AddComponent<Thrower>();
            after = s.CreateObject("After").AddComponent<Loader>();
        });
        t.RunFrames(3);
        // Throwing does not switch the component off, as it is entered again in each frame, and
        // the object after it gets its update in those same frames.
        Assert.Equal(3, th.Calls);
        Assert.Equal(3, after.Updates);
        // The second condition looks for "at ", which begins each line of a .NET stack trace, so
        // the entry must carry more than the message.
        Assert.Contains(t.Errors, e => e.Contains("boom") && e.Contains("at "));
    }

    [Fact]
    public void Physics_steps_follow_an_accumulator_of_frame_time()
    {
        using var t = new TestHost();
        var r = (Recorder)null!;
        t.LoadScene(s => r = s.CreateObject("R").AddComponent<Recorder>());
        t.RunFrames(1);
        r.Calls.Clear();
        t.RunFrames(60); // one second of 1/60 s frames: 50 physics steps of 0.02 s
        // The first frame left about 0.0167 s over, so 61 frames hold about 1.017 s, or 50 whole
        // steps, none of them taken in the first frame. The lower bound leaves one step of slack.
        Assert.InRange(r.Calls.Count(c => c == "Fixed"), 49, 50);
        r.Calls.Clear();
        // Without the clamp, 10 s would mean 500 steps in a single frame.
        t.Host.Step(10f); // a stall is clamped: at most a few steps
        Assert.InRange(r.Calls.Count(c => c == "Fixed"), 1, 5);
    }
}
