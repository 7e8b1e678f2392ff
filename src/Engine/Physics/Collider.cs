using System.Numerics;
using BistroBloom.Engine.Rendering;

namespace BistroBloom.Engine.Physics;

/// <summary>
/// A trigger volume's base. While the collider is enabled and its object active, the physics world tests it
/// against the others after every physics step and reports enter, stay and exit to the trigger handlers of the
/// components on both objects (see <see cref="PhysicsWorld"/>). Shapes are placed in world space by the
/// transform's world matrix: its position, rotation and the scale along each of the object's axes.
/// </summary>
public abstract class Collider : Scenes.Component
{
    /// <summary>A pair reports overlaps when at least one of its colliders is a trigger; every collider here is one by default.</summary>
    public bool isTrigger = true;

    // Per-world identity (for the pair keys) and the place in this step's hierarchy order; world-space shape data
    // is refreshed by UpdateShape before every test. Only the collider writes them (see PlaceInStep).
    private int _physicsId;
    private int _rank;
    private protected Vector3 _min;
    private protected Vector3 _max;

    /// <summary>The collider's identity in its world, given at its first step.</summary>
    internal int PhysicsId => _physicsId;

    /// <summary>Its place in the hierarchy order of the current step.</summary>
    internal int Rank => _rank;

    /// <summary>Corners of the world-space box around the shape, as last computed.</summary>
    internal Vector3 Min => _min;
    internal Vector3 Max => _max;

    // The transform's world version the shape was last computed from (-1: never).
    private int _shapeWorldVersion = -1;

    /// <summary>Its place in hierarchy order among the live colliders of this step.</summary>
    internal void SetRank(int rank) => _rank = rank;

    /// <summary>The physics world takes the collider into a step (or a query): it brings its shape up to date.</summary>
    internal void PlaceInStep(PhysicsWorld world)
    {
        if (_physicsId == 0) _physicsId = world.NextColliderId();
        // Most volumes stand still: the shape is recomputed only when the object moved or the shape's own values changed.
        int version = transform.WorldVersion;
        if (version == _shapeWorldVersion && !ShapeValuesChanged()) return;
        UpdateShape();
        _shapeWorldVersion = version;
    }

    /// <summary>True when the shape's own values (centre, size, radius) differ from those of the last <see cref="UpdateShape"/>.</summary>
    private protected abstract bool ShapeValuesChanged();

    private protected override void EnabledStateChanged() => Host.Physics.ColliderSwitched(this);

    /// <summary>The world-space box that holds the volume, from the transform as it is now.</summary>
    public Bounds bounds
    {
        get
        {
            UpdateShape();
            return Bounds.FromMinMax(_min, _max);
        }
    }

    /// <summary>The point of the volume nearest to <paramref name="point"/> (the point itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        UpdateShape();
        return ClosestPointCached(point);
    }

    /// <summary>Recomputes the world-space shape and its box from the transform.</summary>
    internal abstract void UpdateShape();

    /// <summary>Nearest point of the shape as last computed by <see cref="UpdateShape"/>.</summary>
    internal abstract Vector3 ClosestPointCached(Vector3 point);

    /// <summary>
    /// First entry of the ray into the shape within <paramref name="maxDistance"/>. A ray that starts inside
    /// does not hit (as queries usually behave). The direction must be of unit length.
    /// </summary>
    internal abstract bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);
}

/// <summary>Which report of an overlapping pair a trigger handler receives.</summary>
internal enum TriggerPhase { Enter, Stay, Exit }

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
    {
        var lo = min;
        var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public bool Intersects(Bounds other)
    {
        Vector3 a0 = min, a1 = max, b0 = other.min, b1 = other.max;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y && a0.Z <= b1.Z && b0.Z <= a1.Z;
    }
}

/// <summary>What a ray query hit: the collider, the world point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Scenes.Transform transform => collider.transform;
}

/// <summary>
/// A box volume: <see cref="center"/> and <see cref="size"/> in the object's local space, so the box turns with the
/// object (about every axis) and scales with its world scale.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    // World-space oriented box: centre, unit axes, half extents along them.
    internal Vector3 _c;
    internal Vector3 _ax, _ay, _az;
    internal Vector3 _e;

    private Vector3 _shapeCenter, _shapeSize;

    private protected override bool ShapeValuesChanged() => center != _shapeCenter || size != _shapeSize;

    internal override void UpdateShape()
    {
        _shapeCenter = center;
        _shapeSize = size;
        // One world matrix: its rows are the object's axes scaled by the world scale.
        var m = transform.localToWorldMatrix;
        _c = Vector3.Transform(center, m);
        _ax = Axis(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, out float sx);
        _ay = Axis(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, out float sy);
        _az = Axis(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, out float sz);
        _e = Vector3.Abs(size * new Vector3(sx, sy, sz)) * 0.5f;
        // Box of the oriented box: each world axis gets the projections of the three half axes.
        var r = new Vector3(
            MathF.Abs(_ax.X) * _e.X + MathF.Abs(_ay.X) * _e.Y + MathF.Abs(_az.X) * _e.Z,
            MathF.Abs(_ax.Y) * _e.X + MathF.Abs(_ay.Y) * _e.Y + MathF.Abs(_az.Y) * _e.Z,
            MathF.Abs(_ax.Z) * _e.X + MathF.Abs(_ay.Z) * _e.Y + MathF.Abs(_az.Z) * _e.Z);
        _min = _c - r;
        _max = _c + r;
    }

    private static Vector3 Axis(Vector3 row, Vector3 fallback, out float scale)
    {
        scale = row.Length();
        return scale > 1e-12f ? row / scale : fallback;
    }

    internal override Vector3 ClosestPointCached(Vector3 point)
    {
        var d = point - _c;
        return _c
            + _ax * Math.Clamp(Vector3.Dot(d, _ax), -_e.X, _e.X)
            + _ay * Math.Clamp(Vector3.Dot(d, _ay), -_e.Y, _e.Y)
            + _az * Math.Clamp(Vector3.Dot(d, _az), -_e.Z, _e.Z);
    }

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var d = origin - _c;
        // Slab test in the box's own frame.
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            var a = i == 0 ? _ax : i == 1 ? _ay : _az;
            float e = i == 0 ? _e.X : i == 1 ? _e.Y : _e.Z;
            float o = Vector3.Dot(d, a);
            float v = Vector3.Dot(direction, a);
            if (o < -e || o > e) inside = false;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            float t1 = (-e - o) / v, t2 = (e - o) / v;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (inside || axis < 0) return false;
        distance = tMin;
        normal = (axis == 0 ? _ax : axis == 1 ? _ay : _az) * sign;
        return true;
    }
}

/// <summary>A ball volume: <see cref="center"/> in the object's local space; the radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal Vector3 _c;
    internal float _r;

    private Vector3 _shapeCenter;
    private float _shapeRadius;

    private protected override bool ShapeValuesChanged() => center != _shapeCenter || radius != _shapeRadius;

    internal override void UpdateShape()
    {
        _shapeCenter = center;
        _shapeRadius = radius;
        var m = transform.localToWorldMatrix;
        _c = Vector3.Transform(center, m);
        float s2 = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        _r = MathF.Abs(radius) * MathF.Sqrt(s2);
        var r = new Vector3(_r);
        _min = _c - r;
        _max = _c + r;
    }

    internal override Vector3 ClosestPointCached(Vector3 point)
    {
        var d = point - _c;
        float len2 = d.LengthSquared();
        if (len2 <= _r * _r) return point;
        return _c + d * (_r / MathF.Sqrt(len2));
    }

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - _c;
        float c = m.LengthSquared() - _r * _r;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, direction);
        if (b > 0f) return false; // pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = MathF.Max(t, 0f);
        var p = origin + direction * distance;
        normal = _r > 0f ? (p - _c) / _r : -direction;
        return true;
    }
}

/// <summary>Overlap tests between the world-space shapes as last computed by <see cref="Collider.UpdateShape"/>.</summary>
internal static class Overlap
{
    public static bool Test(Collider a, Collider b)
    {
        switch (a)
        {
            case SphereCollider sa when b is SphereCollider sb:
            {
                float r = sa._r + sb._r;
                return Vector3.DistanceSquared(sa._c, sb._c) <= r * r;
            }
            case SphereCollider sa when b is BoxCollider bb:
                return SphereBox(sa, bb);
            case BoxCollider ba when b is SphereCollider sb:
                return SphereBox(sb, ba);
            case BoxCollider ba when b is BoxCollider bb:
                return BoxBox(ba, bb);
            default:
                return false;
        }
    }

    private static bool SphereBox(SphereCollider s, BoxCollider b)
    {
        var q = b.ClosestPointCached(s._c);
        return Vector3.DistanceSquared(q, s._c) <= s._r * s._r;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge cross products.</summary>
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> ae = stackalloc float[3] { a._e.X, a._e.Y, a._e.Z };
        Span<float> be = stackalloc float[3] { b._e.X, b._e.Y, b._e.Z };
        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, Axis(b, j));
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + eps;
            }
        }
        var d = b._c - a._c;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a._ax), Vector3.Dot(d, a._ay), Vector3.Dot(d, a._az) };

        for (int i = 0; i < 3; i++)
        {
            float rb = be[0] * ar[i * 3] + be[1] * ar[i * 3 + 1] + be[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ae[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ae[0] * ar[j] + ae[1] * ar[3 + j] + ae[2] * ar[6 + j];
            float proj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(proj) > ra + be[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ae[i1] * ar[i2 * 3 + j] + ae[i2] * ar[i1 * 3 + j];
                float rb = be[j1] * ar[i * 3 + j2] + be[j2] * ar[i * 3 + j1];
                float proj = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(proj) > ra + rb) return false;
            }
        }
        return true;
    }

    private static Vector3 Axis(BoxCollider b, int i) => i == 0 ? b._ax : i == 1 ? b._ay : b._az;
}
