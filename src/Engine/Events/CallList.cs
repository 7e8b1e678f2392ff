namespace BistroBloom.Engine.Events;

/// <summary>
/// A bindable list of calls, the engine's form of an editor-configured callback list (a button's click, a
/// listener's response). Each entry is a target and one of its methods, called with the payload or without it;
/// entries run in list order. Because the target is stored apart from the call, copying a template remaps targets
/// inside the template to their copies. Neither invoking nor binding builds anything in the steady state: a call is
/// kept as the delegate given (a static lambda allocates nothing) and entries cleared or removed are reused by the
/// next bindings.
/// </summary>
[Serializable]
public class CallList<T>
{
    /// <summary>One binding: the target, its call, and the adapter that makes the call without a closure.</summary>
    [Serializable]
    public sealed class Entry
    {
        public object? target;
        public Delegate? call;
        public CallAdapter? adapter;
    }

    /// <summary>Calls an entry's delegate on its target; one shared instance per kind of call and target type.</summary>
    public abstract class CallAdapter
    {
        public abstract void Call(object target, Delegate call, T value);
    }

    private sealed class WithPayload<TTarget> : CallAdapter where TTarget : class
    {
        public static readonly WithPayload<TTarget> Instance = new();
        public override void Call(object target, Delegate call, T value) => ((Action<TTarget, T>)call)((TTarget)target, value);
    }

    private sealed class NoPayload<TTarget> : CallAdapter where TTarget : class
    {
        public static readonly NoPayload<TTarget> Instance = new();
        public override void Call(object target, Delegate call, T value) => ((Action<TTarget>)call)((TTarget)target);
    }

    public List<Entry> entries = new();

    // Entries taken out by Clear and RemoveAllFor, handed out again by Add (run time only: copies start without).
    [NonSerialized] private Stack<Entry>? _spare;

    public int Count => entries.Count;

    /// <summary>Binds a method that takes the payload: <c>list.Add(handler, static (h, x) =&gt; h.Method(x))</c>.</summary>
    public void Add<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class =>
        Push(target, call, WithPayload<TTarget>.Instance);

    /// <summary>Binds a method that takes no argument: <c>list.Add(handler, static h =&gt; h.Method())</c>.</summary>
    public void Add<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        Push(target, call, NoPayload<TTarget>.Instance);

    private void Push(object target, Delegate call, CallAdapter adapter)
    {
        var e = _spare is { Count: > 0 } spare ? spare.Pop() : new Entry();
        e.target = target;
        e.call = call;
        e.adapter = adapter;
        entries.Add(e);
    }

    /// <summary>Removes every binding of <paramref name="target"/>.</summary>
    public void RemoveAllFor(object target)
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (ReferenceEquals(e.target, target)) Spare(e);
            else entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    public void Clear()
    {
        for (int i = 0; i < entries.Count; i++) Spare(entries[i]);
        entries.Clear();
    }

    private void Spare(Entry e)
    {
        e.target = null;
        e.call = null;
        e.adapter = null;
        (_spare ??= new Stack<Entry>()).Push(e);
    }

    public void Invoke(T value)
    {
        var list = entries;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.target is null || e.call is null || e.adapter is null) continue;
            e.adapter.Call(e.target, e.call, value);
        }
    }
}

/// <summary>The empty payload of a call list without arguments.</summary>
public readonly struct NoArgs { }

/// <summary>A call list without payload (a button's click).</summary>
[Serializable]
public class CallList : CallList<NoArgs>
{
    public void Invoke() => Invoke(default);
}
