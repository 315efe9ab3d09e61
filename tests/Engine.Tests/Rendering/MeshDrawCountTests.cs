using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>The draw calls a mesh with several material slots takes, for a fixed camera on one box of six one-face slots.</summary>
public class MeshDrawCountTests
{
    // One box straight ahead of a camera at the origin, each face its own slot, one material per letter:
    // s solid, g glass, t textured, d double-sided, n no fog, u unlit, - an empty slot.
    private static int DrawsFor(string slots)
    {
        using var world = new World();
        var render = RenderSystem.For(world);
        world.CreateObject("Camera").AddComponent<Camera>();
        var box = world.CreateObject("Box");
        box.Transform.Position = new Vector3(0f, 0f, 10f);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = BoxOfSlots(slots);
        renderer.SharedMaterials = slots.Select(Material).ToArray();
        return render.CountMeshDraws(1280, 720);
    }

    private static MeshData BoxOfSlots(string slots)
    {
        var box = MeshGenerators.Box(Vector3.One);
        var subMeshes = new List<SubMesh>();
        int face = 0;
        foreach (char c in slots)
        {
            // An empty slot holds no triangles; the others take the next face (6 indices) in turn.
            subMeshes.Add(c == '-' ? new SubMesh(face * 6, 0) : new SubMesh(face++ * 6, 6));
        }
        var indices = box.Indices[..(face * 6)].ToArray();
        return new MeshData("Box", box.Vertices.ToArray(), box.Normals.ToArray(), box.Uvs.ToArray(), null, indices, subMeshes.ToArray());
    }

    private static Material Material(char kind) => kind switch
    {
        'g' => new Material("Glass", new Colour(0.5f, 0.6f, 0.7f, 0.4f)) { Blend = BlendMode.Transparent },
        't' => new Material("Textured") { MainTexture = new Texture("Checker", 2, 2) },
        'd' => new Material("Leaf") { DoubleSided = true },
        'n' => new Material("Sky sign") { ReceivesFog = false },
        'u' => new Material("Lamp", new Colour(1f, 0.2f, 0.1f)) { Unlit = true },
        _ => new Material("Paint", new Colour(0.2f, 0.3f, 0.9f)),
    };

    [Theory]
    // slots, draws: the solid, untextured, single-sided, fogged slots (lit or unlit) merge into one draw when two or more
    [InlineData("s", 1)]
    [InlineData("ss", 1)]
    [InlineData("ssssss", 1)]
    [InlineData("ssu", 1)]
    [InlineData("ssg", 2)]
    [InlineData("sgsg", 3)]
    [InlineData("sst", 2)]
    [InlineData("ssd", 2)]
    [InlineData("ssn", 2)]
    [InlineData("stdng", 5)]
    [InlineData("s-s", 1)]
    [InlineData("s-g", 2)]
    public void Solid_plain_slots_of_a_mesh_take_one_draw_and_the_others_one_each(string slots, int draws)
    {
        Assert.Equal(draws, DrawsFor(slots));
    }

    [Fact]
    public void A_slot_past_the_shaders_table_of_eight_draws_on_its_own()
    {
        // Slots 0 to 4 merge; the ninth slot (index 8) holds the sixth face and is drawn apart.
        Assert.Equal(2, DrawsFor("sssss---s"));
    }
}
