/*
 * Checks DynamicMesh, a component whose geometry is replaced at run time through SetGeometry and
 * emptied by Clear. It covers the renderer that comes with the component, the version counter that
 * changes on a rebuild, the reuse of buffers and the refusal of mismatched arrays.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DynamicMeshTests
{
    [Fact]
    public void A_dynamic_mesh_draws_through_a_transparent_vertex_coloured_renderer()
    {
        using var world = new World();
        var marks = world.CreateObject("Skidmarks").AddComponent<DynamicMesh>();
        // Adding the DynamicMesh alone must bring a renderer, already wired to the same mesh.
        var renderer = marks.GetComponent<MeshRenderer>()!;
        Assert.Same(marks.Mesh, renderer.Mesh);
        Assert.True(marks.Mesh.IsDynamic);
        Assert.True(renderer.Material!.UseVertexColours);
        Assert.Equal(BlendMode.Transparent, renderer.Material.Blend);
    }

    [Fact]
    public void Rebuilding_replaces_the_geometry_and_bumps_the_version()
    {
        using var world = new World();
        var marks = world.CreateObject("Skidmarks").AddComponent<DynamicMesh>();
        int v0 = marks.Mesh.Version;
        Vector3[] quad = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)];
        Colour[] alpha = [new(0, 0, 0, 0.2f), new(0, 0, 0, 0.2f), new(0, 0, 0, 1f), new(0, 0, 0, 1f)];
        marks.SetGeometry(quad, new Vector3[4], new Vector2[4], alpha, [0, 2, 1, 2, 3, 1]);
        Assert.Equal(4, marks.Mesh.VertexCount);
        Assert.Equal(2, marks.Mesh.TriangleCount);
        Assert.Equal(1f, marks.Mesh.Colours[3].A);
        Assert.True(marks.Mesh.Version > v0);
        marks.Clear();
        Assert.Equal(0, marks.Mesh.IndexCount);
    }

    [Fact]
    public void Rebuilding_within_the_capacity_it_reached_allocates_nothing_and_keeps_one_whole_range()
    {
        using var world = new World();
        var marks = world.CreateObject("Skidmarks").AddComponent<DynamicMesh>();
        var vertices = new Vector3[8];
        var normals = new Vector3[8];
        var uvs = new Vector2[8];
        var colours = new Colour[8];
        // The first six indices use only vertices 0 to 3, so a one-quad prefix of these arrays is
        // valid by itself.
        int[] triangles = [0, 2, 1, 2, 3, 1, 4, 6, 5, 6, 7, 5];
        void Rebuild(int quads)
        {
            int n = 4 * quads;
            marks.SetGeometry(vertices.AsSpan(0, n), normals.AsSpan(0, n), uvs.AsSpan(0, n), colours.AsSpan(0, n), triangles.AsSpan(0, 6 * quads));
        }
        // Warm-up: two quads reach the largest size used below, 8 vertices and 12 indices, and
        // each kind of call runs once before measuring starts.
        Rebuild(2);
        Rebuild(1);
        marks.Clear();
        // The counter covers this thread only, so tests running in parallel cannot disturb the
        // exact zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Rebuild(1 + i % 2);
            if (i % 10 == 0) marks.Clear();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The loop ended on two quads, so a range of 6 shows that the old count of 12 did not
        // linger. After Clear one empty range remains, not an empty list.
        Rebuild(1);
        Assert.Equal(new SubMesh(0, 6), Assert.Single(marks.Mesh.SubMeshes));
        marks.Clear();
        Assert.Equal(new SubMesh(0, 0), Assert.Single(marks.Mesh.SubMeshes));
    }

    [Fact]
    public void Mismatched_arrays_are_refused()
    {
        using var world = new World();
        var marks = world.CreateObject("Skidmarks").AddComponent<DynamicMesh>();
        // The indices fit the four vertices; the three normals do not match them in number.
        var e = Assert.Throws<ArgumentException>(() => marks.SetGeometry(new Vector3[4], new Vector3[3], new Vector2[4], default, [0, 1, 2]));
        Assert.Contains("one entry per vertex", e.Message);
    }
}
