/*
 * Connects an event channel to a handler in one call. The payload methods differ only in their
 * types: each names the listener, event and response classes for one payload, lets Listen create
 * the component, then adds the target and callback to its response. No state is kept here; the
 * link lives in the listener component on the given object, so binding the same pair twice makes
 * two listeners.
 */
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Content;

/// <summary>
/// Channel bindings of the scene definitions: each call adds a listener on <c>on</c> that follows the channel and
/// forwards it to one handler. Listeners sit on objects that stay active (a panel's parent, not the panel).
/// </summary>
internal static class Bind
{
    /// <summary>
    /// Shared first half of a binding. The constraints tie listener, channel and response to one
    /// payload type TP, so a mismatched set does not compile. The result has its channel but no
    /// handler yet; the caller must add one to its response.
    /// </summary>
    private static TL Listen<TL, TP, TE, TR>(GameObject on, TE channel)
        where TL : BaseGameEventListener<TP, TE, TR>, new()
        where TE : BaseGameEvent<TP>
        where TR : ResponseEvent<TP>, new()
    {
        // Needs a new component per call: the order-taking menu puts several VoidListeners on one
        // object, and reusing one would overwrite its channel.
        var l = on.AddComponent<TL>();
        l.GameEvent = channel;
        return l;
    }

    /// <summary>
    /// The target comes back as the callback's first argument, so a lambda such as m =&gt;
    /// m.ShowMenu() has nothing to capture.
    /// </summary>
    public static VoidListener Void<T>(GameObject on, VoidEvent channel, T target, Action<T> call) where T : class
    {
        // Core.Void is qualified because System has a type named Void too.
        var l = Listen<VoidListener, Core.Void, VoidEvent, VoidResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    public static BoolListener Bool<T>(GameObject on, BoolEvent channel, T target, Action<T, bool> call) where T : class
    {
        var l = Listen<BoolListener, bool, BoolEvent, BoolResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    public static FloatListener Float<T>(GameObject on, FloatEvent channel, T target, Action<T, float> call) where T : class
    {
        var l = Listen<FloatListener, float, FloatEvent, FloatResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    public static IntListener Int<T>(GameObject on, IntEvent channel, T target, Action<T, int> call) where T : class
    {
        var l = Listen<IntListener, int, IntEvent, IntResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    /// <summary>
    /// The payload arrives as a plain object, so the handler has to know which type is raised; the
    /// compiler cannot check it.
    /// </summary>
    public static ObjectListener Object<T>(GameObject on, ObjectEvent channel, T target, Action<T, object> call) where T : class
    {
        var l = Listen<ObjectListener, object, ObjectEvent, ObjectResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    public static SceneObjectListener SceneObject<T>(GameObject on, SceneObjectEvent channel, T target, Action<T, GameObject> call) where T : class
    {
        var l = Listen<SceneObjectListener, GameObject, SceneObjectEvent, SceneObjectResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    public static TransformListener Transform<T>(GameObject on, TransformEvent channel, T target, Action<T, Transform> call) where T : class
    {
        var l = Listen<TransformListener, Transform, TransformEvent, TransformResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    /// <summary>
    /// The payload type is written in full because System.Numerics is not imported here.
    /// </summary>
    public static Vector2Listener Vector2<T>(GameObject on, Vector2Event channel, T target, Action<T, System.Numerics.Vector2> call) where T : class
    {
        var l = Listen<Vector2Listener, System.Numerics.Vector2, Vector2Event, Vector2ResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    public static Vector3Listener Vector3<T>(GameObject on, Vector3Event channel, T target, Action<T, System.Numerics.Vector3> call) where T : class
    {
        var l = Listen<Vector3Listener, System.Numerics.Vector3, Vector3Event, Vector3ResponseEvent>(on, channel);
        l.response.Add(target, call);
        return l;
    }

    /// <summary>Shows or hides an object with a flag channel (the listener sits on <paramref name="on"/>, which must stay active).</summary>
    public static BoolListener Activation(GameObject on, BoolEvent channel, GameObject target) =>
        Bool(on, channel, target, (g, v) => g.SetActive(v));
}
