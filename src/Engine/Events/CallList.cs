namespace BistroBloom.Engine.Events;

/// <summary>
/// A bindable list of calls, the engine's form of an editor-configured callback list (a button's click, a
/// listener's response). Each entry is a target and one of its methods, called with the payload or without it;
/// entries run in list order. Because the target is stored apart from the call, copying a template remaps targets
/// inside the template to their copies. Invoking builds nothing.
/// </summary>
[Serializable]
public class CallList<T>
{
    [Serializable]
    public sealed class Entry
    {
        public object? target;
        public Action<object, T>? call;
        public Action<object>? callNoArg;
    }

    public List<Entry> entries = new();

    public int Count => entries.Count;

    /// <summary>Binds a method that takes the payload: <c>list.Add(handler, (h, x) =&gt; h.Method(x))</c>.</summary>
    public void Add<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class =>
        entries.Add(new Entry { target = target, call = (t, x) => call((TTarget)t, x) });

    /// <summary>Binds a method that takes no argument: <c>list.Add(handler, h =&gt; h.Method())</c>.</summary>
    public void Add<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        entries.Add(new Entry { target = target, callNoArg = t => call((TTarget)t) });

    public void RemoveAllFor(object target) => entries.RemoveAll(e => ReferenceEquals(e.target, target));

    public void Clear() => entries.Clear();

    public void Invoke(T value)
    {
        var list = entries;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.target is null) continue;
            if (e.call is not null) e.call(e.target, value);
            else e.callNoArg?.Invoke(e.target);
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
