using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Events;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Core;

/// <summary>The payload of channels that carry nothing.</summary>
public readonly struct Void { }

/// <summary>
/// A channel: a data asset that listeners register with while they are enabled. A raise delivers the payload to
/// the registrations present when it began, in the order they were made; nested raises run depth-first.
/// Neither a raise nor a registration change builds anything in the steady state: the list is edited in place,
/// and copied only when a change would disturb a raise under way.
/// </summary>
public abstract class BaseGameEvent<T> : DataAsset
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();
    private int _count;
    // Raises under way that walk the current array (each walks the first entries present when it began).
    private int _raising;

    /// <summary>A copy of the current registrations, first enabled first.</summary>
    public IReadOnlyList<Action<T>> Listeners => _listeners.AsSpan(0, _count).ToArray();

    public void AddListener(Action<T> callback)
    {
        // Appending past the end is invisible to raises under way; only a full array is replaced.
        if (_count == _listeners.Length) Replace(Math.Max(4, _count * 2));
        _listeners[_count++] = callback;
    }

    /// <summary>Removes the most recently added registration equal to <paramref name="callback"/>; absent ones change nothing.</summary>
    public void RemoveListener(Action<T> callback)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_listeners[i].Equals(callback)) continue;
            // A raise under way still delivers to the registrations it began with: it keeps the old array.
            if (_raising > 0) Replace(_listeners.Length);
            Array.Copy(_listeners, i + 1, _listeners, i, _count - i - 1);
            _listeners[--_count] = null!;
            return;
        }
    }

    public void Raise(T value)
    {
        var snapshot = _listeners;
        int count = _count;
        _raising++;
        try
        {
            for (int i = 0; i < count; i++) snapshot[i](value);
        }
        finally
        {
            if (ReferenceEquals(snapshot, _listeners)) _raising--;
        }
    }

    private void Replace(int capacity)
    {
        var next = new Action<T>[capacity];
        Array.Copy(_listeners, next, _count);
        _listeners = next;
        _raising = 0;
    }
}

/// <summary>A listener's response list: the engine's bindable call list with the channel's payload.</summary>
[Serializable]
public class ResponseEvent<T> : CallList<T> { }

/// <summary>A response list without payload, for a component's own bindable actions.</summary>
[Serializable]
public class ResponseEvent : ResponseEvent<Void>
{
    public void Invoke() => Invoke(default);
}

/// <summary>
/// Follows one channel while enabled: registers when enabled, removes the registration when disabled,
/// and on each raise invokes its response list with the payload.
/// </summary>
public abstract class BaseGameEventListener<T, E, R> : Component
    where E : BaseGameEvent<T>
    where R : ResponseEvent<T>, new()
{
    // The editor-set name every listener is known by, kept letter for letter.
#pragma warning disable IDE1006
    [SerializeField] private E? gameEvent;
#pragma warning restore IDE1006
    public R response = new();

    // Made with the listener (with the restaurant), so that a listener first switched on in play allocates nothing.
    private readonly Action<T> _registration;
    private E? _registeredWith;

    protected BaseGameEventListener() => _registration = OnEventRaised;

    /// <summary>The channel followed. Changing it does not move a registration already made.</summary>
    public E? GameEvent { get => gameEvent; set => gameEvent = value; }

    protected override void OnEnable()
    {
        if (gameEvent is null) return;
        _registeredWith = gameEvent;
        gameEvent.AddListener(_registration);
    }

    protected override void OnDisable()
    {
        if (gameEvent is null) return;
        gameEvent.RemoveListener(_registration);
        if (_registeredWith != gameEvent) _registeredWith?.RemoveListener(_registration);
        _registeredWith = null;
    }

    private void OnEventRaised(T value)
    {
        if (response is not null) response.Invoke(value);
    }
}

// ----- typed channels, listeners and response lists -----

[AssetMenu("New Bool Event", "Game Events/ New Bool Event")] public sealed class BoolEvent : BaseGameEvent<bool> { }
[AssetMenu("New Dictionary Event", "Game Events/ New Dictionary Event")] public sealed class DictionaryEvent : BaseGameEvent<Dictionary<string, object>> { }
[AssetMenu("New Float Event", "Game Events/ New Float Event")] public sealed class FloatEvent : BaseGameEvent<float> { }
[AssetMenu("New Float List Event", "Game Events/ New Float List Event")] public sealed class FloatListEvent : BaseGameEvent<List<float>> { }
[AssetMenu("New SceneObject Event", "Game Events/ New SceneObject Event")] public sealed class SceneObjectEvent : BaseGameEvent<GameObject> { }
[AssetMenu("New SceneObject List Event", "Game Events/ New SceneObject List Event")] public sealed class SceneObjectListEvent : BaseGameEvent<List<GameObject>> { }
[AssetMenu("New Int Event", "Game Events/ New Int Event")] public sealed class IntEvent : BaseGameEvent<int> { }
[AssetMenu("New Object Event", "Game Events/ New Object Event")] public sealed class ObjectEvent : BaseGameEvent<object> { }
[AssetMenu("New Data Asset Event", "Game Events/ New Data Asset Event")] public sealed class DataAssetEvent : BaseGameEvent<DataAsset> { }
[AssetMenu("New Data Asset List Event", "Game Events/ New Data Asset List Event")] public sealed class DataAssetListEvent : BaseGameEvent<List<DataAsset>> { }
[AssetMenu("New Sprite Event", "Game Events/ New Sprite Event")] public sealed class SpriteEvent : BaseGameEvent<Engine.Rendering.Sprite> { }
[AssetMenu("New String Event", "Game Events/ New String Event")] public sealed class StringEvent : BaseGameEvent<string> { }
[AssetMenu("New String List Event", "Game Events/ New String List Event")] public sealed class StringListEvent : BaseGameEvent<List<string>> { }
[AssetMenu("New Transform Event", "Game Events/ New Transform Event")] public sealed class TransformEvent : BaseGameEvent<Transform> { }
[AssetMenu("New Vector2 Event", "Game Events/ New Vector2 Event")] public sealed class Vector2Event : BaseGameEvent<Vector2> { }
[AssetMenu("New Vector3 Event", "Game Events/ New Vector3 Event")] public sealed class Vector3Event : BaseGameEvent<Vector3> { }

[AssetMenu("New Void Event", "Game Events/ New Void Event")]
public sealed class VoidEvent : BaseGameEvent<Void>
{
    public void Raise() => Raise(default);
}

[Serializable] public sealed class BoolResponseEvent : ResponseEvent<bool> { }
[Serializable] public sealed class DictionaryResponseEvent : ResponseEvent<Dictionary<string, object>> { }
[Serializable] public sealed class FloatResponseEvent : ResponseEvent<float> { }
[Serializable] public sealed class FloatListResponseEvent : ResponseEvent<List<float>> { }
[Serializable] public sealed class SceneObjectResponseEvent : ResponseEvent<GameObject> { }
[Serializable] public sealed class SceneObjectListResponseEvent : ResponseEvent<List<GameObject>> { }
[Serializable] public sealed class IntResponseEvent : ResponseEvent<int> { }
[Serializable] public sealed class ObjectResponseEvent : ResponseEvent<object> { }
[Serializable] public sealed class DataAssetResponseEvent : ResponseEvent<DataAsset> { }
[Serializable] public sealed class DataAssetListResponseEvent : ResponseEvent<List<DataAsset>> { }
[Serializable] public sealed class SpriteResponseEvent : ResponseEvent<Engine.Rendering.Sprite> { }
[Serializable] public sealed class StringResponseEvent : ResponseEvent<string> { }
[Serializable] public sealed class StringListResponseEvent : ResponseEvent<List<string>> { }
[Serializable] public sealed class TransformResponseEvent : ResponseEvent<Transform> { }
[Serializable] public sealed class Vector2ResponseEvent : ResponseEvent<Vector2> { }
[Serializable] public sealed class Vector3ResponseEvent : ResponseEvent<Vector3> { }
[Serializable] public sealed class VoidResponseEvent : ResponseEvent<Void> { public void Invoke() => Invoke(default); }

public sealed class BoolListener : BaseGameEventListener<bool, BoolEvent, BoolResponseEvent> { }
public sealed class DictionaryListener : BaseGameEventListener<Dictionary<string, object>, DictionaryEvent, DictionaryResponseEvent> { }
public sealed class FloatListener : BaseGameEventListener<float, FloatEvent, FloatResponseEvent> { }
public sealed class FloatListListener : BaseGameEventListener<List<float>, FloatListEvent, FloatListResponseEvent> { }
public sealed class SceneObjectListener : BaseGameEventListener<GameObject, SceneObjectEvent, SceneObjectResponseEvent> { }
public sealed class SceneObjectListListener : BaseGameEventListener<List<GameObject>, SceneObjectListEvent, SceneObjectListResponseEvent> { }
public sealed class IntListener : BaseGameEventListener<int, IntEvent, IntResponseEvent> { }
public sealed class ObjectListener : BaseGameEventListener<object, ObjectEvent, ObjectResponseEvent> { }
public sealed class DataAssetListener : BaseGameEventListener<DataAsset, DataAssetEvent, DataAssetResponseEvent> { }
public sealed class DataAssetListListener : BaseGameEventListener<List<DataAsset>, DataAssetListEvent, DataAssetListResponseEvent> { }
public sealed class SpriteListener : BaseGameEventListener<Engine.Rendering.Sprite, SpriteEvent, SpriteResponseEvent> { }
public sealed class StringListener : BaseGameEventListener<string, StringEvent, StringResponseEvent> { }
public sealed class StringListListener : BaseGameEventListener<List<string>, StringListEvent, StringListResponseEvent> { }
public sealed class TransformListener : BaseGameEventListener<Transform, TransformEvent, TransformResponseEvent> { }
public sealed class Vector2Listener : BaseGameEventListener<Vector2, Vector2Event, Vector2ResponseEvent> { }
public sealed class Vector3Listener : BaseGameEventListener<Vector3, Vector3Event, Vector3ResponseEvent> { }
public sealed class VoidListener : BaseGameEventListener<Void, VoidEvent, VoidResponseEvent> { }

/// <summary>Raises a float channel from a bound call (a button, an animation step).</summary>
public sealed class FloatEventRaiser : Component
{
    public FloatEvent? FloatEvent;
    public float Value;

    public void Raise() => FloatEvent?.Raise(Value);
    public void Raise(float value) => FloatEvent?.Raise(value);
}

/// <summary>Raises a data-asset channel from a bound call.</summary>
public sealed class DataAssetEventRaiser : Component
{
    public DataAssetEvent? Event;
    public DataAsset? Value;

    public void Raise() { if (Value is not null) Event?.Raise(Value); }
}
