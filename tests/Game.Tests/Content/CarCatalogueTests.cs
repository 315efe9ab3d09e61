/*
 * Checks the reading of the car list: the shipped file against the car models and rims, one good
 * entry field by field, and the messages for faulty input. The fault cases are made by editing the
 * text of Good, so each differs from a valid file in one place. No engine world is needed, as the
 * catalogue works on text and files alone.
 */
using Game.Content.Data;
using Game.Content.Models;


namespace Game.Tests.Content;

public class CarCatalogueTests
{
    /// <summary>
    /// The edits below search for exact pieces of this text. After a change in spacing or numbers a
    /// replacement may find nothing, leaving the file valid and its test failing.
    /// </summary>
    private const string Good = """
        { "cars": [ { "id": "Hatchback", "displayName": "Hatch", "engineClass": "Compact", "price": 0, "topSpeed": 185,
          "topReverseSpeed": -20, "maxTorque": 520, "acceleration": 1.2, "accelerationSeconds": 8.9, "hp": 132,
          "brakeTorque": 2800, "mass": 1150, "driveType": "FrontWheelDrive", "maxEngineRpm": 6800,
          "gearSpeeds": [40, 70, 100], "paint": "#2E7CD6", "stockRim": 0, "stockRimColor": "#C8CCD2" } ] }
        """;

    [Fact]
    public void The_shipped_file_loads_next_to_the_program_with_one_entry_per_car_model()
    {
        Assert.True(File.Exists(CarCatalogue.DefaultPath), CarCatalogue.DefaultPath);
        var cars = CarCatalogue.Load(CarCatalogue.DefaultPath);
        Assert.Equal(CarModelLibrary.Ids, cars.Select(c => c.Id));
        Assert.Equal(0, cars[0].Price);
        // The showroom steps through the lineup in its order: cheapest first.
        Assert.Equal(cars.Select(c => c.Price).Order(), cars.Select(c => c.Price));
        // A stock rim is an index into the rim library, so it has to be below the library's count.
        Assert.All(cars, c => Assert.InRange(c.StockRim, 0, RimLibrary.Count - 1));
        Assert.All(cars, c => Assert.True(c.TotalGears >= 4));
    }

    [Fact]
    public void A_good_entry_reads_every_field()
    {
        var car = Assert.Single(CarCatalogue.Parse(Good, "test.json"));
        Assert.Equal("Hatchback", car.Id);
        Assert.Equal(EngineClass.Compact, car.EngineClass);
        Assert.Equal(0, car.DriveType);
        Assert.Equal(new[] { 40f, 70f, 100f }, car.GearSpeeds);
        // The entry has no field for the shifting delay, so this is the default.
        Assert.Equal(0.35f, car.GearShiftingDelay);
        // Colour channels are stored as fractions: hexadecimal 2E is 46, and 46 / 255 is about
        // 0.18.
        Assert.Equal(0x2E / 255f, car.Paint.R, 5);
    }

    [Theory]
    [InlineData("{ \"cars\": [ ", "not valid JSON")]
    [InlineData("[]", "\"cars\" array")]
    [InlineData("{ \"cars\": [] }", "lists no cars")]
    [InlineData("\"topSpeed\": 185,|", "lacks the field \"topSpeed\"")]
    [InlineData("\"mass\": 1150|\"mass\": \"heavy\"", "field \"mass\" must be a number")]
    [InlineData("\"mass\": 1150|\"mass\": 50", "field \"mass\" is 50, outside 300")]
    [InlineData("\"price\": 0|\"price\": 10.5", "\"price\" must be a whole number")]
    [InlineData("[40, 70, 100]|[40, 100, 70]", "gear 3 (70) is not above gear 2 (100)")]
    [InlineData("\"FrontWheelDrive\"|\"Sideways\"", "\"driveType\" is \"Sideways\"")]
    [InlineData("\"Compact\"|\"Steam\"", "\"engineClass\" is \"Steam\"")]
    [InlineData("\"#2E7CD6\"|\"blue\"", "write colours as #RRGGBB")]
    public void A_malformed_file_names_the_file_the_car_and_the_fault(string edit, string expected)
    {
        // An edit with a bar means "old|new" and is applied to Good; with nothing after the bar
        // the old text is removed, as for topSpeed. An edit without a bar is the whole file.
        string json = edit.Contains('|')
            ? Good.Replace(edit.Split('|')[0], edit.Split('|')[1])
            : edit;
        var e = Assert.Throws<CarDataException>(() => CarCatalogue.Parse(json, "broken.json"));
        Assert.Contains("broken.json", e.Message);
        Assert.Contains(expected, e.Message);
        // Only the edited versions of Good contain a car that the message can name.
        if (edit.Contains('|')) Assert.Contains("car 0 (\"Hatchback\")", e.Message);
    }

    [Fact]
    public void A_repeated_id_and_a_missing_file_are_reported()
    {
        // Copies the text between the first "[" and the last "]", which is the one car, and
        // inserts it again after a comma before the closing "] }". That ending occurs just once,
        // because the gear list's bracket is followed by a comma.
        string twice = Good.Replace("] }", ", " + Good[(Good.IndexOf('[') + 1)..Good.LastIndexOf(']')] + "] }");
        Assert.Contains("repeats the id \"Hatchback\"", Assert.Throws<CarDataException>(() => CarCatalogue.Parse(twice, "x.json")).Message);
        // The new Guid in the folder name makes sure that the path doesn't exist.
        string missing = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "cars.json");
        Assert.Contains(missing, Assert.Throws<CarDataException>(() => CarCatalogue.Load(missing)).Message);
    }
}
