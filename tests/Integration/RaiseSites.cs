using System.Reflection;
using System.Reflection.Emit;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// Which channel fields a component type's own code raises: read from the compiled methods of the type and its
/// base types, the lambdas and timed routines among them included. A field (a channel, or a list or array of
/// them) counts when a method loads it and calls a channel's Raise, directly or through a method of the same type
/// that is handed a channel and raises it.
/// </summary>
internal static class RaiseSites
{
    private static readonly OpCode[] s_oneByte = new OpCode[0x100];
    private static readonly OpCode[] s_twoByte = new OpCode[0x100];
    private static readonly Dictionary<Type, HashSet<(Module, int)>> s_cache = new();

    static RaiseSites()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) s_oneByte[v] = op;
            else s_twoByte[v & 0xff] = op;
        }
    }

    /// <summary>Whether the code of <paramref name="componentType"/> raises what its field <paramref name="field"/> holds.</summary>
    public static bool Raises(Type componentType, FieldInfo field)
    {
        HashSet<(Module, int)> raised;
        lock (s_cache)
            if (!s_cache.TryGetValue(componentType, out raised!)) s_cache[componentType] = raised = Scan(componentType);
        return raised.Contains((field.Module, field.MetadataToken));
    }

    private static HashSet<(Module, int)> Scan(Type componentType)
    {
        var methods = new List<MethodBase>();
        for (var t = componentType; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            AddMethods(t.IsGenericType ? t.GetGenericTypeDefinition() : t, methods);

        // Methods of the type that raise a channel they are handed (a small helper shared by several fields).
        var raisingHelpers = new HashSet<(Module, int)>();
        var scans = new List<(HashSet<(Module, int)> Fields, bool Raises, HashSet<(Module, int)> Calls)>();
        foreach (var m in methods)
        {
            var s = Read(m);
            scans.Add(s);
            if (s.Raises && m.GetParameters().Any(p => IsChannel(p.ParameterType))) raisingHelpers.Add((m.Module, m.MetadataToken));
        }
        var raised = new HashSet<(Module, int)>();
        foreach (var s in scans)
            if (s.Raises || s.Calls.Overlaps(raisingHelpers))
                raised.UnionWith(s.Fields);
        return raised;
    }

    private static void AddMethods(Type t, List<MethodBase> into)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        into.AddRange(t.GetMethods(all));
        into.AddRange(t.GetConstructors(all));
        // Lambdas, local functions and routines are compiled into nested classes.
        foreach (var nested in t.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public)) AddMethods(nested, into);
    }

    private static (HashSet<(Module, int)> Fields, bool Raises, HashSet<(Module, int)> Calls) Read(MethodBase m)
    {
        var fields = new HashSet<(Module, int)>();
        var calls = new HashSet<(Module, int)>();
        bool raises = false;
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { il = null; }
        if (il is null) return (fields, false, calls);
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op = il[i] == 0xFE ? s_twoByte[il[++i]] : s_oneByte[il[i]];
            i++;
            int token = op.OperandType is OperandType.InlineField or OperandType.InlineMethod ? BitConverter.ToInt32(il, i) : 0;
            i += OperandSize(op, il, i);
            if (op.OperandType == OperandType.InlineField && (op == OpCodes.Ldfld || op == OpCodes.Ldflda || op == OpCodes.Ldsfld))
            {
                var f = m.Module.ResolveField(token, typeArgs, methodArgs);
                if (f is not null && CarriesChannels(f.FieldType)) fields.Add((f.Module, f.MetadataToken));
            }
            else if (op.OperandType == OperandType.InlineMethod && (op == OpCodes.Call || op == OpCodes.Callvirt))
            {
                var callee = m.Module.ResolveMethod(token, typeArgs, methodArgs);
                if (callee is null) continue;
                if (callee.Name == "Raise" && IsChannel(callee.DeclaringType!)) raises = true;
                var def = callee is MethodInfo { IsGenericMethod: true } g ? g.GetGenericMethodDefinition() : callee;
                calls.Add((def.Module, def.MetadataToken));
            }
        }
        return (fields, raises, calls);
    }

    /// <summary>A channel type, or an array or list of channels.</summary>
    internal static bool CarriesChannels(Type t) =>
        IsChannel(t) || t.IsArray && IsChannel(t.GetElementType()!)
        || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsChannel(t.GetGenericArguments()[0]);

    internal static bool IsChannel(Type t)
    {
        for (var c = t; c is not null; c = c.BaseType)
            if (c.IsGenericType && c.GetGenericTypeDefinition() == typeof(BaseGameEvent<>)) return true;
        return false;
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
