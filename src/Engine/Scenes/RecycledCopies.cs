using System.Numerics;

namespace BistroBloom.Engine.Scenes;

/// <summary>
/// Copies of templates kept for reuse, so that what a game makes and throws away over and over (a dish per order)
/// is not built anew each time. <see cref="GameHost.Spawn"/> hands out a kept copy of the template when there is
/// one, refreshed from the template: the same names, layers, tags, activity, local poses and component flags, and
/// every editor-set field copied again (references inside the template pointing into the copy). Run-time fields of
/// its components keep their values: a component that changes its own state while in use puts it back in OnEnable
/// or OnDisable, as a pooled object's components do anywhere. A kept copy has awoken and started already, so it
/// gets OnEnable only. <see cref="GameHost.Recycle"/> takes a spawned copy back: its tweens stop, it deactivates
/// (OnDisable) and waits, inactive, under a holder kept across scene loads. Anything else given back is destroyed.
/// </summary>
internal sealed class RecycledCopies
{
    private readonly GameHost _host;
    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private GameObject? _holder;

    internal RecycledCopies(GameHost host) => _host = host;

    /// <summary>Copies handed out again instead of built (the bench reports it).</summary>
    public int Reused { get; private set; }

    public GameObject Spawn(GameObject template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy.IsDestroyed) continue;
                if (!Refresh(template, copy))
                {
                    // Something changed its shape while it was out: it cannot pass for a copy any more.
                    _host.Destroy(copy);
                    continue;
                }
                Reused++;
                copy.transform.SetParent(parent, worldPositionStays: false);
                PlaceLikeTemplate(template.transform, copy.transform);
                copy.transform.position = position;
                copy.transform.rotation = rotation;
                copy.SetActive(template.activeSelf);
                return copy;
            }
        }
        var fresh = _host.Instantiate(template, parent, position, rotation);
        fresh.SetSpawnedFrom(template);
        Built++;
        return fresh;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> until at least <paramref name="count"/> of them wait for reuse,
    /// so that play handing out up to that many at once builds none. The new copies are made under the inactive
    /// holder: none of their callbacks runs until one is first handed out (Awake, OnEnable and Start then, as for a
    /// fresh copy).
    /// </summary>
    public void KeepSpares(GameObject template, int count)
    {
        if (template is null || template.IsDestroyed || count <= 0) return;
        int waiting = Waiting(template);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>(count);
        for (; waiting < count; waiting++)
        {
            var fresh = _host.Instantiate(template, Holder.transform);
            fresh.SetSpawnedFrom(template);
            stack.Push(fresh);
        }
    }

    /// <summary>Copies of <paramref name="template"/> waiting for reuse.</summary>
    public int Waiting(GameObject template)
    {
        if (!_free.TryGetValue(template, out var stack)) return 0;
        int waiting = 0;
        foreach (var copy in stack)
            if (!copy.IsDestroyed) waiting++;
        return waiting;
    }

    /// <summary>Copies built because none was waiting (the bench reports it).</summary>
    public int Built { get; private set; }

    public void Recycle(GameObject copy)
    {
        var template = copy.SpawnedFrom;
        if (template is null || copy.IsDestroyed || template.IsDestroyed)
        {
            _host.Destroy(copy);
            return;
        }
        _host.Tweens.StopUnder(copy);
        copy.SetActive(false);
        copy.transform.SetParent(Holder.transform, worldPositionStays: false);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }

    private GameObject Holder
    {
        get
        {
            if (_holder is { IsDestroyed: false }) return _holder;
            _holder = _host.CreateObject("Recycled copies");
            _host.DontDestroyOnLoad(_holder);
            _holder.SetActive(false);
            return _holder;
        }
    }

    /// <summary>Writes the template's values into a kept copy of it; false when their shapes differ.</summary>
    private bool Refresh(GameObject template, GameObject copy)
    {
        _map.Clear();
        try
        {
            if (!Pair(template, copy)) return false;
            CopyValues(template, copy);
            return true;
        }
        finally
        {
            _map.Clear();
        }
    }

    private bool Pair(GameObject t, GameObject c)
    {
        var tc = t.ComponentList;
        var cc = c.ComponentList;
        var tt = t.transform.ChildList;
        var ct = c.transform.ChildList;
        if (tc.Count != cc.Count || tt.Count != ct.Count) return false;
        _map[t] = c;
        for (int i = 0; i < tc.Count; i++)
        {
            if (tc[i].GetType() != cc[i].GetType() || cc[i].IsDestroyed) return false;
            _map[tc[i]] = cc[i];
        }
        for (int i = 0; i < tt.Count; i++)
            if (!Pair(tt[i].gameObject, ct[i].gameObject)) return false;
        return true;
    }

    private void CopyValues(GameObject t, GameObject c)
    {
        c.name = t.name;
        c.layer = t.layer;
        c.tag = t.tag;
        var tc = t.ComponentList;
        var cc = c.ComponentList;
        for (int i = 0; i < tc.Count; i++)
        {
            if (tc[i] is Transform) continue;
            cc[i].enabled = tc[i].enabled;
            ObjectCopier.CopyFields(tc[i], cc[i], _map);
        }
        var tt = t.transform.ChildList;
        var ct = c.transform.ChildList;
        for (int i = 0; i < tt.Count; i++)
        {
            PlaceLikeTemplate(tt[i], ct[i]);
            ct[i].gameObject.SetActive(tt[i].gameObject.activeSelf);
            CopyValues(tt[i].gameObject, ct[i].gameObject);
        }
    }

    private static void PlaceLikeTemplate(Transform t, Transform c)
    {
        c.localPosition = t.localPosition;
        c.localRotation = t.localRotation;
        c.localScale = t.localScale;
        if (t is UI.RectTransform rt && c is UI.RectTransform rc)
        {
            rc.anchorMin = rt.anchorMin;
            rc.anchorMax = rt.anchorMax;
            rc.pivot = rt.pivot;
            rc.sizeDelta = rt.sizeDelta;
            rc.anchoredPosition = rt.anchoredPosition;
        }
    }
}
