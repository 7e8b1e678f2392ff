namespace BistroBloom.Engine.Scenes;

/// <summary>
/// Spare child lists of transforms, by power-of-two capacity. A transform whose list is full swaps it for a spare
/// twice as large and leaves the old one here; a destroyed transform leaves its list here too. A restaurant built
/// again (the restart after an arcade round) then finds the lists its counters and hands had, so hanging items on
/// them in play allocates nothing. At most <see cref="KeptPerSize"/> lists of each capacity are kept.
/// </summary>
internal sealed class ChildListSpares
{
    private const int KeptPerSize = 8192;

    private readonly SparesBySize<List<Transform>> _spare = new(KeptPerSize);
    // _demand[k] counts the lists of capacity 2^k handed out since the last restock.
    private readonly int[] _demand = new int[31];

    /// <summary>
    /// A list twice the capacity of <paramref name="full"/> (at least the smallest) holding its children in order;
    /// the old one is kept for others unless it is <paramref name="shared"/>, the empty list of childless transforms.
    /// </summary>
    public List<Transform> Grow(List<Transform> full, List<Transform> shared)
    {
        int capacity = Math.Max(SparesBySize<List<Transform>>.Smallest, full.Capacity * 2);
        int k = SparesBySize<List<Transform>>.SizeClass(capacity);
        if (k >= 0) _demand[k]++;
        var next = _spare.Take(k) ?? new List<Transform>(capacity);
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
        for (int k = 0; k < _demand.Length; k++)
        {
            int want = Math.Min(_demand[k], KeptPerSize);
            _demand[k] = 0;
            while (_spare.CountOf(k) < want) _spare.Keep(k, new List<Transform>(1 << k));
        }
    }

    /// <summary>Keeps an empty list for the next transform that needs one.</summary>
    public void Give(List<Transform> list)
    {
        if (list.Count > 0) return;
        _spare.Keep(SparesBySize<List<Transform>>.SizeClass(list.Capacity), list);
    }
}
