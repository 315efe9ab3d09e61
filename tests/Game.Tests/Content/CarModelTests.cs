/*
 * Builds the car models and checks what the rest of the game relies on: names and places in the
 * hierarchy, the order of wheels and material slots, the coarser meshes for distance, and how a
 * clone behaves on a road. Most tests run once per id in the model library, so a newly added car
 * is covered without further work. Models are templates; the tests that drive or repaint a car
 * clone the template into a world first. The simulation runs only where physics is tested, as the
 * other checks read the built objects directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Models;
using Game.Hosting;

namespace Game.Tests.Content;

public class CarModelTests
{
    public static TheoryData<string> Cars => new(Game.Content.Models.CarModelLibrary.Ids);

    [Fact]
    public void There_are_five_models_with_distinct_shapes_and_paint()
    {
        using var world = new HeadlessHost().World;
        var cars = CarModelLibrary.BuildAll(world);
        Assert.Equal(5, cars.Count);
        // Sizes are compared after rounding to 0.1 in length and height and 0.01 in width, so
        // models that differ by less count as the same shape.
        Assert.Equal(5, cars.Select(c => (MathF.Round(c.Design.Length, 1), MathF.Round(c.Design.Height, 1), MathF.Round(c.Design.Width, 2))).Distinct().Count());
        Assert.Equal(5, cars.Select(c => c.Sheet.Paint).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Template_has_the_hierarchy_and_parts_the_car_code_looks_for(string id)
    {
        using var world = new HeadlessHost().World;
        var model = CarModelLibrary.Build(world, id);
        var root = model.Root;
        Assert.True(root.IsTemplate);
        Assert.Equal(GameLayers.Car, root.Layer);

        var body = root.GetComponent<RigidBody>()!;
        Assert.InRange(body.Mass, 1000f, 1800f);
        Assert.NotNull(root.GetComponent<BoxCollider>());

        // "WheelGroup" right below the root, holding the rim set with the four wheels in the game's order.
        var group = root.Transform.Find("WheelGroup");
        Assert.NotNull(group);
        Assert.Same(root.Transform, group!.Parent);
        // The rim set must be the only child, because the next line takes child 0 for it.
        Assert.Equal(1, group.ChildCount);
        var wheels = group.GetChild(0).SceneObject.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        Assert.Equal(4, wheels.Length);
        AssertWheelOrder(wheels);
        foreach (var w in wheels) Assert.Equal(WheelMesh.TyreRadius, w.Radius);

        // Body renderer: paint in slot 0, glass (see-through) in slot 2, brake lights glowing in slot 3.
        var slots = model.BodyRenderer.SharedMaterials;
        Assert.Equal(CarModel.SlotCount, slots.Length);
        // Each sub-mesh is drawn with the material at its own index, so both counts must match,
        // and an empty sub-mesh would mean that a part of the body is missing.
        Assert.Equal(model.BodyRenderer.Mesh!.SubMeshes.Count, slots.Length);
        Assert.All(model.BodyRenderer.Mesh.SubMeshes, s => Assert.True(s.IndexCount > 0));
        Assert.Equal(model.Sheet.Paint, slots[CarModel.PaintSlot].Colour);
        Assert.True(slots[CarModel.GlassSlot].IsTransparent);
        Assert.True(slots[CarModel.BrakeLightSlot].EmissionColour.R > 0f);

        // The parts are looked up by path, so renaming or moving one of these nodes breaks the
        // lookup even if the model looks unchanged.
        Assert.NotNull(root.Transform.Find("DashBoard/SpeedNeedlePivot/SpeedNeedle")?.SceneObject.GetComponent<MeshRenderer>());
        Assert.NotNull(root.Transform.Find("DashBoard/RpmNeedlePivot/RpmNeedle")?.SceneObject.GetComponent<MeshRenderer>());
        Assert.NotNull(root.Transform.Find("SteeringWheelPivot/SteeringWheel")?.SceneObject.GetComponent<MeshRenderer>());
        Assert.False(root.Transform.Find("ReverseLights")!.SceneObject.ActiveSelf);
        Assert.NotNull(root.Transform.Find("Cameras/DriverCamera")?.SceneObject.GetComponent<Camera>());
        Assert.Equal(2, root.Transform.Find("Flares/Back")!.ChildCount);
        Assert.NotNull(root.Transform.Find("ExhaustSmoke/RightSmoke")?.SceneObject.GetComponent<ParticleSystem>());
        Assert.NotNull(root.Transform.Find("ExhaustSmoke/MiddleFlame"));
        // The side flame, like the reverse lights, has to exist but start switched off.
        Assert.False(root.Transform.Find("ExhaustSmoke/RightFlame")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Order: front right, front left, rear right, rear left, with +Z to the front and +X to the
    /// right. The wheels of an axle mirror each other to four decimals, so a front right wheel at X
    /// 0.8 needs its partner at -0.8 and at the same Z.
    /// </summary>
    internal static void AssertWheelOrder(WheelCollider[] wheels)
    {
        var p = wheels.Select(w => w.Transform.LocalPosition).ToArray();
        Assert.True(p[0].Z > 0f && p[1].Z > 0f && p[2].Z < 0f && p[3].Z < 0f, "wheels 0 and 1 front, 2 and 3 rear");
        Assert.True(p[0].X > 0f && p[2].X > 0f, "wheels 0 and 2 on the right");
        Assert.Equal(-p[0].X, p[1].X, 4);
        Assert.Equal(p[0].Z, p[1].Z, 4);
        Assert.Equal(-p[2].X, p[3].X, 4);
        Assert.Equal(p[2].Z, p[3].Z, 4);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_steering_wheel_and_the_dials_needles_are_drawn_up_close_and_left_out_from_afar(string id)
    {
        using var world = new World();
        var root = CarModelLibrary.Build(world, id).Root;
        foreach (var path in new[] { "SteeringWheelPivot/SteeringWheel", "DashBoard/SpeedNeedlePivot/SpeedNeedle", "DashBoard/RpmNeedlePivot/RpmNeedle" })
        {
            var mesh = root.Transform.Find(path)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Same(mesh, mesh.ForDistance(5f));
            // Null means that nothing is drawn at this distance, whereas at 5 the full mesh itself
            // is returned.
            Assert.Null(mesh.ForDistance(40f));
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_distant_body_is_coarser_in_the_same_slots_and_the_same_shape(string id)
    {
        var body = Game.Content.Models.CarModelLibrary.BodyMeshOf(id);
        var level = Assert.Single(body.LevelsOfDetail);
        var coarse = Assert.IsType<Engine.Rendering.MeshData>(level.Mesh);
        Assert.InRange(level.FromDistance, 40f, 100f);
        // The coarse mesh has to save over a fifth of the vertices: for a body of 10000 it must
        // have fewer than 8000.
        Assert.True(coarse.VertexCount < body.VertexCount * 0.8f, $"{coarse.VertexCount} of {body.VertexCount}");
        // The same number of slots lets the coarse mesh use the body's material list unchanged.
        Assert.Equal(body.SubMeshes.Count, coarse.SubMeshes.Count);
        // What shows from afar is all there: the paint, the glass, the seats behind it, both kinds of lamp.
        foreach (int slot in new[] { CarModel.PaintSlot, CarModel.GlassSlot, CarModel.InteriorSlot, CarModel.BrakeLightSlot, CarModel.HeadlightSlot })
            Assert.True(coarse.SubMeshes[slot].IndexCount > 0, $"slot {slot} is empty");
        // Centre and radius may differ by 0.1 at most, so that the car doesn't visibly jump or
        // change size when the meshes are swapped.
        Assert.Equal(body.Bounds.Centre.Z, coarse.Bounds.Centre.Z, 0.1f);
        Assert.Equal(body.Bounds.Radius, coarse.Bounds.Radius, 0.1f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_clone_on_a_road_tile_settles_on_its_four_wheels_at_its_rest_height(string id)
    {
        using var world = new HeadlessHost().World;
        // The tile provides the ground; without it the clone would fall and no wheel would touch
        // anything.
        WorldThemes.BuildRoadTile(world, WorldThemes.CoastalDay, world.CreateObject("Level"));
        var model = CarModelLibrary.Build(world, id);
        // The car starts 0.05 above its rest height, so it has to drop and settle on its springs
        // instead of starting inside the road.
        var car = world.Clone(model.Root, new Vector3(0f, model.RestHeight + 0.05f, 0f), Quaternion.Identity);
        // 150 frames are two and a half seconds, time for the bouncing to stop before the height
        // is measured.
        world.StepFrames(150, 1f / 60f);
        var wheels = car.GetComponentsInChildren<WheelCollider>();
        Assert.All(wheels, w => Assert.True(w.IsGrounded, $"{w.Name} grounded"));
        Assert.InRange(car.Transform.Position.Y, model.RestHeight - 0.12f, model.RestHeight + 0.12f);
        // A dot product above 0.99 allows a tilt of about 8 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f, "upright");
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Repainting_one_clone_leaves_the_template_and_other_clones_alone()
    {
        using var world = new HeadlessHost().World;
        var model = CarModelLibrary.Build(world, "Coupe");
        var a = world.Clone(model.Root, Vector3.Zero, Quaternion.Identity);
        var b = world.Clone(model.Root, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var ra = a.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        // The array is read, edited and then assigned back, so the repaint goes through the
        // renderer of this clone alone.
        var mats = ra.Materials;
        mats[CarModel.PaintSlot].SetColour(Material.ColourProperty, Colour.Red);
        ra.Materials = mats;
        var rb = b.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Colour.Red, ra.Materials[CarModel.PaintSlot].Colour);
        // If the clones or the template shared one paint material, the red would show up here or
        // on the template below.
        Assert.Equal(model.Sheet.Paint, rb.Materials[CarModel.PaintSlot].Colour);
        Assert.Equal(model.Sheet.Paint, model.BodyRenderer.SharedMaterials[CarModel.PaintSlot].Colour);
    }
}
