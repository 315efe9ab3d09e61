/*
 * Checks the table that links layer numbers and names: lookup in both directions, masks built from
 * names, and the registrations it refuses. The table is reached through static calls and outlives
 * each test, so a refused registration must leave it unchanged for the tests that follow.
 */
using Engine.Core;
using Engine.Tests.Physics;

namespace Engine.Tests.Core;

public class LayersTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs many times against the same
    /// table and relies on repeated identical registration being accepted.
    /// </summary>
    public LayersTests() => TestLayers.Register();

    public static TheoryData<int, string> Named => new()
    {
        { Layers.Default, "Default" },
        { Layers.IgnoreRaycast, "Ignore Raycast" },
        { Layers.UI, "UI" },
        { TestLayers.Ground, "Ground" },
        { TestLayers.Trigger, "Trigger" },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void A_name_and_its_layer_find_each_other(int layer, string name)
    {
        Assert.Equal(name, Layers.NameOf(layer));
        Assert.Equal(layer, Layers.FromName(name));
    }

    /// <summary>
    /// 3 and 31 are valid but unnamed, while 32 and -1 are out of range. NameOf answers both kinds
    /// with an empty string, where Register throws for the latter.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(-1)]
    public void A_layer_nobody_named_has_no_name(int layer) => Assert.Equal("", Layers.NameOf(layer));

    /// <summary>
    /// Each known name sets the bit 1 &lt;&lt; layer; the unknown and the empty name add no bit and
    /// raise no error.
    /// </summary>
    [Fact]
    public void A_mask_holds_the_named_layers_and_skips_unknown_names() =>
        Assert.Equal((1 << TestLayers.Ground) | (1 << TestLayers.Ghost), Layers.Mask("Ground", "Ghost", "Nowhere", ""));

    [Fact]
    public void Registering_the_same_table_again_changes_nothing()
    {
        TestLayers.Register();
        Assert.Equal(TestLayers.Vehicle, Layers.FromName("Vehicle"));
    }

    public static TheoryData<int, string, string> Conflicts => new()
    {
        // layer, refused name, the layer's name before and after
        { TestLayers.Ground, "Floor", "Ground" },   // a named layer renamed
        { 30, "Ground", "" },                       // one name for two layers
        { Layers.UI, "Menus", "UI" },               // an engine layer renamed
    };

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void A_conflicting_name_is_refused_and_the_table_stays(int layer, string name, string kept)
    {
        Assert.Throws<InvalidOperationException>(() => Layers.Register(layer, name));
        Assert.Equal(kept, Layers.NameOf(layer));
        // Matters most for the case of layer 30: the refused call must not move "Ground" away from
        // its first layer.
        Assert.Equal(TestLayers.Ground, Layers.FromName("Ground"));
    }

    [Theory]
    [InlineData(32, "Far")]
    [InlineData(-1, "Below")]
    public void A_layer_outside_0_to_31_is_refused(int layer, string name) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register(layer, name));
}
