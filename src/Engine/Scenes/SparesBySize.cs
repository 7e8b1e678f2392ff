namespace BistroBloom.Engine.Scenes;

/// <summary>
/// Spare buffers kept by power-of-two size (lists by capacity, arrays by length), at most a given number of each
/// size, for a holder that swaps its buffer for a larger spare when it outgrows it and leaves the old one here.
/// </summary>
internal sealed class SparesBySize<T> where T : class
{
    /// <summary>The smallest size kept.</summary>
    public const int Smallest = 4;

    // _spare[k] holds buffers of size 2^k.
    private readonly Stack<T>?[] _spare = new Stack<T>?[31];
    private readonly int _keptPerSize;

    public SparesBySize(int keptPerSize) => _keptPerSize = keptPerSize;

    /// <summary>log2 of a power-of-two size at least <see cref="Smallest"/>; -1 for any other size.</summary>
    public static int SizeClass(int size) =>
        size >= Smallest && (size & (size - 1)) == 0 ? System.Numerics.BitOperations.Log2((uint)size) : -1;

    /// <summary>A spare of size class <paramref name="k"/>, or null when none is kept (or <paramref name="k"/> is -1).</summary>
    public T? Take(int k) => k >= 0 && _spare[k] is { Count: > 0 } spare ? spare.Pop() : null;

    /// <summary>Keeps <paramref name="buffer"/> of size class <paramref name="k"/> unless as many are kept already.</summary>
    public void Keep(int k, T buffer)
    {
        if (k < 0) return;
        var spare = _spare[k] ??= new Stack<T>();
        if (spare.Count < _keptPerSize) spare.Push(buffer);
    }

    /// <summary>Spares of size class <paramref name="k"/> kept now.</summary>
    public int CountOf(int k) => _spare[k]?.Count ?? 0;

    /// <summary>Spares of every size kept now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _spare) n += s?.Count ?? 0;
            return n;
        }
    }
}
