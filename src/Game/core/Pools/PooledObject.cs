using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Core;

/// <summary>
/// Lets a copy send itself back to the pool it came from. The pool reference is editor-set: written into the
/// template before copying, it is carried into every copy.
/// </summary>
public class PooledObject<T> : Component where T : class
{
    [SerializeField] protected internal ObjectPoolManager<T>? _managerRef;

    /// <summary>What <see cref="ReturnObjectToPool"/> hands back.</summary>
    public T? returnValue;

    public virtual void SetPoolManager(ObjectPoolManager<T> objectPoolManager) => _managerRef = objectPoolManager;

    /// <summary>Gives <see cref="returnValue"/> back to its pool.</summary>
    public virtual void ReturnObjectToPool()
    {
        if (_managerRef is null || returnValue is null)
        {
            Log.Warning($"'{name}' has no pool to return to");
            return;
        }
        _managerRef.ReturnObjectToPool(returnValue);
    }

    /// <summary>The pool this copy belongs to.</summary>
    public ObjectPoolManager<T>? PoolManager => _managerRef;
}

/// <summary>The pooled-object component of scene-object copies; every template of a scene-object pool carries one.</summary>
public class PooledSceneObject : PooledObject<GameObject>
{
    /// <summary>Gives its own scene object back to its pool.</summary>
    public override void ReturnObjectToPool()
    {
        if (_managerRef is null)
        {
            Log.Warning($"'{name}' has no pool to return to");
            return;
        }
        _managerRef.ReturnObjectToPool(gameObject);
    }
}
