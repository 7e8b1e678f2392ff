using BistroBloom.Engine.Diagnostics;

namespace BistroBloom.Engine.Physics;

/// <summary>
/// The host's named physics layers (0..31; layer 0 is "Default") and which layers report overlaps with which.
/// <c>GameObject.layer</c> holds the index; the content registers the names once per host. Lookups by name do not
/// allocate, so components may look a name up each time they need it. A layer index outside 0..31 overlaps nothing
/// and belongs to no mask.
/// </summary>
public sealed class LayerTable
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    /// <summary>The layer every object starts on.</summary>
    public const int Default = 0;

    /// <summary>A mask holding every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Log _log;
    private readonly string[] _names = new string[Count];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    // Bit b of _collides[a]: layers a and b report overlaps. Kept symmetric.
    private readonly uint[] _collides = new uint[Count];

    internal LayerTable(Log log)
    {
        _log = log;
        for (int i = 0; i < Count; i++)
        {
            _names[i] = "";
            _collides[i] = uint.MaxValue;
        }
        _names[Default] = "Default";
        _byName["Default"] = Default;
    }

    /// <summary>
    /// Names a layer at the first free index (or answers the index the name already has). Answers -1 and logs an
    /// error when the name is empty or every layer is taken.
    /// </summary>
    public int Add(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _log.Error("physics layer name must not be empty");
            return -1;
        }
        if (_byName.TryGetValue(name, out int existing)) return existing;
        for (int i = 0; i < Count; i++)
        {
            if (_names[i].Length != 0) continue;
            _names[i] = name;
            _byName[name] = i;
            _namedUpTo = Math.Max(_namedUpTo, i + 1);
            return i;
        }
        _log.Error($"no free physics layer for '{name}'");
        return -1;
    }

    /// <summary>Names layer <paramref name="index"/>, replacing its old name. Logs an error for a bad index or a name already used elsewhere.</summary>
    public void Set(int index, string name)
    {
        if ((uint)index >= Count)
        {
            _log.Error($"physics layer {index} is out of range 0..{Count - 1}");
            return;
        }
        if (string.IsNullOrEmpty(name))
        {
            _log.Error("physics layer name must not be empty");
            return;
        }
        if (_byName.TryGetValue(name, out int other) && other != index)
        {
            _log.Error($"physics layer name '{name}' is already layer {other}");
            return;
        }
        if (_names[index].Length != 0) _byName.Remove(_names[index]);
        _names[index] = name;
        _byName[name] = index;
        _namedUpTo = Math.Max(_namedUpTo, index + 1);
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        // Callers pass the same few literals the content named the layers with: their references first.
        for (int i = 0; i < _namedUpTo; i++)
            if (ReferenceEquals(_names[i], name)) return i;
        return _byName.TryGetValue(name, out int index) ? index : -1;
    }

    // One past the highest named layer.
    private int _namedUpTo = 1;

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range index.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        if (names is null) return 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> report overlaps with each other or not (both ways).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Count || (uint)b >= Count)
        {
            _log.Error($"physics layers {a} and {b}: out of range 0..{Count - 1}");
            return;
        }
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    /// <summary>True when overlaps between the two layers are not reported.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => !Collide(a, b);

    /// <summary>True when colliders on these layers report overlaps (false for any out-of-range layer).</summary>
    public bool Collide(int a, int b) =>
        (uint)a < Count && (uint)b < Count && (_collides[a] & (1u << b)) != 0;

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool InMask(int layer, int mask) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
