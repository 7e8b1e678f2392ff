using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using BistroBloom.Engine;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Events;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// What one loaded restaurant holds: every object of its scene and of the objects that survive scene loads
/// (inactive ones included), and every template that something there can copy (pool templates, units, cards),
/// found by following the components' references. For each catalogue channel it records who raises it and who
/// listens to it:
/// <list type="bullet">
/// <item>a listener component listens to the channel it follows;</item>
/// <item>a component raises a channel that one of its fields holds (directly, in a list, or in a value it keeps)
/// when its own code raises that field (<see cref="RaiseSites"/>);</item>
/// <item>a bound call (a button's click, a listener's response) raises a channel it is aimed at or carries.</item>
/// </list>
/// </summary>
internal sealed class CensusScan
{
    private readonly HashSet<GameObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _walked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> _channelNames = new(ReferenceEqualityComparer.Instance);

    /// <summary>Concrete component types found, with the path of one object that carries each.</summary>
    public Dictionary<Type, string> ComponentTypes { get; } = new();

    /// <summary>Catalogue channel name to its raisers ("Type.field on 'path'").</summary>
    public Dictionary<string, List<string>> Raisers { get; } = new();

    /// <summary>Catalogue channel name to its listeners ("Type on 'path'").</summary>
    public Dictionary<string, List<string>> Listeners { get; } = new();

    public CensusScan(GameHost host, Channels channels)
    {
        foreach (var f in typeof(Channels).GetFields(BindingFlags.Instance | BindingFlags.Public))
            _channelNames[f.GetValue(channels)!] = f.Name;
        foreach (var root in host.PersistentRoots.ToArray()) VisitTree(root);
        var scene = host.Scenes.ActiveScene;
        if (scene is not null) foreach (var root in scene.RootObjects.ToArray()) VisitTree(root);
    }

    /// <summary>The catalogue's channel names, in declaration order.</summary>
    public static IEnumerable<string> ChannelNames() =>
        typeof(Channels).GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name);

    // A reference into the middle of a tree (a template's child, another object's part) brings in the whole tree.
    private void VisitObject(GameObject go)
    {
        var root = go;
        while (root.transform.parent is not null) root = root.transform.parent.gameObject;
        VisitTree(root);
    }

    private void VisitTree(GameObject go)
    {
        if (!_objects.Add(go)) return;
        foreach (var c in go.Components.ToArray()) VisitComponent(c, go);
        for (int i = 0; i < go.transform.childCount; i++) VisitTree(go.transform.GetChild(i).gameObject);
    }

    private void VisitComponent(Component c, GameObject go)
    {
        var type = c.GetType();
        string where = PathOf(go);
        ComponentTypes.TryAdd(type, where);
        bool listener = IsListener(type, out var followed);
        if (listener && followed.GetValue(c) is { } heard && _channelNames.TryGetValue(heard, out var heardName))
            Add(Listeners, heardName, $"{type.Name} on '{where}'");
        if (type == typeof(Transform) || type.IsSubclassOf(typeof(Transform))) return;
        foreach (var f in InstanceFields(type))
        {
            // A listener's own channel is what it follows, not what it raises.
            if (listener && RaiseSites.CarriesChannels(f.FieldType)) continue;
            if (f.GetValue(c) is { } value) Walk(value, new Holder(type, f, $"{type.Name}.{f.Name} on '{where}'"), 0);
        }
    }

    /// <summary>Where a value was met: the component type whose code owns it, the field holding it, a label.</summary>
    private readonly record struct Holder(Type Component, FieldInfo? Field, string Label, bool BoundCall = false);

    // Follows references out of a component: objects and components (their trees join the census), lists, arrays,
    // bound calls and the closures behind them, and the plain values a component keeps. Host services, the
    // catalogue and data assets are not followed: they hold no object of a restaurant, and the catalogue holds
    // every channel.
    private void Walk(object value, Holder holder, int depth)
    {
        if (_channelNames.TryGetValue(value, out var channel))
        {
            bool raises = holder.BoundCall || holder.Field is { } f && RaiseSites.Raises(holder.Component, f);
            if (raises) Add(Raisers, channel, holder.BoundCall ? "a bound call of " + holder.Label : holder.Label);
            return;
        }
        switch (value)
        {
            case GameObject go: VisitObject(go); return;
            case Component comp: VisitObject(comp.gameObject); return;
            case string or DataAsset or GameHost or ContentCatalogue or Scene: return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > 8 || (!type.IsValueType && !_walked.Add(value))) return;
        switch (value)
        {
            case Delegate d:
                foreach (var single in d.GetInvocationList())
                    if (single.Target is { } target) Walk(target, holder with { BoundCall = true }, depth + 1);
                return;
            case Array or IList:
                foreach (var item in (IEnumerable)value) if (item is not null) Walk(item, holder, depth + 1);
                return;
        }
        bool entry = IsCallEntry(type);
        if (!entry && !type.IsValueType && !IsClosure(type) && !type.IsDefined(typeof(SerializableAttribute), false)) return;
        foreach (var f in InstanceFields(type))
        {
            if (f.GetValue(value) is not { } inner) continue;
            // Inside a plain value the field that holds a channel is the one the component's code must raise.
            var next = entry || holder.BoundCall ? holder with { BoundCall = true } : holder with { Field = f };
            Walk(inner, next, depth + 1);
        }
    }

    private static bool IsCallEntry(Type type) =>
        type.IsNested && type.DeclaringType is { IsGenericType: true } outer && outer.GetGenericTypeDefinition() == typeof(CallList<>);

    private static bool IsClosure(Type type) => type.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private static bool IsListener(Type type, out PropertyInfo gameEvent)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(BaseGameEventListener<,,>))
            {
                gameEvent = t.GetProperty(nameof(VoidListener.GameEvent))!;
                return true;
            }
        gameEvent = null!;
        return false;
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Instance fields of the type and its bases, down to (not including) the engine's component base.</summary>
    internal static FieldInfo[] InstanceFields(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return s_fields[type] = list.ToArray();
        }
    }

    private static void Add(Dictionary<string, List<string>> map, string key, string who)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<string>();
        if (!list.Contains(who)) list.Add(who);
    }

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        bool template = false;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            parts.Add(t.gameObject.name);
            template |= t.gameObject.IsTemplate;
        }
        parts.Reverse();
        return (template ? "template " : "") + string.Join('/', parts);
    }
}
