using System.Numerics;
using BistroBloom.Engine.Rendering;

namespace BistroBloom.Desktop;

/// <summary>Which unit mesh a part is drawn with: a kind of mesh and its tessellation level.</summary>
internal enum UnitMesh { Box, Plane, Sphere, Hemisphere, Cylinder, Cone, Torus, RoundedBox }

/// <summary>One unit mesh placed in the world: a shape is one part, a capsule three (its body and two caps).</summary>
internal readonly record struct ShapePart(UnitMesh Mesh, int Level, Matrix4x4 Model);

/// <summary>What a shape renderer asks to be drawn, read once per frame: its kind, size and placement.</summary>
internal readonly record struct ShapeDraw(ShapeKind Kind, Vector3 Size, Matrix4x4 Place)
{
    /// <summary>The shape as its renderer describes it now: placed by its offset and its object's transform.</summary>
    public static ShapeDraw Of(ShapeRenderer s) =>
        new(s.shape, s.size, Matrix4x4.CreateTranslation(s.offset) * s.transform.localToWorldMatrix);
}

/// <summary>
/// Splits shapes into placed unit meshes at the level of detail their size on screen needs. Everything here is
/// plain arithmetic: the renderer draws the parts, and merged meshes are built from them.
/// </summary>
internal static class ShapeParts
{
    /// <summary>The finest level each round mesh goes to (the tessellation the shapes had before levels of detail).</summary>
    public static int FinestLevel(UnitMesh mesh) => mesh switch
    {
        UnitMesh.Sphere or UnitMesh.Hemisphere => 4,
        UnitMesh.Cylinder or UnitMesh.Cone or UnitMesh.Torus => 5,
        UnitMesh.RoundedBox => 2,
        _ => 0,
    };

    /// <summary>Fills <paramref name="parts"/> (room for 3) with the parts of <paramref name="d"/>; answers how many.</summary>
    /// <param name="pixelsPerUnit">How many screen pixels one world unit spans where the shape is (the camera's scale).</param>
    public static int Split(in ShapeDraw d, float pixelsPerUnit, Span<ShapePart> parts)
    {
        var size = d.Size;
        var place = d.Place;
        switch (d.Kind)
        {
            case ShapeKind.Box:
                parts[0] = new ShapePart(UnitMesh.Box, 0, Matrix4x4.CreateScale(size) * place);
                return 1;
            case ShapeKind.Plane:
                parts[0] = new ShapePart(UnitMesh.Plane, 0, Matrix4x4.CreateScale(size.X, 1f, size.Z) * place);
                return 1;
            case ShapeKind.Quad:
                parts[0] = new ShapePart(UnitMesh.Plane, 0, Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * place);
                return 1;
            case ShapeKind.Capsule:
                return Capsule(size, place, pixelsPerUnit, parts);
            case ShapeKind.Torus:
            {
                var m = Matrix4x4.CreateScale(size.X, size.Y / 0.3f, size.Z) * place;
                parts[0] = new ShapePart(UnitMesh.Torus, Round(UnitMesh.Torus, m, pixelsPerUnit), m);
                return 1;
            }
            case ShapeKind.RoundedBox:
            {
                var m = Matrix4x4.CreateScale(size) * place;
                // The bevel is 0.14 of the box's size along its shortest axis.
                float bevel = 0.14f * MathF.Min(Axis(m, 0), MathF.Min(Axis(m, 1), Axis(m, 2))) * pixelsPerUnit;
                parts[0] = new ShapePart(UnitMesh.RoundedBox, ShapeLod.BevelSteps(bevel) - 1, m);
                return 1;
            }
            case ShapeKind.Sphere:
            {
                var m = Matrix4x4.CreateScale(size) * place;
                parts[0] = new ShapePart(UnitMesh.Sphere, Round(UnitMesh.Sphere, m, pixelsPerUnit, withY: true), m);
                return 1;
            }
            case ShapeKind.Cone:
            {
                var m = Matrix4x4.CreateScale(size) * place;
                parts[0] = new ShapePart(UnitMesh.Cone, Round(UnitMesh.Cone, m, pixelsPerUnit), m);
                return 1;
            }
            default:
            {
                var m = Matrix4x4.CreateScale(size) * place;
                parts[0] = new ShapePart(UnitMesh.Cylinder, Round(UnitMesh.Cylinder, m, pixelsPerUnit), m);
                return 1;
            }
        }
    }

    private static int Capsule(Vector3 size, Matrix4x4 place, float pixelsPerUnit, Span<ShapePart> parts)
    {
        // Caps stay round whatever the height: the body takes what the two caps leave.
        float capHeight = MathF.Min(MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f, MathF.Abs(size.Y) * 0.5f);
        float body = MathF.Abs(size.Y) - 2f * capHeight;
        var cap = Matrix4x4.CreateScale(size.X, capHeight * 2f, size.Z);
        var top = cap * Matrix4x4.CreateTranslation(0, body * 0.5f, 0) * place;
        // One level for the three parts, so that the body and the caps meet vertex for vertex.
        int level = Round(UnitMesh.Hemisphere, top, pixelsPerUnit);
        int n = 0;
        parts[n++] = new ShapePart(UnitMesh.Hemisphere, level, top);
        parts[n++] = new ShapePart(UnitMesh.Hemisphere, level, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -body * 0.5f, 0) * place);
        if (body > 1e-4f) parts[n++] = new ShapePart(UnitMesh.Cylinder, level, Matrix4x4.CreateScale(size.X, body, size.Z) * place);
        return n;
    }

    /// <summary>The level of a round mesh whose unit circle lies in its XZ plane (and, for spheres, also along Y).</summary>
    private static int Round(UnitMesh mesh, in Matrix4x4 m, float pixelsPerUnit, bool withY = false)
    {
        float radius = 0.5f * MathF.Max(Axis(m, 0), Axis(m, 2));
        if (withY) radius = MathF.Max(radius, 0.5f * Axis(m, 1));
        return ShapeLod.LevelFor(radius * pixelsPerUnit, FinestLevel(mesh));
    }

    /// <summary>The length the matrix gives a unit step along the axis (0 x, 1 y, 2 z).</summary>
    private static float Axis(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };
}
