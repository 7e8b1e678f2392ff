using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Animation;

/// <summary>The kind of an animation parameter; fixed by the first write of the parameter.</summary>
public enum AnimatorParameterType { Bool, Float, Int, Trigger }

/// <summary>One parameter as the renderer reads it.</summary>
/// <summary>One parameter as the renderer reads it: <see cref="FloatValue"/> for floats, <see cref="IntValue"/> for the other kinds (bools and set triggers are 1).</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float FloatValue, int IntValue, int TriggerCount)
{
    public bool BoolValue => IntValue != 0;
}

/// <summary>
/// An animation controller's parameters: bools, floats, integers and triggers under names, plus a playback
/// <see cref="speed"/>. Data only: the game writes the parameters, the desktop renderer reads them to pose the model
/// and consumes triggers as it plays them. A parameter comes into being at its first write, which fixes its kind;
/// reading one never written answers the default (false, 0) without a message; a write or read of the wrong kind
/// logs a warning and is skipped. A trigger stays set until the renderer consumes it or the game resets it.
/// Nothing is allocated once every parameter has been written once.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Playback speed of the animations (1 = normal).</summary>
    public float speed = 1f;

    private string[] _names = new string[8];
    private AnimatorParameterType[] _types = new AnimatorParameterType[8];
    private float[] _floats = new float[8];
    private int[] _ints = new int[8];
    private int[] _triggerCounts = new int[8];
    private int _count;

    /// <summary>Number of parameters written so far.</summary>
    public int ParameterCount => _count;

    /// <summary>The parameter at <paramref name="index"/> (0 ≤ index &lt; <see cref="ParameterCount"/>), in order of first write.</summary>
    public AnimatorParameter GetParameter(int index) =>
        new(_names[index], _types[index], _floats[index], _ints[index], _triggerCounts[index]);

    public bool HasParameter(string name) => IndexOf(name) >= 0;

    /// <summary>
    /// The index of the parameter <paramref name="name"/> (see <see cref="GetParameter"/>), -1 while it has not been
    /// written. Parameters are never removed, so an index stays valid; a reader of the same names every frame looks
    /// them up once and again only when <see cref="ParameterCount"/> grows.
    /// </summary>
    public int FindParameter(string name) => string.IsNullOrEmpty(name) ? -1 : IndexOf(name);

    /// <summary>The value of the parameter at <paramref name="index"/> as <see cref="GetBool"/> answers it, when it is a bool; false otherwise.</summary>
    public bool BoolAt(int index) => (uint)index < (uint)_count && _types[index] == AnimatorParameterType.Bool && _ints[index] != 0;

    /// <summary>The value of the parameter at <paramref name="index"/> as <see cref="GetFloat"/> answers it, when it is a float; 0 otherwise.</summary>
    public float FloatAt(int index) => (uint)index < (uint)_count && _types[index] == AnimatorParameterType.Float ? _floats[index] : 0f;

    /// <summary>The kind of the parameter at <paramref name="index"/>.</summary>
    public AnimatorParameterType TypeAt(int index) => _types[index];

    // ----- bools -----

    public void SetBool(string name, bool value)
    {
        int i = Slot(name, AnimatorParameterType.Bool, create: true);
        if (i >= 0) _ints[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Slot(name, AnimatorParameterType.Bool, create: false);
        return i >= 0 && _ints[i] != 0;
    }

    // ----- floats -----

    public void SetFloat(string name, float value)
    {
        int i = Slot(name, AnimatorParameterType.Float, create: true);
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Slot(name, AnimatorParameterType.Float, create: false);
        return i >= 0 ? _floats[i] : 0f;
    }

    // ----- integers -----

    public void SetInteger(string name, int value)
    {
        int i = Slot(name, AnimatorParameterType.Int, create: true);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Int, create: false);
        return i >= 0 ? _ints[i] : 0;
    }

    // ----- triggers -----

    /// <summary>Sets the trigger (it stays set until consumed or reset) and counts the request.</summary>
    public void SetTrigger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger, create: true);
        if (i < 0) return;
        _ints[i] = 1;
        _triggerCounts[i]++;
    }

    public void ResetTrigger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger, create: false);
        if (i >= 0) _ints[i] = 0;
    }

    /// <summary>True while the trigger is set.</summary>
    public bool GetTrigger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger, create: false);
        return i >= 0 && _ints[i] != 0;
    }

    /// <summary>For the renderer: answers whether the trigger was set, and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger, create: false);
        if (i < 0 || _ints[i] == 0) return false;
        _ints[i] = 0;
        return true;
    }

    /// <summary>How many times the trigger has been set since the animator was made (consuming does not lower it).</summary>
    public int GetTriggerCount(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger, create: false);
        return i >= 0 ? _triggerCounts[i] : 0;
    }

    // ----- the map -----

    private int IndexOf(string name)
    {
        // Names are nearly always the same literal as the one first written: try the references first.
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name)) return i;
        for (int i = 0; i < _count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int Slot(string name, AnimatorParameterType type, bool create)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"Animator on '{gameObject.name}': parameter without a name");
            return -1;
        }
        int i = IndexOf(name);
        if (i >= 0)
        {
            if (_types[i] == type) return i;
            Log.Warning($"Animator on '{gameObject.name}': parameter '{name}' is a {_types[i]}, not a {type}");
            return -1;
        }
        if (!create) return -1;
        if (_count == _names.Length) Grow();
        _names[_count] = name;
        _types[_count] = type;
        _floats[_count] = 0f;
        _ints[_count] = 0;
        _triggerCounts[_count] = 0;
        return _count++;
    }

    private void Grow()
    {
        int n = _names.Length * 2;
        Array.Resize(ref _names, n);
        Array.Resize(ref _types, n);
        Array.Resize(ref _floats, n);
        Array.Resize(ref _ints, n);
        Array.Resize(ref _triggerCounts, n);
    }
}
