using System.Numerics;
using BistroBloom.Desktop;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>The meshes we build ourselves: a triangle facing inwards would be culled and leave a hole.</summary>
public sealed class MeshGeometryTests
{
    [Fact]
    public void Rounded_box_fills_the_unit_cube_with_outward_triangles()
    {
        var g = MeshLibrary.RoundedBoxGeometry(0.14f, 5);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.True(Vector3.Distance(min, new Vector3(-0.5f)) < 1e-4f && Vector3.Distance(max, new Vector3(0.5f)) < 1e-4f, $"spans {min}..{max}");
        AssertOutward(g, p => p);
    }

    [Fact]
    public void Torus_is_one_unit_across_and_faces_out_of_its_tube()
    {
        var g = MeshLibrary.TorusGeometry(0.35f, 0.15f, 48, 20);

        float across = g.Positions.Max(p => p.X) - g.Positions.Min(p => p.X);
        Assert.InRange(across, 0.999f, 1.001f);
        // Outward from the tube: away from the nearest point of the ring's centre line.
        AssertOutward(g, p => p - Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 0.35f);
    }

    private static void AssertOutward(MeshLibrary.Geometry g, Func<Vector3, Vector3> outwardAt)
    {
        Assert.Equal(0, g.Indices.Count % 3);
        foreach (var n in g.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(face, outwardAt((a + b + c) / 3f)) > 0, $"triangle {i / 3} faces inwards");
        }
    }
}
