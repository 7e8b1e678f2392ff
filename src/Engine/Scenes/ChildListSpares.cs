namespace BistroBloom.Engine.Scenes;

/// <summary>
/// Spare child lists of transforms, by power-of-two capacity. A transform whose list is full swaps it for a spare
/// twice as large and leaves the old one here; a destroyed transform leaves its list here too. A restaurant built
/// again (the restart after an arcade round) then finds the lists its counters and hands had, so hanging items on
/// them in play allocates nothing. At most <see cref="KeptPerSize"/> lists of each capacity are kept.
/// </summary>
internal sealed class ChildListSpares
{
    private const int SmallestCapacity = 4;
    private const int KeptPerSize = 8192;

    // _spare[k] holds empty lists of capacity 2^k; _demand[k] counts those handed out since the last restock.
    private readonly Stack<List<Transform>>?[] _spare = new Stack<List<Transform>>?[31];
    private readonly int[] _demand = new int[31];

    /// <summary>
    /// A list twice the capacity of <paramref name="full"/> (at least the smallest) holding its children in order;
    /// the old one is kept for others unless it is <paramref name="shared"/>, the empty list of childless transforms.
    /// </summary>
    public List<Transform> Grow(List<Transform> full, List<Transform> shared)
    {
        int capacity = Math.Max(SmallestCapacity, full.Capacity * 2);
        int k = SizeClass(capacity);
        if (k >= 0) _demand[k]++;
        var next = k >= 0 && _spare[k] is { Count: > 0 } spare ? spare.Pop() : new List<Transform>(capacity);
        next.AddRange(full);
        if (!ReferenceEquals(full, shared))
        {
            full.Clear();
            Give(full);
        }
        return next;
    }

    /// <summary>
    /// Between two scenes (the old one torn down, the next not built yet): makes up the spares of each capacity to as
    /// many as were handed out since the last time. Lists kept by what outlives a scene (copies waiting for reuse,
    /// objects kept across loads) do not come back, so without this the next restaurant would run short in play.
    /// </summary>
    public void Restock()
    {
        for (int k = 0; k < _spare.Length; k++)
        {
            int want = Math.Min(_demand[k], KeptPerSize);
            _demand[k] = 0;
            if (want == 0) continue;
            var spare = _spare[k] ??= new Stack<List<Transform>>();
            while (spare.Count < want) spare.Push(new List<Transform>(1 << k));
        }
    }

    /// <summary>Keeps an empty list for the next transform that needs one.</summary>
    public void Give(List<Transform> list)
    {
        int k = SizeClass(list.Capacity);
        if (k < 0 || list.Count > 0) return;
        var spare = _spare[k] ??= new Stack<List<Transform>>();
        if (spare.Count < KeptPerSize) spare.Push(list);
    }

    // log2 of a power-of-two capacity at least the smallest; -1 for any other.
    private static int SizeClass(int capacity) =>
        capacity >= SmallestCapacity && (capacity & (capacity - 1)) == 0 ? System.Numerics.BitOperations.Log2((uint)capacity) : -1;
}
