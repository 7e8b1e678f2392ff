namespace BistroBloom.Engine.UI;

/// <summary>
/// Spare arrays for the canvases' laid-out graphics, by power-of-two size. A canvas that outgrows its array swaps it
/// for a spare of the next size and leaves the old one here; a destroyed canvas leaves its array here too. A
/// restaurant built again (the restart after an arcade round) then finds the arrays its canvases had, so its first
/// layouts allocate nothing. At most <see cref="KeptPerSize"/> arrays of each size are kept.
/// </summary>
internal sealed class LaidOutBuffers
{
    private const int SmallestSize = 4;
    private const int KeptPerSize = 64;

    // _spare[k] holds arrays of length 2^k.
    private readonly Stack<UiEntry[]>?[] _spare = new Stack<UiEntry[]>?[31];

    /// <summary>An array twice the size of <paramref name="full"/> (at least the smallest size) holding its first <paramref name="count"/> entries; the old one is kept for others.</summary>
    public UiEntry[] Grow(UiEntry[] full, int count)
    {
        int size = Math.Max(SmallestSize, full.Length * 2);
        int k = SizeClass(size);
        var next = k >= 0 && _spare[k] is { Count: > 0 } spare ? spare.Pop() : new UiEntry[size];
        Array.Copy(full, next, count);
        Give(full, count);
        return next;
    }

    /// <summary>An empty array for at least <paramref name="entries"/> entries (a power of two, at least the smallest size): a spare when one is kept.</summary>
    public UiEntry[] Take(int entries)
    {
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(SmallestSize, entries));
        int k = SizeClass(size);
        return k >= 0 && _spare[k] is { Count: > 0 } spare ? spare.Pop() : new UiEntry[size];
    }

    /// <summary>Keeps <paramref name="array"/> (its first <paramref name="used"/> entries are cleared, so it holds no graphic alive).</summary>
    public void Give(UiEntry[] array, int used)
    {
        int k = SizeClass(array.Length);
        if (k < 0) return;
        Array.Clear(array, 0, used);
        var spare = _spare[k] ??= new Stack<UiEntry[]>();
        if (spare.Count < KeptPerSize) spare.Push(array);
    }

    /// <summary>Spare arrays kept now (for tests).</summary>
    internal int Kept
    {
        get
        {
            int n = 0;
            foreach (var s in _spare) n += s?.Count ?? 0;
            return n;
        }
    }

    // log2 of a power-of-two length at least the smallest size; -1 for any other length.
    private static int SizeClass(int length) =>
        length >= SmallestSize && (length & (length - 1)) == 0 ? System.Numerics.BitOperations.Log2((uint)length) : -1;
}
