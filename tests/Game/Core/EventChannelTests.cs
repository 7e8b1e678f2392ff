using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Core;

public class EventChannelTests
{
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
        b.enabled = false;
        b.enabled = true; // re-enabled: now after a, and exactly once
        ch.Raise(2);
        Assert.Equal(new[] { "a:2", "b:2" }, log);

        log.Clear();
        a.gameObject.SetActive(false);
        ch.Raise(3);
        a.gameObject.SetActive(true);
        ch.Raise(4);
        Assert.Equal(new[] { "b:3", "b:4", "a:4" }, log);
        Assert.Equal(2, ch.Listeners.Count);

        t.Host.Destroy(a.gameObject);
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
        late.enabled = false;
        first.OnHear = () =>
        {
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
        Assert.Same(list, sink.Last);
        voidCh.Raise();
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
        var copy = t.Host.Instantiate(template).GetComponent<Sink>()!;
        copy.Heard = log;
        copy.Id = "copy";
        ch.Raise(3);
        Assert.Equal(new[] { "copy:3" }, log);
        Assert.Empty(sink.Heard);
    }
}
