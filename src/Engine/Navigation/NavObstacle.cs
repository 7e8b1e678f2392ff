using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Navigation;

/// <summary>
/// A box that agents walk around (a counter, a wall, a table): <see cref="center"/> and <see cref="size"/> in the
/// object's local space, placed by the transform's world position, yaw and lossy scale. Surfaces read the enabled
/// obstacles of active objects when they bake; moving or switching an obstacle later takes effect at the next
/// <see cref="NavSurface.Bake"/>. Only obstacles whose height range reaches into the agents' height above the floor block.
/// </summary>
public sealed class NavObstacle : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    // Obstacles appear and go (a unit out of its crate, a room opened): the floors re-bake after the frame's updates.
    protected override void OnEnable() => Host.NavObstaclesChanged();
    protected override void OnDisable() => Host.NavObstaclesChanged();

    /// <summary>The footprint on the floor: centre (x, z), unit axes (x, z) and half extents.</summary>
    internal void GetFootprint(out Vector2 c, out Vector2 axisX, out Vector2 axisZ, out Vector2 half, out float minY, out float maxY)
    {
        var t = transform;
        var world = t.TransformPoint(center);
        var scale = Vector3.Abs(t.lossyScale);
        var e = Vector3.Abs(size) * scale * 0.5f;
        // Turned about the vertical only: a tilted obstacle keeps the footprint of its yaw.
        var f = t.forward;
        var flat = new Vector2(f.X, f.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            var up = t.up;
            flat = new Vector2(up.X, up.Z);
        }
        flat = flat.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(flat);
        axisZ = flat;
        axisX = new Vector2(flat.Y, -flat.X);
        c = new Vector2(world.X, world.Z);
        half = new Vector2(e.X, e.Z);
        minY = world.Y - e.Y;
        maxY = world.Y + e.Y;
    }
}
