namespace BistroBloom.Engine.Scenes;

/// <summary>
/// Reusable copies of the host's lists (components of an object, children, queues), taken before a pass whose
/// callbacks may change the list. Each copy is given back after the pass; nested passes take copies of their own.
/// Nothing is allocated once the arrays have grown to the sizes the game uses.
/// </summary>
internal sealed class SnapshotPool<T> where T : class
{
    private readonly Stack<T[]> _free = new();

    /// <summary>A copy of <paramref name="source"/> in an array of at least its length; <paramref name="count"/> is the number of items.</summary>
    public T[] Take(List<T> source, out int count)
    {
        count = source.Count;
        if (!_free.TryPop(out var array) || array.Length < count) array = new T[Math.Max(8, count * 2)];
        source.CopyTo(0, array, 0, count);
        return array;
    }

    /// <summary>Gives a copy back, dropping its references.</summary>
    public void Give(T[] array, int count)
    {
        Array.Clear(array, 0, count);
        _free.Push(array);
    }
}
