using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Core;

/// <summary>
/// Base of every pool: a fixed set of copies made once by <see cref="SetPoolObject"/>, handed out from the front of
/// the free list and taken back to its end. A pool never grows: when every copy is out, a request yields none.
/// A copy is either in the free list or in the in-use list (in hand-out order), never in both.
/// </summary>
public class ObjectPoolManager<T> : Component where T : class
{
    [SerializeField] protected internal int _poolSize;
    [SerializeField] protected internal Transform? _poolParent;

    protected T? _poolObject;
    protected readonly List<T> _objectPool = new();
    protected readonly List<T> _objectsInUse = new();

    /// <summary>The template the copies were made from.</summary>
    public virtual T? GetPoolObject() => _poolObject;

    /// <summary>Stores the template and makes the copies. A second call adds another set; nothing is cleared.</summary>
    public virtual void SetPoolObject(T poolObject)
    {
        _poolObject = poolObject;
        CreateObjectPool();
    }

    /// <summary>Makes <c>_poolSize</c> copies with <see cref="SpwanObject"/> and appends them to the free list.</summary>
    protected virtual void CreateObjectPool()
    {
        for (int i = 1; i <= _poolSize; i++)
        {
            var copy = SpwanObject();
            if (copy is not null) _objectPool.Add(copy);
        }
        ReserveInUse();
    }

    /// <summary>Room in the in-use list for every copy, so that handing them out never grows it.</summary>
    protected void ReserveInUse() => _objectsInUse.EnsureCapacity(_objectsInUse.Count + _objectPool.Count);

    /// <summary>Makes one copy; none when this kind of pool cannot make one.</summary>
    protected virtual T? SpwanObject() => null;

    /// <summary>Hands out the first free copy (moved to the end of the in-use list); none when all are out.</summary>
    public virtual T? GetObjectFromPool()
    {
        int index = FirstFreeIndex();
        if (index < 0) return null;
        var copy = _objectPool[index];
        _objectPool.RemoveAt(index);
        _objectsInUse.Add(copy);
        return copy;
    }

    /// <summary>Takes a copy back to the end of the free list. A copy that is not out is ignored.</summary>
    public virtual void ReturnObjectToPool(T poolObj)
    {
        if (!_objectsInUse.Remove(poolObj)) return;
        _objectPool.Add(poolObj);
    }

    /// <summary>Forgets which copies are out.</summary>
    public virtual void ReorganizeObjectPool()
    {
        _objectsInUse.Clear();
        _objectPool.Clear();
    }

    public int GetPoolSize() => _poolSize;

    /// <summary>The free list itself (not a copy).</summary>
    public List<T> GetAllPooledObjects() => _objectPool;

    public Transform? GetPoolParent() => _poolParent;

    /// <summary>How many copies are free.</summary>
    public int GetObjectPoolCount() => _objectPool.Count;

    /// <summary>The copies handed out, in hand-out order (the list itself, not a copy).</summary>
    public IReadOnlyList<T> GetObjectsInUse() => _objectsInUse;

    /// <summary>Index in the free list of the first copy that is not also out, or -1.</summary>
    protected int FirstFreeIndex()
    {
        for (int i = 0; i < _objectPool.Count; i++)
            if (!_objectsInUse.Contains(_objectPool[i])) return i;
        return -1;
    }
}
