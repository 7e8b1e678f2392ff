using System.Numerics;

namespace BistroBloom.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent/child links.
/// Every scene object has exactly one, created with it. World values are computed from the parent chain on demand
/// and kept until a local value, or the parent, of this transform or of one above it changes.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    // A transform without children shares one empty list; the lists of parents come from the host's spares and go
    // back there when they are outgrown or their transform is destroyed (see ChildListSpares).
    private static readonly List<Transform> s_noChildren = new(0);
    private List<Transform> _children = s_noChildren;

    public Transform() : base(awakeAtCreation: true) { }

    // World values, derived from the parent chain and kept until a local value up the chain changes. A transform
    // whose cache is stale has stale descendants too, so invalidation stops at the first stale one.
    private bool _worldStale = true;
    private bool _inverseStale = true;
    // The world rotation alone can be brought up to date without the matrix (an agent turning reads it every frame).
    private bool _rotationStale = true;
    private Matrix4x4 _world;
    private Matrix4x4 _worldInverse;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    private int _worldVersion;

    // Set when the object is destroyed: it has left its parent's child list, so no change up the chain reaches
    // it any more, and its world values are computed afresh at every read.
    private bool _detached;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (!Same(value, _localPosition))
            {
                _localPosition = value;
                InvalidateWorld();
                ContentChanged();
            }
            LocalPositionWritten();
        }
    }

    /// <summary>Called after every write of the local or world position (a UI rectangle re-derives its anchored position).</summary>
    internal virtual void LocalPositionWritten() { }

    /// <summary>
    /// Something drawn from this object changed: its local pose, its activity or a component's enabled state (the
    /// enable rule calls it). A UI element marks the canvas it is laid out on; other objects have nothing to mark.
    /// </summary>
    internal virtual void ContentChanged() { }

    /// <summary>The object moved to another parent (a UI element may now lie under another canvas).</summary>
    internal virtual void ParentChanged() { }
    public Quaternion localRotation { get => _localRotation; set => SetLocalRotation(Quaternion.Normalize(value)); }
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (Same(value, _localScale)) return;
            _localScale = value;
            InvalidateWorld();
            ContentChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => SetLocalRotation(MathUtil.FromEulerDegrees(value));
    }

    private void SetLocalRotation(Quaternion q)
    {
        if (Same(q, _localRotation)) return;
        _localRotation = q;
        InvalidateWorld();
        ContentChanged();
    }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldStale || _detached) RefreshWorld();
            return _world;
        }
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent is null) { localPosition = value; return; }
            localPosition = Vector3.Transform(value, _parent.WorldInverse);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            if (_detached) RefreshWorld();
            else if (_rotationStale) RefreshRotation();
            return _worldRotation;
        }
        set => SetLocalRotation(_parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value));
    }

    /// <summary>Marks the world values of this transform and everything below it for recomputation.</summary>
    internal void InvalidateWorld()
    {
        // Stale already, and nothing brought the rotation up to date since: the subtree is stale too.
        if (_worldStale && _rotationStale) return;
        _worldStale = true;
        _rotationStale = true;
        _inverseStale = true;
        _watcher?.WorldMoved();
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].InvalidateWorld();
    }

    private void RefreshWorld()
    {
        var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        var p = _parent;
        if (p is null)
        {
            _world = m;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            if (p._worldStale || p._detached) p.RefreshWorld();
            _world = m * p._world;
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            _worldScale = _localScale * p._worldScale;
        }
        _worldStale = false;
        _rotationStale = false;
        _inverseStale = true;
        _worldVersion++;
    }

    /// <summary>The world rotation alone, as <see cref="RefreshWorld"/> computes it (a transform with a parent).</summary>
    private void RefreshRotation()
    {
        _worldRotation = Quaternion.Normalize(_parent!.rotation * _localRotation);
        _rotationStale = false;
    }

    // Told when this transform's world pose goes stale (a root canvas watches its own; see ITransformWatcher).
    private ITransformWatcher? _watcher;

    /// <summary>Sets (or clears) the one watcher told when this transform's world pose changes.</summary>
    internal void SetWatcher(ITransformWatcher? watcher) => _watcher = watcher;

    /// <summary>
    /// Moves on whenever the world pose is recomputed after a change of a local value up the chain. Equal answers
    /// mean the world pose has not changed in between, so caches of world shapes (colliders, placed canvases) can
    /// compare it instead of the matrices.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            if (_worldStale || _detached) RefreshWorld();
            return _worldVersion;
        }
    }

    private Matrix4x4 WorldInverse
    {
        get
        {
            if (_worldStale || _detached) RefreshWorld();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseStale = false;
            }
            return _worldInverse;
        }
    }

    // Bit-for-bit comparison: a write of the same value keeps the caches, any other (even -0 for 0) refreshes them.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEulerDegrees(rotation);
        set => rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring rotation skew (product of local scales up the chain).</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            if (_worldStale || _detached) RefreshWorld();
            return _worldScale;
        }
    }

    /// <summary>The object's +Z axis in world space.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Turns the object so that +Z points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldInverse);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of its scene), appended as the last child.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        gameObject.SetParentInternal(newParent, worldPositionStays);

    public int GetSiblingIndex() => _parent is null ? gameObject.RootIndex : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index) => gameObject.SetSiblingIndexInternal(index);
    public void SetAsLastSibling() => gameObject.SetSiblingIndexInternal(int.MaxValue);
    public void SetAsFirstSibling() => gameObject.SetSiblingIndexInternal(0);

    // ----- links, changed only through these (the object calls them when it moves or is destroyed) -----

    /// <summary>The children as a list, for engine walks that index it.</summary>
    internal List<Transform> ChildList => _children;

    /// <summary>Hangs this transform under <paramref name="newParent"/> as its last child (null: a root); the caller has unlinked it first.</summary>
    internal void LinkUnder(Transform? newParent)
    {
        _parent = newParent;
        newParent?.AddChild(this);
        InvalidateWorld();
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, so that hanging that many on this transform later
    /// allocates nothing (a counter top readied when its unit starts working).
    /// </summary>
    public void ReserveChildren(int count)
    {
        while (_children.Capacity < count) _children = Host.ChildLists.Grow(_children, s_noChildren);
    }

    private void AddChild(Transform child)
    {
        if (_children.Count == _children.Capacity) _children = Host.ChildLists.Grow(_children, s_noChildren);
        _children.Add(child);
    }

    /// <summary>The object was torn down and its children with it: its (empty) list goes back to the spares.</summary>
    internal void ReleaseChildList()
    {
        if (ReferenceEquals(_children, s_noChildren) || _children.Count > 0) return;
        Host.ChildLists.Give(_children);
        _children = s_noChildren;
    }

    /// <summary>Takes this transform out of its parent's children (a root: nothing to do here). True when it had a parent.</summary>
    internal bool Unlink()
    {
        if (_parent is null) return false;
        _parent._children.Remove(this);
        _parent = null;
        return true;
    }

    /// <summary>The object was destroyed: it leaves its parent for good and computes its world values afresh from now on.</summary>
    internal void DetachForGood()
    {
        _detached = true;
        if (_parent is not null) _parent._children.Remove(this);
    }

    /// <summary>Moves a direct child to <paramref name="index"/> among its siblings (clamped).</summary>
    internal void MoveChild(Transform child, int index)
    {
        _children.Remove(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
    }

    /// <summary>First direct child with the given name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }
}

/// <summary>
/// Told when a watched transform's world pose goes stale: a local value of it or of an ancestor changed. Between
/// a read of the pose and the next change it is told at most once (a stale pose stays stale until read), so the
/// watcher reads the pose when it acts on the news.
/// </summary>
internal interface ITransformWatcher
{
    void WorldMoved();
}

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation that turns +Z to <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotation from Euler angles in degrees: Z, then X, then Y (the usual game-engine order).</summary>
    public static Quaternion FromEulerDegrees(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Deg2Rad, e.X * Deg2Rad, e.Z * Deg2Rad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    private static float Wrap(float deg) => deg < 0 ? deg + 360f : deg;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len < 1e-9f ? target : current + d / len * maxDistance;
    }
}
