/*
 * Checks that MeshBuilder produces triangles facing outwards, splits them into sub-meshes and
 * keeps vertex colours only when needed, and that MeshData refuses bad indices. Geometry is added
 * to a builder, and Build then turns it into a mesh whose arrays are examined.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Fact]
    public void A_flat_quad_given_clockwise_from_above_faces_up()
    {
        var b = new MeshBuilder();
        // The normal follows from the corner order: (0, 0, 1) crossed with (1, 0, 1) gives (0, 1,
        // 0), which is up.
        b.AddFlatQuad(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0));
        var mesh = b.Build("Quad");
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(2, mesh.TriangleCount);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(2f, -3f, 1f)]
    public void Merged_meshes_keep_their_outside_under_any_scale(float sx, float sy, float sz)
    {
        var b = new MeshBuilder();
        // A negative determinant, as in the last two rows, mirrors the box and reverses its
        // winding, so the merge has to turn the triangles back. Scale comes before translation,
        // which leaves the box centred on (5, 0, 0).
        b.AddMesh(MeshGenerators.Box(Vector3.One), Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(5f, 0f, 0f));
        var mesh = b.Build("Merged");
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = MeshBuilder.FaceNormal(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            // Agreement between winding and stored normal is not enough, since both could point
            // inwards. The outward check below rules that out.
            Assert.True(Vector3.Dot(face, n[idx[t]]) > 0.99f);
            // Outward: the normal points away from the box centre.
            Assert.True(Vector3.Dot(face, v[idx[t]] - new Vector3(5f, 0f, 0f)) > 0f);
        }
    }

    [Fact]
    public void Sub_meshes_split_the_triangles_for_material_slots()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        b.NextSubMesh();
        b.AddBox(new Vector3(2f, 0f, 0f), Vector3.One);
        b.AddBox(new Vector3(4f, 0f, 0f), Vector3.One);
        var mesh = b.Build("Parts");
        // A box has 12 triangles, so 36 indices. The second range starts at 36 and holds two
        // boxes, 72 indices.
        Assert.Equal([new SubMesh(0, 36), new SubMesh(36, 72)], mesh.SubMeshes);
    }

    [Fact]
    public void Vertex_colours_are_kept_only_when_some_differ_from_white()
    {
        var plain = new MeshBuilder();
        plain.AddBox(Vector3.Zero, Vector3.One);
        Assert.False(plain.Build("Plain").HasColours);
        // The colour is set before the box is added, because it is applied to the vertices as they
        // go in.
        var tinted = new MeshBuilder { VertexColour = new Colour(1f, 0f, 0f) };
        tinted.AddBox(Vector3.Zero, Vector3.One);
        var mesh = tinted.Build("Tinted");
        Assert.True(mesh.HasColours);
        Assert.All(mesh.Colours.ToArray(), c => Assert.Equal(new Colour(1f, 0f, 0f), c));
    }

    [Fact]
    public void Mesh_data_refuses_indices_outside_its_vertices()
    {
        var e = Assert.Throws<ArgumentException>(() =>
            new MeshData("Broken", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], null, [0, 1, 3]));
        // Three vertices allow indices 0 to 2, so 3 is the first value out of range, and the
        // message must name it.
        Assert.Contains("index 3", e.Message);
    }
}
