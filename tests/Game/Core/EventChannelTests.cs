/*
 * Pins down how event channels deliver payloads to listener components: in which order, to whom
 * when registrations change mid-raise, and at what allocation cost. Most tests wire listeners to
 * sinks that write "id:value" into one shared log, so a single list comparison shows both
 * recipients and order. Enabling, disabling, activating or destroying a listener's object changes
 * the channel's registrations, and a sink's hook makes such changes, or further raises, from
 * inside a delivery.
 */
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Core;

public class EventChannelTests
{
    /// <summary>
    /// Records what it hears, then runs its hook. That order matters for nested raises: the outer
    /// entry is in the log before anything the hook causes.
    /// </summary>
    private sealed class Sink : Component
    {
        public List<string> Heard = new();
        public string Id = "";
        public Action? OnHear;
        public void Hear(float x) { Heard.Add($"{Id}:{x}"); OnHear?.Invoke(); }
        public void HearVoid() => Heard.Add($"{Id}:void");
        public void HearList(object o) => Last = o;
        public object? Last;
    }

    /// <summary>
    /// Puts a sink and a listener on one new object and binds them. The handler receives the sink
    /// as an argument rather than capturing it, and enable order follows the order of these calls
    /// within a scene.
    /// </summary>
    private static (FloatListener listener, Sink sink) AddFloat(Scene s, string id, FloatEvent channel, List<string> log)
    {
        var go = s.CreateObject(id);
        var sink = go.AddComponent<Sink>();
        sink.Id = id;
        sink.Heard = log;
        var l = go.AddComponent<FloatListener>();
        l.GameEvent = channel;
        l.response.Add(sink, (t, x) => t.Hear(x));
        return (l, sink);
    }

    [Fact]
    public void Raise_reaches_listeners_in_enable_order_and_only_while_enabled()
    {
        using var t = new TestHost();
        var ch = new FloatEvent();
        var log = new List<string>();
        FloatListener a = null!, b = null!;
        t.LoadScene(s =>
        {
            (b, _) = AddFloat(s, "b", ch, log);
            (a, _) = AddFloat(s, "a", ch, log);
        });
        ch.Raise(1);
        Assert.Equal(new[] { "b:1", "a:1" }, log);

        log.Clear();
        // The toggle moves b from the front of the order to the end; a second registration would
        // show as an extra "b:2".
        b.enabled = false;
        b.enabled = true; // re-enabled: now after a, and exactly once
        ch.Raise(2);
        Assert.Equal(new[] { "a:2", "b:2" }, log);

        log.Clear();
        // Deactivating the object has the same effect as disabling the listener: payload 3 reaches
        // b alone, and a comes back behind b for payload 4.
        a.gameObject.SetActive(false);
        ch.Raise(3);
        a.gameObject.SetActive(true);
        ch.Raise(4);
        Assert.Equal(new[] { "b:3", "b:4", "a:4" }, log);
        Assert.Equal(2, ch.Listeners.Count);

        t.Host.Destroy(a.gameObject);
        // The destroyed object's registration is checked only after a frame has run.
        t.RunFrames(1);
        Assert.Single(ch.Listeners);
    }

    [Fact]
    public void A_raise_uses_the_listeners_present_when_it_began()
    {
        using var t = new TestHost();
        var ch = new FloatEvent();
        var log = new List<string>();
        Sink first = null!;
        FloatListener late = null!, victim = null!;
        t.LoadScene(s =>
        {
            (_, first) = AddFloat(s, "first", ch, log);
            (victim, _) = AddFloat(s, "victim", ch, log);
            (late, _) = AddFloat(s, "late", ch, log);
        });
        // Leaves first and victim registered when the raise begins. The hook then swaps late in
        // for victim, so payload 1 goes to first and victim, and payload 2 to first and late.
        late.enabled = false;
        first.OnHear = () =>
        {
            // Clears itself so that the second raise does not toggle the listeners again.
            first.OnHear = null;
            late.enabled = true;     // reached first by the next raise
            victim.enabled = false;  // not yet reached: still hears this payload
        };
        ch.Raise(1);
        Assert.Equal(new[] { "first:1", "victim:1" }, log);
        log.Clear();
        ch.Raise(2);
        Assert.Equal(new[] { "first:2", "late:2" }, log);
    }

    [Fact]
    public void Changes_during_a_raise_reach_a_nested_raise_but_not_the_raise_under_way()
    {
        using var t = new TestHost();
        var ch = new FloatEvent();
        var log = new List<string>();
        Sink a = null!;
        FloatListener c = null!, d = null!;
        t.LoadScene(s =>
        {
            (_, a) = AddFloat(s, "a", ch, log);
            AddFloat(s, "b", ch, log);
            (c, _) = AddFloat(s, "c", ch, log);
            (d, _) = AddFloat(s, "d", ch, log);
        });
        // The outer raise starts with a, b and c. After a hears 1, the nested raise delivers 2 to
        // a, b and d, the registrations at that moment; then the outer raise resumes with b and c.
        d.enabled = false;
        a.OnHear = () =>
        {
            // Must come before the nested raise: a hears that one too, and a hook still in place
            // would raise again without end.
            a.OnHear = null;
            d.enabled = true;   // after the others: the raise under way does not reach it
            c.enabled = false;  // not reached yet: still hears the payload under way
            ch.Raise(2);        // sees the registrations as they are now
        };
        ch.Raise(1);
        Assert.Equal(new[] { "a:1", "a:2", "b:2", "d:2", "b:1", "c:1" }, log);
        log.Clear();
        ch.Raise(3);
        Assert.Equal(new[] { "a:3", "b:3", "d:3" }, log);
    }

    /// <summary>
    /// Counts instead of logging, because building a log string would allocate and drown out what
    /// the allocation test measures.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Heard;
        public void Hear(float x) => Heard++;
    }

    [Fact]
    public void Listeners_switched_off_and_on_and_raises_build_nothing_once_warm()
    {
        using var t = new TestHost();
        var ch = new FloatEvent();
        var listeners = new List<GameObject>();
        Counter counter = null!;
        t.LoadScene(s =>
        {
            counter = s.CreateObject("counter").AddComponent<Counter>();
            for (int i = 0; i < 5; i++)
            {
                var go = s.CreateObject("l" + i);
                var l = go.AddComponent<FloatListener>();
                l.GameEvent = ch;
                l.response.Add(counter, (k, x) => k.Hear(x));
                listeners.Add(go);
            }
        });

        void Churn()
        {
            // Objects going back to a pool and out again, as customers and waiters do all day.
            foreach (var go in listeners) go.SetActive(false);
            // No listener is active here, so this raise delivers nothing; only the second reaches
            // all five. Each churn therefore adds 5 to the counter.
            ch.Raise(1);
            foreach (var go in listeners) go.SetActive(true);
            ch.Raise(2);
        }

        // The runtime itself may allocate now and then on this thread while it recompiles hot methods: a fault
        // allocates in every round, so the quietest of several rounds is what counts.
        long quietest = long.MaxValue;
        int rounds = 0;
        // Stops at the first round that allocates nothing and gives up after 20. The counter is
        // per thread, so work on other threads does not disturb it.
        while (quietest > 0 && rounds < 20)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Churn();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            rounds++;
        }

        Assert.Equal(0, quietest);
        // Shows that the measured raises really delivered: 5 listeners times 50 churns for every
        // round run, so 250 after one round and 500 after two.
        Assert.Equal(5 * 50 * rounds, counter.Heard);
    }

    [Fact]
    public void Nested_raises_run_depth_first()
    {
        using var t = new TestHost();
        var outer = new FloatEvent();
        var inner = new FloatEvent();
        var log = new List<string>();
        Sink o1 = null!;
        t.LoadScene(s =>
        {
            (_, o1) = AddFloat(s, "o1", outer, log);
            AddFloat(s, "o2", outer, log);
            AddFloat(s, "i", inner, log);
        });
        // The inner raise finishes inside o1's handler, so "i:9" must come before o2 hears the
        // outer payload.
        o1.OnHear = () => inner.Raise(9);
        outer.Raise(1);
        Assert.Equal(new[] { "o1:1", "i:9", "o2:1" }, log);
    }

    [Fact]
    public void Listener_without_channel_and_channel_without_listeners_do_nothing()
    {
        using var t = new TestHost();
        var ch = new VoidEvent();
        ch.Raise();
        FloatListener l = null!;
        t.LoadScene(s => l = s.CreateObject("x").AddComponent<FloatListener>());
        // Toggling makes the listener register and unregister while it has no channel; the test
        // passes only if neither throws.
        l.enabled = false;
        l.enabled = true;
        Assert.Empty(ch.Listeners);
    }

    [Fact]
    public void Payloads_arrive_as_passed_and_void_handlers_take_nothing()
    {
        using var t = new TestHost();
        var objCh = new ObjectEvent();
        var voidCh = new VoidEvent();
        Sink sink = null!;
        t.LoadScene(s =>
        {
            var go = s.CreateObject("s");
            sink = go.AddComponent<Sink>();
            var ol = go.AddComponent<ObjectListener>();
            ol.GameEvent = objCh;
            ol.response.Add(sink, (k, o) => k.HearList(o));
            var vl = go.AddComponent<VoidListener>();
            vl.GameEvent = voidCh;
            vl.response.Add(sink, k => k.HearVoid());
        });
        var list = new List<int> { 1, 2 };
        objCh.Raise(list);
        // Compares by reference, so a payload copied on the way would fail even with equal
        // contents.
        Assert.Same(list, sink.Last);
        voidCh.Raise();
        // The sink's Id was left empty, hence nothing before the colon.
        Assert.Equal(new[] { ":void" }, sink.Heard);
    }

    [Fact]
    public void Float_raiser_delivers_its_value_or_the_given_one()
    {
        using var t = new TestHost();
        var ch = new FloatEvent();
        var log = new List<string>();
        FloatEventRaiser raiser = null!;
        t.LoadScene(s =>
        {
            AddFloat(s, "l", ch, log);
            raiser = s.CreateObject("r").AddComponent<FloatEventRaiser>();
            raiser.FloatEvent = ch;
            raiser.Value = 1.5f;
        });
        // The given value goes first, so the plain raise after it would expose an overwritten
        // Value by logging 2.5 instead of 1.5.
        raiser.Raise(2.5f);
        raiser.Raise();
        Assert.Equal(new[] { "l:2.5", "l:1.5" }, log);
        Assert.Equal(1.5f, raiser.Value);
    }

    [Fact]
    public void Copied_listener_responds_through_its_own_copy()
    {
        using var t = new TestHost();
        var ch = new FloatEvent();
        var log = new List<string>();
        t.LoadScene(_ => { });
        var template = t.Host.CreateTemplate("T");
        var sink = template.AddComponent<Sink>();
        sink.Id = "tpl";
        var l = template.AddComponent<FloatListener>();
        l.GameEvent = ch;
        l.response.Add(sink, (k, x) => k.Hear(x));
        // The handler was bound to the template's sink. The copy's listener has to call the copy's
        // sink instead, and the template must stay silent, so exactly one entry, from the copy,
        // may appear.
        var copy = t.Host.Instantiate(template).GetComponent<Sink>()!;
        copy.Heard = log;
        copy.Id = "copy";
        ch.Raise(3);
        Assert.Equal(new[] { "copy:3" }, log);
        Assert.Empty(sink.Heard);
    }
}
