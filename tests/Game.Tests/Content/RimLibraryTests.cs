/*
 * Checks the catalogue of wheel rims: that the designs differ, that each has a coarse mesh for
 * distant views, and that a set built in a world has its wheels, materials and slots in order.
 * Rims feeds every catalogue index to the theories. Two helpers reduce a mesh to numbers, with the
 * axle along X: SpokeFingerprint tells designs apart, and Outline gives the radius and width by
 * which the coarse wheel is held to the full one.
 */
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Models;
using Game.Hosting;

namespace Game.Tests.Content;

public class RimLibraryTests
{
    public static TheoryData<int> Rims => new(Enumerable.Range(0, RimLibrary.Count));

    [Fact]
    public void The_catalogue_has_at_least_eight_distinct_spoke_designs()
    {
        Assert.True(RimLibrary.Count >= 8);
        Assert.Equal(RimLibrary.Count, RimLibrary.Designs.Select(d => (d.Style, d.Spokes, d.SweepDegrees)).Distinct().Count());
        Assert.Equal(RimLibrary.Count, RimLibrary.Designs.Select(d => d.Name).Distinct().Count());
        // Compares the geometry itself, so two entries with different names but the same spokes
        // fail. Sums that agree to two decimals count as one design.
        Assert.Equal(RimLibrary.Count, Enumerable.Range(0, RimLibrary.Count).Select(i => MathF.Round(SpokeFingerprint(RimLibrary.MeshOf(i)), 2)).Distinct().Count());
    }

    // How much painted surface lies off the wheel's centre: differs whenever the spokes differ in number, shape or sweep.
    private static float SpokeFingerprint(MeshData mesh)
    {
        var rim = mesh.SubMeshes[RimSet.RimMaterialIndex];
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        float sum = 0f;
        // Walks the indices of the rim's part only, so a vertex counts once for each triangle
        // corner that uses it. Y and Z are weighted differently so that turning a shape changes
        // the sum: a point at Y = 1 adds 1, the same point turned to Z = 1 adds 1.7.
        for (int i = rim.IndexStart; i < rim.IndexStart + rim.IndexCount; i++) sum += MathF.Abs(v[idx[i]].Y) + MathF.Abs(v[idx[i]].Z) * 1.7f + v[idx[i]].X;
        return sum;
    }

    [Theory]
    [MemberData(nameof(Rims))]
    public void A_distant_wheel_is_a_hundred_vertices_or_fewer_in_the_same_slots_and_outline(int index)
    {
        var wheel = RimLibrary.MeshOf(index);
        var level = Assert.Single(wheel.LevelsOfDetail);
        var coarse = Assert.IsType<MeshData>(level.Mesh);
        Assert.InRange(level.FromDistance, 20f, 60f);
        Assert.InRange(coarse.VertexCount, 24, 100);
        // A coarse mesh of 100 vertices therefore needs a full wheel of at least 1001.
        Assert.True(wheel.VertexCount > 10 * coarse.VertexCount);
        // Rim face and tyre keep their slots (the disc is left out), and the outline stays the wheel's.
        Assert.Equal(wheel.SubMeshes.Count, coarse.SubMeshes.Count);
        Assert.True(coarse.SubMeshes[RimSet.RimMaterialIndex].IndexCount > 0);
        Assert.Equal(0, coarse.SubMeshes[RimSet.DiscMaterialIndex].IndexCount);
        Assert.True(coarse.SubMeshes[RimSet.TyreMaterialIndex].IndexCount > 0);
        // The coarse outline may shrink by 3 % but grow by only 1 %: a wheel of radius 0.4 allows
        // 0.388 to 0.404.
        Assert.InRange(Outline(coarse).Radius, Outline(wheel).Radius * 0.97f, Outline(wheel).Radius * 1.01f);
        Assert.InRange(Outline(coarse).Width, Outline(wheel).Width * 0.9f, Outline(wheel).Width * 1.01f);
    }

    // The wheel's size seen from the side (farthest vertex from the axle) and across (its extent along the axle).
    private static (float Radius, float Width) Outline(MeshData mesh)
    {
        // The limits start at opposite extremes so that the first vertex sets both; a mesh without
        // vertices would give a width of negative infinity.
        float radius = 0f, min = float.MaxValue, max = float.MinValue;
        foreach (var v in mesh.Vertices)
        {
            radius = MathF.Max(radius, MathF.Sqrt(v.Y * v.Y + v.Z * v.Z));
            min = MathF.Min(min, v.X);
            max = MathF.Max(max, v.X);
        }
        return (radius, max - min);
    }

    [Theory]
    [MemberData(nameof(Rims))]
    public void Every_rim_set_has_four_ordered_wheels_with_rim_disc_and_tyre_slots(int index)
    {
        using var world = new HeadlessHost().World;
        var set = RimLibrary.Build(world, index);
        Assert.True(set.Root.IsTemplate);
        Assert.Equal(RimLibrary.RootName(RimLibrary.Designs[index]), set.Root.Name);
        var wheels = set.Root.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        // Compares element by element, so the set must list its wheels in the order of the
        // hierarchy.
        Assert.Equal(set.Wheels, wheels);
        CarModelTests.AssertWheelOrder(wheels);
        for (int i = 0; i < 4; i++)
        {
            // The visual sits under the wheel's first child, which the car code moves to the wheel's pose.
            Assert.Equal("WheelVisual", wheels[i].Transform.GetChild(0).SceneObject.Name);
            Assert.Same(wheels[i].Transform.GetChild(0), set.WheelObjects[i].Transform.Parent);
            var r = set.WheelObjects[i].GetComponent<MeshRenderer>()!;
            Assert.True(r.MaterialCount > RimSet.DiscMaterialIndex);
            Assert.Equal("RimPaint", r.SharedMaterials[RimSet.RimMaterialIndex].Name);
            Assert.Equal("Disc", r.SharedMaterials[RimSet.DiscMaterialIndex].Name);
            Assert.Equal(3, r.Mesh!.SubMeshes.Count);
            // In the full wheel all three slots hold triangles, the disc included, which the
            // coarse mesh leaves empty.
            Assert.All(r.Mesh.SubMeshes, s => Assert.True(s.IndexCount > 0));
        }
    }

    [Fact]
    public void Indices_outside_the_catalogue_clamp_to_its_ends()
    {
        using var world = new HeadlessHost().World;
        // Index -1 gives the first design, and an index past the end gives the last: with eight
        // designs, 13 would become 7.
        Assert.Equal(0, RimLibrary.Build(world, -1).Index);
        Assert.Equal(RimLibrary.Count - 1, RimLibrary.Build(world, RimLibrary.Count + 5).Index);
    }
}
