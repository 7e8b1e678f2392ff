/*
 * Turns shape geometry into flat arrays once, when the mesh table is first needed, then hands out
 * those same instances by mesh and level. Build fills one row per UnitMesh value, and Round makes
 * the rows whose detail follows a segment count. Callers share the arrays, so a write to one shows
 * for every later reader.
 */
using System.Numerics;

namespace BistroBloom.Desktop;

/// <summary>One unit mesh as flat arrays, ready to be copied into a merged mesh or onto the GPU.</summary>
internal sealed class UnitGeometry
{
    public UnitGeometry(ShapeGeometry.Geometry g)
    {
        Positions = g.Positions.ToArray();
        Normals = g.Normals.ToArray();
        Indices = new ushort[g.Indices.Count];
        // An index outside 0..65535 throws here; an unchecked cast would wrap 65536 to 0 and join
        // the wrong vertex.
        for (int i = 0; i < Indices.Length; i++) Indices[i] = checked((ushort)g.Indices[i]);
    }

    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly ushort[] Indices;

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>Every unit mesh at every level, built once on first use.</summary>
internal static class UnitMeshes
{
    private static readonly UnitGeometry[][] s_meshes = Build();

    public static UnitGeometry Get(UnitMesh mesh, int level)
    {
        var levels = s_meshes[(int)mesh];
        // Levels past the end get the last one: level 5 of a three-level mesh answers index 2.
        return levels[Math.Clamp(level, 0, levels.Length - 1)];
    }

    public static int Levels(UnitMesh mesh) => s_meshes[(int)mesh].Length;

    private static UnitGeometry[][] Build()
    {
        // Rows are found by enum value, so values must run from 0 without gaps, and a member left
        // without a row makes Get and Levels throw.
        var all = new UnitGeometry[Enum.GetValues<UnitMesh>().Length][];
        all[(int)UnitMesh.Box] = [new(ShapeGeometry.Box())];
        all[(int)UnitMesh.Plane] = [new(ShapeGeometry.Plane())];
        all[(int)UnitMesh.Sphere] = Round(UnitMesh.Sphere, ShapeGeometry.Sphere);
        all[(int)UnitMesh.Hemisphere] = Round(UnitMesh.Hemisphere, ShapeGeometry.Hemisphere);
        all[(int)UnitMesh.Cylinder] = Round(UnitMesh.Cylinder, ShapeGeometry.Cylinder);
        all[(int)UnitMesh.Cone] = Round(UnitMesh.Cone, ShapeGeometry.Cone);
        // The ring is 1 across and 0.3 thick; the tube needs fewer segments than the way round.
        all[(int)UnitMesh.Torus] = Round(UnitMesh.Torus, s => ShapeGeometry.Torus(0.35f, 0.15f, Math.Min(36, s * 3 / 2), Math.Clamp(s / 2, 6, 14)));
        all[(int)UnitMesh.RoundedBox] = [new(ShapeGeometry.RoundedBox(0.14f, 1)), new(ShapeGeometry.RoundedBox(0.14f, 2)), new(ShapeGeometry.RoundedBox(0.14f, 3))];
        return all;
    }

    private static UnitGeometry[] Round(UnitMesh mesh, Func<int, ShapeGeometry.Geometry> build)
    {
        // FinestLevel is the last index, hence the + 1; ShapeLod.Segments must reach that far.
        var levels = new UnitGeometry[ShapeParts.FinestLevel(mesh) + 1];
        for (int i = 0; i < levels.Length; i++) levels[i] = new UnitGeometry(build(ShapeLod.Segments[i]));
        return levels;
    }
}
