/*
 * Checks how materials store their properties and when a renderer works on its own copy instead of
 * the shared one. The first tests set values by name and read them back by name or through the
 * matching C# property. The renderer tests rest on one rule: SharedMaterial and SharedMaterials
 * show what was assigned, while Material, Materials and MaterialAt hand out instances that belong
 * to that renderer and are safe to repaint. CopyFrom and pooling are tested together with this,
 * since a renderer taken from a pool again refills its old instance.
 */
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

    /// <summary>
    /// Names such as _Color must reach the same storage as the C# properties. A name that was not
    /// set reads as Clear or 0 and does not throw.
    /// </summary>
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

        // Reading Materials gives this clone its own instances, so the repaint below stays with a.
        // The glass is not repainted but is still a separate instance per clone.
        var mats = a.Materials;
        mats[0].SetColour("_Color", Colour.Red);
        a.Materials = mats;

        Assert.Equal(Colour.Red, a.Materials[0].Colour);
        Assert.Equal(Colour.White, b.Materials[0].Colour);
        // Read through SharedMaterials, which shows the template's assigned materials without
        // asking for instances of its own.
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
        // The first read makes the renderer's own copy. Later reads, by Material or Materials,
        // must return that same object, or earlier changes to it would be lost.
        var own = r.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Same(own, r.Materials[0]);
    }

    // Every public property differs from a new material's, so a property CopyFrom forgets shows up.
    private static Material Unusual()
    {
        var m = new Material("Painted", Colour.Red)
        {
            EmissionColour = Colour.Green, Metallic = 0.7f, Glossiness = 0.1f, GlossMapScale = 0.3f,
            MainTextureOffset = new Vector2(0.2f, 0.4f), MainTextureScale = new Vector2(2f, 3f), Blend = BlendMode.Transparent,
            UseVertexColours = true, Unlit = true, DoubleSided = true, ReceivesFog = false,
        };
        m.SetColour("_RimTint", Colour.Blue);
        m.SetFloat("_Custom", 3f);
        m.SetTextureOffset("_DetailTex", new Vector2(1f, 2f));
        return m;
    }

    /// <summary>
    /// Turns a material into one string for comparison. Reflection picks up public properties as
    /// they are added, leaving out indexers, which need arguments to be read. Values stored by name
    /// are not C# properties, so they are appended by hand.
    /// </summary>
    private static string Properties(Material m) => string.Join("; ",
        typeof(Material).GetProperties().Where(p => p.GetIndexParameters().Length == 0).Select(p => $"{p.Name}={p.GetValue(m)}")
            .Append($"rim={m.GetColour("_RimTint")} custom={m.GetFloat("_Custom")} detail={m.GetTextureOffset("_DetailTex")} has={m.HasProperty("_Custom")}"));

    [Fact]
    public void Copy_from_makes_an_instance_read_as_a_clone_of_the_source()
    {
        var source = Unusual();
        // Guards the test itself: if Unusual looked like a plain material, the comparisons below
        // would pass without CopyFrom doing anything.
        Assert.NotEqual(Properties(new Material("Painted")), Properties(source));
        var target = new Material("Other");
        // Set on the target alone, so it shows that CopyFrom replaces the named properties rather
        // than merging them.
        target.SetFloat("_Stale", 1f);
        target.CopyFrom(source);
        Assert.Equal(Properties(source.Clone()), Properties(target));
        Assert.False(target.HasProperty("_Stale"));

        // Back to a plain material: the named properties go too.
        target.CopyFrom(new Material("Painted"));
        Assert.Equal(Properties(new Material("Painted")), Properties(target));
    }

    [Fact]
    public void A_pooled_renderer_taken_again_reuses_its_own_instance_refilled_from_the_template()
    {
        var world = new World();
        var shared = new Material("Coin", Colour.Red);
        var template = world.CreateTemplate("Coin");
        template.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var pool = ObjectPool.Of(template);
        var first = pool.Take();
        var own = first.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(shared, own);
        // Dirties the renderer's own instance, so that the later check for Black proves it was
        // refilled from the shared material.
        own.EmissionColour = Colour.White;
        // The object returns through World.Remove and one step, not through a call on the pool.
        world.Remove(first);
        world.Step(0.01f);

        var again = pool.Take();
        Assert.Same(first, again);
        var renderer = again.GetComponent<MeshRenderer>()!;
        Assert.Same(shared, renderer.SharedMaterial);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The difference is taken before the asserts, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var reused = renderer.Material!;
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(own, reused);
        Assert.Equal(0, spent);
        Assert.Equal(Colour.Black, reused.EmissionColour);
        Assert.Equal(Colour.Red, reused.Colour);
        Assert.Equal(Colour.Black, shared.EmissionColour);
    }

    /// <summary>
    /// Asking for slot 1 leaves slot 0 holding the shared A. Repeated calls return the same
    /// instance, and with two slots index 2 is the first one out of range.
    /// </summary>
    [Fact]
    public void Material_at_makes_only_its_slot_the_renderer_s_own()
    {
        var world = new World();
        var a = new Material("A");
        var b = new Material("B");
        var renderer = world.CreateObject("Lamp").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [a, b];
        var second = renderer.MaterialAt(1);
        Assert.NotSame(b, second);
        Assert.Same(second, renderer.MaterialAt(1));
        Assert.Same(a, renderer.SharedMaterials[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.MaterialAt(2));
    }
}
