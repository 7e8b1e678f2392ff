using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using BistroBloom.Engine.Assets;

namespace BistroBloom.Engine.Scenes;

/// <summary>
/// Copies editor-set values from a template's components into a copy's. A copy's component is constructed fresh
/// (so its run-time fields start from their initial values); then its public and [SerializeField] fields are copied:
/// references to objects and components inside the template point to their counterparts in the copy, references
/// outside it are kept; lists, arrays and [Serializable] classes are copied element by element; data assets are shared.
/// <para>
/// Each component type gets a copier compiled once from its fields, so plain values and references are assigned
/// directly, without boxing: copying a template (or refreshing a recycled copy from it) allocates only for the
/// lists, arrays and classes it copies.
/// </para>
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_editorFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_allFields = new();
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> s_copiers = new();
    private static readonly Func<Type, Action<Component, Component, Dictionary<object, object>>> s_compile = Compile;

    public static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        s_copiers.GetOrAdd(source.GetType(), s_compile)(source, target, map);
        if (target is ICopiedFields copied) copied.FieldsCopied(source);
    }

    private static readonly MethodInfo s_mapRef = typeof(ObjectCopier).GetMethod(nameof(MapReference), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_copyValue = typeof(ObjectCopier).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component, Component, Dictionary<object, object>> Compile(Type type)
    {
        var fields = EditorFields(type);
        try
        {
            var source = Expression.Parameter(typeof(Component), "source");
            var target = Expression.Parameter(typeof(Component), "target");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var typedSource = Expression.Variable(type, "s");
            var typedTarget = Expression.Variable(type, "t");
            var body = new List<Expression>
            {
                Expression.Assign(typedSource, Expression.Convert(source, type)),
                Expression.Assign(typedTarget, Expression.Convert(target, type)),
            };
            foreach (var f in fields)
            {
                Expression value = Expression.Field(typedSource, f);
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string) || typeof(DataAsset).IsAssignableFrom(ft) || typeof(Delegate).IsAssignableFrom(ft))
                {
                    // Shared or copied by value, as the general path would.
                }
                else if (typeof(GameObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft))
                {
                    value = Expression.Convert(Expression.Call(s_mapRef, value, map), ft);
                }
                else
                {
                    value = Expression.Convert(Expression.Call(s_copyValue, Expression.Convert(value, typeof(object)), map, Expression.Constant(0)), ft);
                }
                body.Add(Expression.Assign(Expression.Field(typedTarget, f), value));
            }
            return Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
                Expression.Block(new[] { typedSource, typedTarget }, body), source, target, map).Compile();
        }
        catch (Exception)
        {
            // A field the compiler cannot write: the reflective copy does the same work, with boxing.
            return (source, target, map) =>
            {
                foreach (var f in fields) f.SetValue(target, CopyValue(f.GetValue(source), map, 0));
            };
        }
    }

    private static object? MapReference(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static FieldInfo[] EditorFields(Type t) => s_editorFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur is not null && cur != typeof(Component) && cur != typeof(Transform); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static FieldInfo[] AllFields(Type t) => s_allFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur is not null && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add(f);
        return list.ToArray();
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case DataAsset: return value;
            case Delegate: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (depth > 16) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in AllFields(type))
                if (!f.IsInitOnly) f.SetValue(copy, CopyValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value;
    }
}
