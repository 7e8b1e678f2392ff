using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Content;

/// <summary>
/// Channel bindings of the scene definitions: each call adds a listener on <c>on</c> that follows the channel and
/// forwards it to one handler. Listeners sit on objects that stay active (a panel's parent, not the panel).
/// </summary>
internal static class Bind
{
    public static VoidListener Void<T>(GameObject on, VoidEvent channel, T target, Action<T> call) where T : class
    {
        var l = on.AddComponent<VoidListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static BoolListener Bool<T>(GameObject on, BoolEvent channel, T target, Action<T, bool> call) where T : class
    {
        var l = on.AddComponent<BoolListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static FloatListener Float<T>(GameObject on, FloatEvent channel, T target, Action<T, float> call) where T : class
    {
        var l = on.AddComponent<FloatListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static FloatListener Float<T>(GameObject on, FloatEvent channel, T target, Action<T> call) where T : class
    {
        var l = on.AddComponent<FloatListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static IntListener Int<T>(GameObject on, IntEvent channel, T target, Action<T, int> call) where T : class
    {
        var l = on.AddComponent<IntListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static StringListener String<T>(GameObject on, StringEvent channel, T target, Action<T, string> call) where T : class
    {
        var l = on.AddComponent<StringListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static ObjectListener Object<T>(GameObject on, ObjectEvent channel, T target, Action<T, object> call) where T : class
    {
        var l = on.AddComponent<ObjectListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static ObjectListener Object<T>(GameObject on, ObjectEvent channel, T target, Action<T> call) where T : class
    {
        var l = on.AddComponent<ObjectListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static TransformListener Transform<T>(GameObject on, TransformEvent channel, T target, Action<T, Transform> call) where T : class
    {
        var l = on.AddComponent<TransformListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static Vector2Listener Vector2<T>(GameObject on, Vector2Event channel, T target, Action<T, System.Numerics.Vector2> call) where T : class
    {
        var l = on.AddComponent<Vector2Listener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    public static SceneObjectListener SceneObject<T>(GameObject on, SceneObjectEvent channel, T target, Action<T, GameObject> call) where T : class
    {
        var l = on.AddComponent<SceneObjectListener>();
        l.GameEvent = channel;
        l.response.Add(target, call);
        return l;
    }

    /// <summary>Shows or hides an object with a flag channel (the listener sits on <paramref name="on"/>, which must stay active).</summary>
    public static BoolListener Activation(GameObject on, BoolEvent channel, GameObject target) =>
        Bool(on, channel, target, (g, v) => g.SetActive(v));
}
