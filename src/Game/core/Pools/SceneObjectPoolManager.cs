using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Core;

/// <summary>
/// A pool of scene objects copied from a template that carries a <see cref="PooledSceneObject"/>. Free copies are
/// inactive children of the pool parent; a copy in use is active and may be moved anywhere by its user.
/// </summary>
public class SceneObjectPoolManager : ObjectPoolManager<GameObject>
{
    /// <summary>Points the template's pooled-object component at this pool (so every copy knows its way back), then makes the copies.</summary>
    public override void SetPoolObject(GameObject poolObject)
    {
        if (poolObject is null)
        {
            Log.Error($"Pool '{name}' was given no template");
            return;
        }
        var pooled = poolObject.GetComponent<PooledSceneObject>();
        if (pooled is null)
        {
            Log.Error($"Pool template '{poolObject.name}' has no PooledSceneObject");
            return;
        }
        pooled.SetPoolManager(this);
        base.SetPoolObject(poolObject);
    }

    /// <summary>Makes <c>_poolSize</c> inactive copies, named after the template followed by 1, 2, ...</summary>
    protected override void CreateObjectPool()
    {
        for (int i = 1; i <= _poolSize; i++)
        {
            var copy = SpwanObject();
            if (copy is null) continue;
            copy.name += i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _objectPool.Add(copy);
            copy.SetActive(false);
        }
        ReserveInUse();
        if (_poolParent is not null) _snapshot = new Transform[_poolParent.childCount];
    }

    /// <summary>Copies the template under the pool parent.</summary>
    protected override GameObject? SpwanObject() =>
        _poolObject is null ? null : Host.Instantiate(_poolObject, _poolParent);

    /// <summary>Hands out the first free copy, activated where it lies; none when all are out.</summary>
    public override GameObject? GetObjectFromPool()
    {
        var copy = base.GetObjectFromPool();
        copy?.SetActive(true);
        return copy;
    }

    /// <summary>Takes a copy back: under the pool parent again (keeping its world position) and inactive.</summary>
    public override void ReturnObjectToPool(GameObject poolObj)
    {
        if (poolObj is null || !_objectsInUse.Remove(poolObj)) return;
        _objectPool.Add(poolObj);
        poolObj.transform.SetParent(_poolParent, true);
        poolObj.SetActive(false);
    }

    /// <summary>
    /// Rebuilds the free list from the children of the pool parent, deactivating each. Copies that were out and hang
    /// elsewhere are no longer known to the pool and keep their state.
    /// </summary>
    public override void ReorganizeObjectPool()
    {
        _objectsInUse.Clear();
        _objectPool.Clear();
        if (_poolParent is null) return;
        // Deactivation handlers may move children around: walk a snapshot (kept for the next time; a nested
        // reorganisation makes its own).
        int count = _poolParent.childCount;
        var children = _snapshot is { } kept && kept.Length >= count ? kept : new Transform[count];
        _snapshot = null;
        for (int i = 0; i < count; i++) children[i] = _poolParent.GetChild(i);
        for (int i = 0; i < count; i++)
        {
            var child = children[i];
            child.gameObject.SetActive(false);
            _objectPool.Add(child.gameObject);
        }
        Array.Clear(children, 0, count);
        _snapshot = children;
    }

    private Transform[]? _snapshot;
}
