/*
 * Checks the geometry that is computed on the CPU, so no window or native library is needed. The
 * tests follow a shape on its way to the screen: unit meshes at each level of detail, the choice
 * of a level from the size in pixels, the split of a drawn shape into placed unit meshes, and the
 * merging of meshes into one buffer with 16-bit indices. Outward winding is tested with the cross
 * product of two triangle edges against a direction known to point out of the shape.
 */
using System.Numerics;
using BistroBloom.Desktop;
using BistroBloom.Engine.Rendering;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>
/// The meshes we build ourselves and how shapes are cut into them: a triangle facing inwards would be culled and
/// leave a hole, a level of detail too coarse shows corners on a round outline.
/// </summary>
public sealed class MeshGeometryTests
{
    /// <summary>
    /// Pairs each mesh with each of its own levels, asking UnitMeshes for the count, so a new mesh
    /// or level is tested without a change here. The mesh travels by name and is parsed back in the
    /// test.
    /// </summary>
    public static TheoryData<string, int> EveryUnitMesh()
    {
        var data = new TheoryData<string, int>();
        foreach (var mesh in Enum.GetValues<UnitMesh>())
            for (int level = 0; level < UnitMeshes.Levels(mesh); level++) data.Add(mesh.ToString(), level);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryUnitMesh))]
    public void Unit_meshes_fill_their_unit_box_with_outward_triangles(string meshName, int level)
    {
        var mesh = Enum.Parse<UnitMesh>(meshName);
        var g = UnitMeshes.Get(mesh, level);

        // Starting from the opposite extremes lets the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        // Most meshes fill a cube of side 1 around the origin. The plane is flat at y = 0, the
        // hemisphere stands on y = 0 with its pole at 0.5, and the torus is 0.3 high: a tube of
        // radius 0.15 around a ring of radius 0.35, which together reach 0.5.
        var (wantMin, wantMax) = mesh switch
        {
            UnitMesh.Plane => (new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f)),
            UnitMesh.Hemisphere => (new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f)),
            UnitMesh.Torus => (new Vector3(-0.5f, -0.15f, -0.5f), new Vector3(0.5f, 0.15f, 0.5f)),
            _ => (new Vector3(-0.5f), new Vector3(0.5f)),
        };
        // Never outside the box; round outlines are polygons inside their circles, a little short of it.
        float slack = 0.5f * (1f - MathF.Cos(MathF.PI / ShapeLod.Segments[0])) + 1e-3f;
        // Each side may pass its bound by 0.001 at most and fall short by the slack. The slack
        // comes from the coarsest level, so it covers the finer ones too; with 8 segments it would
        // be 0.5 * (1 - cos 22.5°), about 0.038, plus 0.001.
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = Component(min, axis), hi = Component(max, axis), wantLo = Component(wantMin, axis), wantHi = Component(wantMax, axis);
            Assert.True(lo >= wantLo - 1e-3f && lo <= wantLo + slack && hi <= wantHi + 1e-3f && hi >= wantHi - slack, $"spans {min}..{max}");
        }
        foreach (var n in g.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        Assert.Equal(0, g.Indices.Length % 3);
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area. A length near zero means that corners
            // coincide or lie on one line, which leaves no direction to test.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-14f, $"triangle {i / 3} is degenerate");
            // Taken at the middle of the triangle, since a corner may lie on an edge where a cap
            // and a side meet and the outward direction is ambiguous.
            var outward = Outward(mesh, (a + b + c) / 3f, face);
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Which way is out at a point of the surface.</summary>
    private static Vector3 Outward(UnitMesh mesh, Vector3 p, Vector3 face) => mesh switch
    {
        // Away from the nearest point of the ring's centre line.
        UnitMesh.Torus => p - Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 0.35f,
        // Flat caps face along y; the sides face away from the axis.
        UnitMesh.Cylinder or UnitMesh.Cone when MathF.Abs(Vector3.Normalize(face).Y) > 0.99f => new Vector3(0, p.Y, 0),
        UnitMesh.Cylinder => new Vector3(p.X, 0, p.Z),
        UnitMesh.Cone => new Vector3(p.X, 0.25f, p.Z),
        UnitMesh.Plane => Vector3.UnitY,
        _ => p,
    };

    [Fact]
    public void Finer_levels_follow_the_circle_closer_and_big_shapes_get_them()
    {
        // LevelFor returns an index into this table, so "a higher level is finer" holds only while
        // the segment counts rise strictly.
        for (int level = 1; level < ShapeLod.Segments.Length; level++) Assert.True(ShapeLod.Segments[level] > ShapeLod.Segments[level - 1]);
        int last = -1;
        // The radii must stay in ascending order, because each level is compared with the one
        // before it.
        foreach (float radius in new[] { 0.5f, 2f, 4f, 8f, 15f, 30f, 60f, 120f, 500f })
        {
            int level = ShapeLod.LevelFor(radius);
            Assert.True(level >= last, $"a radius of {radius} px got a coarser level than a smaller one");
            last = level;
            // Within the tolerance, unless already at the finest level.
            float gap = radius * (1f - MathF.Cos(MathF.PI / ShapeLod.Segments[level]));
            Assert.True(gap <= ShapeLod.Tolerance || level == ShapeLod.Segments.Length - 1, $"{radius} px: {gap} px off the circle");
        }
        // A size that is not a number gets the coarsest level instead of an index out of range,
        // and the optional finest argument caps the result even for a huge radius.
        Assert.Equal(0, ShapeLod.LevelFor(float.NaN));
        Assert.Equal(2, ShapeLod.LevelFor(1000f, finest: 2));
    }

    [Fact]
    public void A_capsule_is_a_body_and_two_caps_at_one_level_meeting_at_the_body_ends()
    {
        // Room for the largest split expected here, two caps and a body. Split returns how many
        // entries it filled, and only those belong to the shape.
        Span<ShapePart> parts = stackalloc ShapePart[3];
        var place = Matrix4x4.CreateTranslation(1, 2, 3);
        // The second argument is the scale in pixels per unit of length; together with the shape's
        // size it decides the level of the parts.
        int n = ShapeParts.Split(new ShapeDraw(ShapeKind.Capsule, new Vector3(0.4f, 1.2f, 0.4f), place), 48f, parts);

        Assert.Equal(3, n);
        Assert.Equal(UnitMesh.Hemisphere, parts[0].Mesh);
        Assert.Equal(UnitMesh.Hemisphere, parts[1].Mesh);
        Assert.Equal(UnitMesh.Cylinder, parts[2].Mesh);
        // One shared level gives the caps and the body the same number of segments round the rim;
        // with different counts the polygons would not meet and gaps would show.
        Assert.True(parts[0].Level == parts[1].Level && parts[1].Level == parts[2].Level);
        // Caps of diameter 0.4: the body is 0.8 long, the capsule reaches 0.6 above and below its centre.
        Assert.Equal(2.6f, Vector3.Transform(new Vector3(0, 0.5f, 0), parts[0].Model).Y, 4);
        // The same local pole (0, 0.5, 0) lands below the centre here, at 2 - 0.6 = 1.4, so the
        // model of the lower cap also turns it upside down.
        Assert.Equal(1.4f, Vector3.Transform(new Vector3(0, 0.5f, 0), parts[1].Model).Y, 4);
        // The top of the body lies at 2 + 0.8 / 2 = 2.4, which is where the upper cap of height
        // 0.2 begins.
        Assert.Equal(2.4f, Vector3.Transform(new Vector3(0, 0.5f, 0), parts[2].Model).Y, 4);

        // A capsule no taller than it is wide is just its two caps.
        Assert.Equal(2, ShapeParts.Split(new ShapeDraw(ShapeKind.Capsule, new Vector3(1f), place), 48f, parts));
    }

    [Fact]
    public void Small_shapes_on_screen_get_coarse_meshes_and_large_ones_fine()
    {
        Span<ShapePart> parts = stackalloc ShapePart[3];
        // The size is a diameter: 0.1 at 48 pixels per unit is about 5 pixels across. The ball
        // below covers 96 pixels, and 192 once the scale is doubled.
        ShapeParts.Split(new ShapeDraw(ShapeKind.Sphere, new Vector3(0.1f), Matrix4x4.Identity), 48f, parts);
        int pea = parts[0].Level;
        ShapeParts.Split(new ShapeDraw(ShapeKind.Sphere, new Vector3(2f), Matrix4x4.Identity), 48f, parts);
        int ball = parts[0].Level;
        ShapeParts.Split(new ShapeDraw(ShapeKind.Sphere, new Vector3(2f), Matrix4x4.Identity), 96f, parts);
        int bigger = parts[0].Level;

        // The last step may be equal, as the level can already be the finest; the step from pea to
        // ball must be a real one.
        Assert.True(pea < ball && ball <= bigger, $"levels {pea}, {ball}, {bigger}");
        Assert.True(ShapeLod.Segments[pea] <= 8, "a 5-pixel pea needs no more than 8 segments");
    }

    [Fact]
    public void Merged_meshes_place_colour_and_wind_each_part()
    {
        var buffer = new MeshBuffer();
        var box = UnitMeshes.Get(UnitMesh.Box, 0);
        uint red = MeshBuffer.Pack(new Color(255, 0, 0));
        // Add returns false when the vertices would not fit, so each call is asserted; otherwise a
        // refused part would only show up later as wrong counts.
        Assert.True(buffer.Add(box, Matrix4x4.CreateTranslation(10, 0, 0), red));
        // A mirrored copy: still outward once its triangles are turned round.
        Assert.True(buffer.Add(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), red));
        // A squashed sphere: normals stay square to the surface.
        var sphere = UnitMeshes.Get(UnitMesh.Sphere, 2);
        Assert.True(buffer.Add(sphere, Matrix4x4.CreateScale(4, 1, 1), red));

        Assert.Equal(2 * box.VertexCount + sphere.VertexCount, buffer.VertexCount);
        // The bounds come from the two boxes, at -10 - 0.5 and 10 + 0.5. The stretched sphere
        // reaches only x = -2 to 2 and does not widen them.
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), buffer.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), buffer.Max);
        var positions = buffer.Positions;
        var normals = buffer.Normals;
        var indices = buffer.Indices;
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = positions[indices[i]], b = positions[indices[i + 1]], c = positions[indices[i + 2]];
            var centre = (a + b + c) / 3f;
            // The merged buffer does not say which part a triangle came from, but the parts stand
            // well apart: boxes beyond x = 9.5 on either side, the sphere within 2 of the origin.
            // The triangle's middle therefore tells which centre to measure from.
            var shapeCentre = centre.X > 5 ? new Vector3(10, 0, 0) : centre.X < -5 ? new Vector3(-10, 0, 0) : Vector3.Zero;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre - shapeCentre) > 0, $"triangle {i / 3} faces inwards");
        }
        foreach (uint colour in buffer.Colors) Assert.Equal(red, colour);
        // On the ellipsoid x^2/4 + y^2 + z^2 = 1/4 the normal goes along (x/4, y, z).
        for (int i = 2 * box.VertexCount; i < buffer.VertexCount; i++)
        {
            // The sphere was added last, so its vertices follow those of both boxes. Its surface
            // is (x/4)^2 + y^2 + z^2 = 1/4, whose gradient runs along (x/16, y, z): at (1.2, 0.4,
            // 0) the normal points along (0.075, 0.4, 0). Transforming normals like positions
            // would tilt them towards x instead.
            var p = positions[i];
            var want = Vector3.Normalize(new Vector3(p.X / 16f, p.Y, p.Z));
            Assert.True(Vector3.Dot(want, normals[i]) > 0.999f, $"normal {normals[i]} at {p}, want {want}");
        }
    }

    [Fact]
    public void A_merged_mesh_refuses_what_would_pass_the_16_bit_index_limit()
    {
        var buffer = new MeshBuffer();
        var sphere = UnitMeshes.Get(UnitMesh.Sphere, 4);
        int added = 0;
        while (buffer.Add(sphere, Matrix4x4.Identity, 0)) added++;

        Assert.True(buffer.VertexCount <= MeshBuffer.MaxVertices);
        // A refused Add must leave the buffer as it was: the count is still a whole number of
        // spheres, with nothing of the last one written.
        Assert.Equal(added * sphere.VertexCount, buffer.VertexCount);
        Assert.False(buffer.Fits(sphere.VertexCount));
        // Clear has to give back the full capacity, so that one buffer can be filled again after
        // it was full.
        buffer.Clear();
        Assert.Equal(0, buffer.VertexCount);
        Assert.True(buffer.Add(sphere, Matrix4x4.Identity, 0));
    }
}
