/*
 * Checks the rim catalogue reached through the static WheelContainer.ins: lookup by position,
 * stepping forwards and back, and its sets staying hidden. Each test creates a garage fixture
 * before touching that static, and expected names come from RimLibrary.Designs, so the catalogue
 * must keep the library's order.
 */
using Game.Content.Models;
using Game.Garage;


namespace Game.Tests.Garage;

[Collection(SingletonCollection.Name)]
public class RimCatalogueTests
{
    private static string SetName(int index) => RimLibrary.RootName(RimLibrary.Designs[index]);

    /// <summary>
    /// Asking for 100 must land on 8, the last position, so these rows hold for a library of nine
    /// designs.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(100, 8)]
    public void Positions_outside_the_catalogue_are_clamped(int asked, int index)
    {
        using var garage = GarageFixture.Create();
        var catalogue = WheelContainer.ins!;
        var copy = catalogue.getWheels(asked);
        Assert.Equal(SetName(index), copy.Name);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(index, catalogue.getWheelIndex());
    }

    [Fact]
    public void Stepping_right_after_creation_gives_nothing_then_the_second_set_and_stops_at_the_end()
    {
        using var garage = GarageFixture.Create();
        var catalogue = WheelContainer.ins!;
        // The showroom moved the browsing position; start from the state the catalogue is created in.
        catalogue.wheelIndex = -1;
        catalogue.previousWheelIndex = 0;
        // From -1 the first step only moves the index to 0 and returns null, so the loop below
        // starts at set 1.
        Assert.Null(catalogue.getNextWheel());
        Assert.Equal(0, catalogue.getWheelIndex());
        int last = RimLibrary.Count - 1;
        for (int i = 1; i <= last; i++) Assert.Equal(SetName(i), catalogue.getNextWheel()!.Name);
        Assert.Null(catalogue.getNextWheel());
        Assert.Equal(last, catalogue.getWheelIndex());
        Assert.Equal(SetName(last - 1), catalogue.getPreviousWheel()!.Name);
    }

    [Fact]
    public void The_catalogues_own_sets_stay_hidden()
    {
        using var garage = GarageFixture.Create();
        Assert.Equal(RimLibrary.Count, WheelContainer.ins!.getWheelCount());
        Assert.All(WheelContainer.ins.wheels, w => Assert.False(w.SceneObject.ActiveSelf));
    }
}
