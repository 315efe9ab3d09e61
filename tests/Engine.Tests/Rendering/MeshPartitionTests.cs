/*
 * Splits a small built mesh into cells and checks what each piece holds. TwoSlots builds three
 * boxes over two slots, and the tests pass MeshPartition.Split a cell count and a function that
 * maps a point to a cell index. Pieces come back in an array indexed by cell, so the tests read
 * them by the numbers that function returns.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshPartitionTests
{
    // Two slots: boxes at x = −5 and +5 in slot 0, a tinted box at +5 in slot 1.
    private static MeshData TwoSlots()
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshGenerators.Box(Vector3.One), Matrix4x4.CreateTranslation(-5f, 0f, 0f));
        b.AddMesh(MeshGenerators.Box(Vector3.One), Matrix4x4.CreateTranslation(5f, 0f, 0f));
        b.NextSubMesh();
        b.VertexColour = new Colour(1f, 0.5f, 0f);
        b.AddMesh(MeshGenerators.Box(Vector3.One), Matrix4x4.CreateTranslation(5f, 2f, 0f));
        return b.Build("Stretch");
    }

    [Fact]
    public void Each_triangle_goes_to_its_cell_with_its_slot_and_only_the_vertices_it_uses()
    {
        var mesh = TwoSlots();
        var box = MeshGenerators.Box(Vector3.One);
        // The function gives only 0 or 1, so of the three cells the last gets no triangle and its
        // entry is null.
        var pieces = MeshPartition.Split(mesh, 3, p => p.X < 0f ? 0 : 1);
        var left = pieces[0]!;
        var right = pieces[1]!;
        Assert.Null(pieces[2]);
        Assert.All(new[] { left, right }, p => Assert.Equal(mesh.SubMeshes.Count, p.SubMeshes.Count));
        Assert.Equal(box.IndexCount, left.SubMeshes[0].IndexCount);
        Assert.Equal(0, left.SubMeshes[1].IndexCount);
        Assert.Equal(box.IndexCount, right.SubMeshes[0].IndexCount);
        Assert.Equal(box.IndexCount, right.SubMeshes[1].IndexCount);
        // Three boxes in, one left and two right: no vertex is lost or held by both pieces.
        Assert.Equal(mesh.VertexCount, left.VertexCount + right.VertexCount);
        Assert.Equal(box.VertexCount, left.VertexCount);
        Assert.All(left.Vertices.ToArray(), v => Assert.True(v.X < 0f));
        Assert.True(right.HasColours);
        Assert.Contains(new Colour(1f, 0.5f, 0f), right.Colours.ToArray());
        // Bounds follow the piece, so each is culled on its own.
        Assert.InRange(left.Bounds.Centre.X, -5.01f, -4.99f);
    }

    [Fact]
    public void A_cell_outside_the_range_is_refused()
    {
        // With two cells the valid indices are 0 and 1, so 2 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshPartition.Split(TwoSlots(), 2, p => p.X < 0f ? 0 : 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshPartition.Split(TwoSlots(), 0, _ => 0));
    }
}
