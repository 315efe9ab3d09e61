/*
 * Checks how the rim catalogue in the garage hands out its three sets, by position and by
 * stepping. The catalogue remembers its browsing position between calls, so the order of calls
 * decides what each returns, and a test that steps must first reset that position.
 */
using Game.CarConfig;

namespace Game.Tests.CarConfig;

[Collection(SingletonCollection.Name)]
public class RimCatalogueTests
{
    /// <summary>
    /// Valid positions are 0 to 2: -1 becomes 0, and 8 becomes 2. The clamped position is also
    /// remembered.
    /// </summary>
    [Theory]
    [InlineData(-1, "FiveSpoke", 0)]
    [InlineData(1, "SportTen", 1)]
    [InlineData(3 + 5, "Rally", 2)]
    public void Positions_outside_the_catalogue_are_clamped(int asked, string name, int index)
    {
        using var garage = GarageFixture.Create();
        var catalogue = WheelContainer.ins!;
        var copy = catalogue.getWheels(asked);
        Assert.Equal(name, copy.Name);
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
        // From -1 the first step only moves to position 0 and returns null, so the first set is
        // never handed out by stepping forward.
        Assert.Null(catalogue.getNextWheel());
        Assert.Equal(0, catalogue.getWheelIndex());
        Assert.Equal("SportTen", catalogue.getNextWheel()!.Name);
        Assert.Equal("Rally", catalogue.getNextWheel()!.Name);
        // At the end null is returned and the position stays at 2, so one step back gives the
        // second set.
        Assert.Null(catalogue.getNextWheel());
        Assert.Equal(2, catalogue.getWheelIndex());
        Assert.Equal("SportTen", catalogue.getPreviousWheel()!.Name);
    }

    [Fact]
    public void The_catalogues_own_sets_stay_hidden()
    {
        using var garage = GarageFixture.Create();
        Assert.Equal(3, WheelContainer.ins!.getWheelCount());
        Assert.All(WheelContainer.ins.wheels, w => Assert.False(w.SceneObject.ActiveSelf));
    }
}
