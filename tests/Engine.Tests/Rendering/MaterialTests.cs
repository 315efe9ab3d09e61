using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Theory]
    [InlineData("_Color")]
    [InlineData("_EmissionColor")]
    [InlineData("_RimTint")]
    public void Colour_properties_read_back_what_was_set(string name)
    {
        var m = new Material();
        var c = new Colour(0.1f, 0.2f, 0.3f, 0.4f);
        m.SetColour(name, c);
        Assert.Equal(c, m.GetColour(name));
        Assert.True(m.HasProperty(name));
    }

    [Theory]
    [InlineData("_Metallic", 0.7f)]
    [InlineData("_Glossiness", 0.25f)]
    [InlineData("_GlossMapScale", 0.5f)]
    [InlineData("_Custom", 3f)]
    public void Float_properties_read_back_what_was_set(string name, float value)
    {
        var m = new Material();
        m.SetFloat(name, value);
        Assert.Equal(value, m.GetFloat(name));
    }

    [Fact]
    public void Well_known_properties_feed_the_shader_fields_and_unknown_ones_read_as_zero()
    {
        var m = new Material();
        m.SetColour("_Color", Colour.Red);
        m.SetFloat("_Metallic", 0.9f);
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        Assert.Equal(Colour.Red, m.Colour);
        Assert.Equal(0.9f, m.Metallic);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        Assert.Equal(Colour.Clear, m.GetColour("_Missing"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
    }

    [Fact]
    public void Repainting_one_clone_never_repaints_its_template_or_another_clone()
    {
        using var world = new World();
        var template = world.CreateTemplate("Car");
        var body = template.AddComponent<MeshRenderer>();
        body.Mesh = MeshGenerators.Box(Vector3.One);
        var paint = new Material("Paint", Colour.White);
        body.Materials = [paint, new Material("Glass")];
        var a = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var b = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;

        var mats = a.Materials;
        mats[0].SetColour("_Color", Colour.Red);
        a.Materials = mats;

        Assert.Equal(Colour.Red, a.Materials[0].Colour);
        Assert.Equal(Colour.White, b.Materials[0].Colour);
        Assert.Equal(Colour.White, body.SharedMaterials[0].Colour);
        Assert.NotSame(a.Materials[1], b.Materials[1]);
    }

    [Fact]
    public void Materials_hand_out_the_same_instances_until_replaced()
    {
        using var world = new World();
        var r = world.CreateObject("Thing").AddComponent<MeshRenderer>();
        var shared = new Material("Shared");
        r.SharedMaterial = shared;
        var own = r.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Same(own, r.Materials[0]);
    }
}
