using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>
/// Spare arrays for the canvases' laid-out graphics, by power-of-two size. A canvas that outgrows its array swaps it
/// for a spare of the next size and leaves the old one here; a destroyed canvas leaves its array here too. A
/// restaurant built again (the restart after an arcade round) then finds the arrays its canvases had, so its first
/// layouts allocate nothing. At most <see cref="KeptPerSize"/> arrays of each size are kept.
/// </summary>
internal sealed class LaidOutBuffers
{
    private const int KeptPerSize = 64;

    private readonly SparesBySize<UiEntry[]> _spare = new(KeptPerSize);

    /// <summary>An array twice the size of <paramref name="full"/> (at least the smallest size) holding its first <paramref name="count"/> entries; the old one is kept for others.</summary>
    public UiEntry[] Grow(UiEntry[] full, int count)
    {
        int size = Math.Max(SparesBySize<UiEntry[]>.Smallest, full.Length * 2);
        var next = _spare.Take(SparesBySize<UiEntry[]>.SizeClass(size)) ?? new UiEntry[size];
        Array.Copy(full, next, count);
        Give(full, count);
        return next;
    }

    /// <summary>An empty array for at least <paramref name="entries"/> entries (a power of two, at least the smallest size): a spare when one is kept.</summary>
    public UiEntry[] Take(int entries)
    {
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(SparesBySize<UiEntry[]>.Smallest, entries));
        return _spare.Take(SparesBySize<UiEntry[]>.SizeClass(size)) ?? new UiEntry[size];
    }

    /// <summary>Keeps <paramref name="array"/> (its first <paramref name="used"/> entries are cleared, so it holds no graphic alive).</summary>
    public void Give(UiEntry[] array, int used)
    {
        int k = SparesBySize<UiEntry[]>.SizeClass(array.Length);
        if (k < 0) return;
        Array.Clear(array, 0, used);
        _spare.Keep(k, array);
    }

    /// <summary>Spare arrays kept now (for tests).</summary>
    internal int Kept => _spare.Count;
}
