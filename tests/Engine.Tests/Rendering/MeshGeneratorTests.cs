/*
 * Checks the procedural mesh generators by geometry, not by stored vertex lists. One table of
 * generated meshes feeds two theories: one compares triangle winding with the vertex normals, the
 * other looks at the sign of the enclosed volume. The other tests pin sizes, vertex counts,
 * triangulation and argument errors for single shapes. Indices are read in threes, one triangle at
 * a time.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshGeneratorTests
{
    /// <summary>
    /// The two extrusions run round their outlines in opposite directions, the L counter-clockwise
    /// and the square clockwise, so the generator has to cope with both.
    /// </summary>
    public static TheoryData<string, MeshData> Generated => new()
    {
        { "box", MeshGenerators.Box(new Vector3(2f, 1f, 3f)) },
        { "rounded box", MeshGenerators.RoundedBox(new Vector3(2f, 1f, 3f), 0.3f, 3) },
        { "cylinder", MeshGenerators.Cylinder(0.5f, 2f, 12) },
        { "sphere", MeshGenerators.Sphere(1.5f, 6, 10) },
        { "plane", MeshGenerators.Plane(4f, 10f, 2, 5) },
        { "tyre", MeshGenerators.Tyre(0.36f, 0.24f, 0.27f, 16) },
        { "rim", MeshGenerators.Rim(0.25f, 0.2f, 5, 16) },
        { "extruded L", MeshGenerators.Extrude([new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)], 1f) },
        { "extruded clockwise", MeshGenerators.Extrude([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)], 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Generated))]
    public void Every_triangle_faces_the_way_its_vertex_normals_point(string name, MeshData mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.True(idx.Length > 0, name);
        int against = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = MeshBuilder.FaceNormal(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            // A zero face normal has no direction to compare; its dot product would be 0 and count
            // as against.
            if (face == Vector3.Zero) continue;
            // Only the sign matters, so the three normals are summed without being averaged or
            // normalised.
            if (Vector3.Dot(face, n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]]) <= 0f) against++;
        }
        Assert.True(against == 0, $"{name}: {against} triangles face against their normals");
        foreach (var normal in n.ToArray()) Assert.InRange(normal.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [MemberData(nameof(Generated))]
    public void Closed_shapes_face_outwards(string name, MeshData mesh)
    {
        // The volume test holds only for closed surfaces, so these three names pass here without
        // being measured.
        if (name is "plane" or "rim" or "tyre") return;
        // The divergence theorem: a closed mesh wound outwards encloses a positive volume.
        float volume = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var b = v[idx[t + 1]];
            var c = v[idx[t + 2]];
            // One sixth of this triple product is the signed volume of the tetrahedron from the
            // origin to the triangle. Over the 2 × 1 × 3 box the terms add up to about 6; reversed
            // winding would give -6.
            volume += Vector3.Dot(a, Vector3.Cross(b - a, c - a)) / 6f;
        }
        Assert.True(volume > 0f, $"{name}: enclosed volume {volume}");
    }

    [Fact]
    public void A_box_has_the_size_asked_for_and_encloses_its_volume()
    {
        var box = MeshGenerators.Box(new Vector3(2f, 4f, 6f));
        // Four vertices for each of the six faces, because a corner shared between faces could not
        // hold three different normals; two triangles a face make 12.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        // Both start at the opposite extreme, so the first vertex replaces them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in box.Vertices) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.Equal(new Vector3(-1f, -2f, -3f), min);
        Assert.Equal(new Vector3(1f, 2f, 3f), max);
    }

    [Fact]
    public void A_rounded_box_keeps_its_outer_size_and_rounds_its_corners()
    {
        var mesh = MeshGenerators.RoundedBox(new Vector3(2f, 2f, 2f), 0.5f, 4);
        float maxCoordinate = 0f, maxDistance = 0f;
        foreach (var p in mesh.Vertices)
        {
            maxCoordinate = MathF.Max(maxCoordinate, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
            // The farthest vertex lies on a corner's diagonal: about 1.366 from the centre here,
            // against 1.732 for a sharp corner.
            maxDistance = MathF.Max(maxDistance, p.Length());
        }
        Assert.Equal(1f, maxCoordinate, 4);
        // A sharp corner would sit at √3; the rounded one at (1 − r)·√3 + r.
        Assert.Equal(0.5f * MathF.Sqrt(3f) + 0.5f, maxDistance, 3);
    }

    [Fact]
    public void A_plane_is_split_into_the_cells_asked_for()
    {
        var plane = MeshGenerators.Plane(40f, 120f, 4, 12);
        // Neighbouring cells share vertices: 4 cells need 5 across and 12 need 13 along, so 65
        // vertices carry 96 triangles.
        Assert.Equal(5 * 13, plane.VertexCount);
        Assert.Equal(4 * 12 * 2, plane.TriangleCount);
        foreach (var n in plane.Normals) Assert.Equal(Vector3.UnitY, n);
    }

    [Fact]
    public void A_tyre_spans_from_its_rim_to_its_radius_around_the_x_axis()
    {
        // Outer radius 0.4, inner radius 0.25 and width 0.3, so X may reach 0.15 to either side.
        var tyre = MeshGenerators.Tyre(0.4f, 0.25f, 0.3f, 24);
        foreach (var p in tyre.Vertices)
        {
            float r = MathF.Sqrt(p.Y * p.Y + p.Z * p.Z);
            Assert.InRange(r, 0.25f - 1e-4f, 0.4f + 1e-4f);
            Assert.InRange(p.X, -0.15f - 1e-4f, 0.15f + 1e-4f);
        }
    }

    /// <summary>
    /// Outlines are flat lists of x, y pairs. The last is a 4 × 3 rectangle with a triangular notch
    /// 4 wide and 2 deep, so its area is 12 - 4 = 8.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2 }, 3f)]
    [InlineData(new float[] { 0, 0, 0, 1, 1, 1, 1, 0 }, 1f)]
    [InlineData(new float[] { 0, 0, 4, 0, 4, 3, 2, 1, 0, 3 }, 8f)]
    public void Ear_clipping_covers_the_outline_exactly(float[] xy, float area)
    {
        var outline = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) outline.Add(new Vector2(xy[i], xy[i + 1]));
        var tris = MeshGenerators.Triangulate(outline);
        // Cutting n corners into ears leaves n - 2 triangles; the six-cornered L gives 4, which is
        // 12 indices.
        Assert.Equal((outline.Count - 2) * 3, tris.Count);
        float sum = 0f;
        for (int t = 0; t < tris.Count; t += 3)
        {
            // Absolute areas cannot cancel out, so triangles that overlap or leave the outline
            // push the sum above the expected area.
            sum += MathF.Abs(MeshGenerators.SignedArea([outline[tris[t]], outline[tris[t + 1]], outline[tris[t + 2]]]));
        }
        Assert.Equal(area, sum, 4);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Bad_sizes_are_refused_with_a_reason(int segments)
    {
        // ThrowsAny also accepts types derived from ArgumentException, which Throws would reject.
        var e = Assert.ThrowsAny<ArgumentException>(() => MeshGenerators.Cylinder(1f, 1f, segments));
        Assert.Contains("segments", e.Message);
    }
}
