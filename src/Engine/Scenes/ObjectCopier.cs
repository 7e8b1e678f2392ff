using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using BistroBloom.Engine.Assets;

namespace BistroBloom.Engine.Scenes;

/// <summary>
/// Copies editor-set values from a template's components into a copy's. A copy's component is constructed fresh
/// (so its run-time fields start from their initial values); then its public and [SerializeField] fields are copied:
/// references to objects and components inside the template point to their counterparts in the copy, references
/// outside it are kept; lists, arrays and [Serializable] classes are copied element by element; data assets are shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_editorFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_allFields = new();

    public static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var f in EditorFields(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), map, 0));
    }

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
