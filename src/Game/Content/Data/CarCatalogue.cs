/*
 * Turns the car tuning file into a list of checked CarSheet records, in file order. Shipped loads
 * the default file on first use and keeps the result; Load reads the text and passes it to Parse,
 * which walks the "cars" array and gives each entry to an EntryReader. The first fault ends the
 * whole load with a CarDataException, so callers get a complete list or none. A returned list has
 * at least one car and no repeated id.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Mathematics;

namespace Game.Content.Data;

/// <summary>A data file that cannot be used, with the file and the entry at fault in its message.</summary>
public sealed class CarDataException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads the car tuning file (Content/Data/cars.json next to the game). Every value is checked: a missing field, a
/// wrong type, a value out of range or a falling gear table stops the load with a message naming the file, the car
/// and the field, so a bad edit is found at once instead of showing up as a strange car.
/// </summary>
public static class CarCatalogue
{
    public const string FileName = "cars.json";

    /// <summary>Where the game ships the file: Content/Data below the program's folder.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Data", FileName);

    /// <summary>
    /// Set only after a successful load; if Load throws, it stays null and the next read of Shipped
    /// tries again.
    /// </summary>
    private static IReadOnlyList<CarSheet>? _shipped;

    /// <summary>The shipped file, read once per process.</summary>
    public static IReadOnlyList<CarSheet> Shipped => _shipped ??= Load(DefaultPath);

    /// <summary>
    /// A missing file or folder counts as an IOException and so also comes out as a
    /// CarDataException, with the first exception kept inside. The path doubles as the source name
    /// in Parse's messages.
    /// </summary>
    public static IReadOnlyList<CarSheet> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CarDataException($"Car data '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>Parses the text of a car file; source names it in messages.</summary>
    public static IReadOnlyList<CarSheet> Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas, which strict JSON forbids, are accepted.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new CarDataException($"Car data '{source}' is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // The elements read below are views into the document and are valid only until it is
        // disposed. The sheets hold plain strings, numbers and arrays of their own, so the list
        // can outlive it.
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Property names match by exact case.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("cars", out var cars) || cars.ValueKind != JsonValueKind.Array)
                throw new CarDataException($"Car data '{source}' needs an object with a \"cars\" array.");
            var list = new List<CarSheet>();
            // Ordinal comparison makes ids case-sensitive: "Hatch" and "hatch" are two cars.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            // Counts from zero, so messages call the first entry car 0.
            int i = 0;
            foreach (var car in cars.EnumerateArray())
            {
                var reader = new EntryReader(source, i, car);
                var sheet = reader.Read();
                if (!ids.Add(sheet.Id)) throw new CarDataException($"Car data '{source}': car {i} repeats the id \"{sheet.Id}\".");
                list.Add(sheet);
                i++;
            }
            if (list.Count == 0) throw new CarDataException($"Car data '{source}' lists no cars.");
            return list;
        }
    }

    /// <summary>
    /// Reads and checks a single entry. Its helpers build their errors through Fail, which adds the
    /// source, the index and, where it can be found, the id.
    /// </summary>
    private readonly struct EntryReader(string source, int index, JsonElement entry)
    {
        /// <summary>
        /// The fields are checked in the order written here, and only the first fault is reported.
        /// The object test has to come first, because the field look-ups throw a different
        /// exception on other kinds.
        /// </summary>
        public CarSheet Read()
        {
            if (entry.ValueKind != JsonValueKind.Object) throw Fail("is not an object");
            string id = String("id");
            var speeds = Array("gearSpeeds");
            // Equal neighbours fail as well: with 50, 90, 90 the message says gear 3 (90) is not
            // above gear 2 (90). A single gear skips the loop.
            for (int g = 1; g < speeds.Length; g++)
            {
                if (speeds[g] <= speeds[g - 1]) throw Fail($"field \"gearSpeeds\" must rise from gear to gear, but gear {g + 1} ({speeds[g]}) is not above gear {g} ({speeds[g - 1]})", id);
            }
            string drive = String("driveType");
            // The position in DriveTypeNames is the stored value, so "RearWheelDrive" gives 1 and
            // an unknown name -1; reordering that array changes what the sheets hold. System.Array
            // is written out because the Array method below hides the short name.
            int driveType = System.Array.IndexOf(CarSheet.DriveTypeNames, drive);
            if (driveType < 0) throw Fail($"field \"driveType\" is \"{drive}\"; use one of {string.Join(", ", CarSheet.DriveTypeNames)}", id);
            string engine = String("engineClass");
            // TryParse also accepts digits, so a text such as "9" parses to a value without a
            // name; IsDefined turns it away.
            if (!Enum.TryParse<EngineClass>(engine, ignoreCase: false, out var engineClass) || !Enum.IsDefined(engineClass))
                throw Fail($"field \"engineClass\" is \"{engine}\"; use one of {string.Join(", ", Enum.GetNames<EngineClass>())}", id);
            return new CarSheet
            {
                Id = id,
                DisplayName = String("displayName"),
                EngineClass = engineClass,
                Price = (int)Number("price", 0, 10_000_000, whole: true),
                TopSpeed = (int)Number("topSpeed", 60, 500, whole: true),
                TopReverseSpeed = (int)Number("topReverseSpeed", -100, -1, whole: true),
                MaxTorque = Number("maxTorque", 1, 10_000),
                Acceleration = Number("acceleration", 0.1f, 10),
                AccelerationSeconds = Number("accelerationSeconds", 0.5f, 60),
                Hp = Number("hp", 1, 5000),
                BrakeTorque = Number("brakeTorque", 1, 100_000),
                Mass = Number("mass", 300, 10_000),
                DriveType = driveType,
                MaxEngineRpm = Number("maxEngineRpm", 1000, 20_000),
                GearShiftingDelay = Optional("gearShiftingDelay", 0.35f, 0.05f, 3),
                GearSpeeds = speeds,
                Paint = Color("paint"),
                StockRim = (int)Number("stockRim", 0, 1000, whole: true),
                StockRimColor = Color("stockRimColor"),
            };
        }

        /// <summary>
        /// A field written as null counts as present here and is refused later by the caller's kind
        /// check.
        /// </summary>
        private JsonElement Field(string name)
        {
            if (!entry.TryGetProperty(name, out var value)) throw Fail($"lacks the field \"{name}\"");
            return value;
        }

        /// <summary>
        /// Text of spaces only is refused, but a valid text is returned untrimmed.
        /// </summary>
        private string String(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fail($"field \"{name}\" must be a non-empty text");
            return v.GetString()!;
        }

        /// <summary>
        /// The range is checked on the double before narrowing to float. Whole numbers stay exact
        /// through that and the caller's cast to int, since the largest limit used, 10,000,000, is
        /// below the 16,777,216 up to which a float holds every integer.
        /// </summary>
        private float Number(string name, float min, float max, bool whole = false)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Number) throw Fail($"field \"{name}\" must be a number, not {v.ValueKind.ToString().ToLowerInvariant()}");
            double d = v.GetDouble();
            // Judged by value and not by spelling: 200.0 passes, 200.5 fails.
            if (whole && d != Math.Floor(d)) throw Fail($"field \"{name}\" must be a whole number, not {d.ToString(CultureInfo.InvariantCulture)}");
            if (d < min || d > max) throw Fail($"field \"{name}\" is {d.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} … {max.ToString(CultureInfo.InvariantCulture)}");
            return (float)d;
        }

        /// <summary>
        /// The fallback applies only when the field is absent; one that is present but wrong or
        /// null still fails in Number.
        /// </summary>
        private float Optional(string name, float fallback, float min, float max) => entry.TryGetProperty(name, out _) ? Number(name, min, max) : fallback;

        private float[] Array(string name)
        {
            var v = Field(name);
            // GetArrayLength throws on other kinds, so the kind test must stay in front of it.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 1 or > 10) throw Fail($"field \"{name}\" must be a list of 1 to 10 numbers");
            var result = new float[v.GetArrayLength()];
            int k = 0;
            foreach (var item in v.EnumerateArray())
            {
                // Zero is refused and 1000 accepted. Entries are numbered from 1 in the message,
                // matching the gear numbers.
                if (item.ValueKind != JsonValueKind.Number || item.GetDouble() is <= 0 or > 1000) throw Fail($"field \"{name}\" entry {k + 1} must be a speed between 0 and 1000 km/h");
                result[k++] = (float)item.GetDouble();
            }
            return result;
        }

        /// <summary>
        /// Takes exactly six hex digits after the '#': "#FF8000" becomes 0xFF8000, while the short
        /// form "#F80" fails the length test.
        /// </summary>
        private Colour Color(string name)
        {
            string text = String(name);
            if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
                throw Fail($"field \"{name}\" is \"{text}\"; write colours as #RRGGBB");
            return Engine.Mathematics.Colour.FromHex(rgb);
        }

        /// <summary>
        /// Returns the exception for the caller to throw. Without a given id it looks for one in
        /// the entry, and falls back to the index alone if the entry is no object or its id is no
        /// text. A result reads: car 2 ("hatch") lacks the field "mass".
        /// </summary>
        private CarDataException Fail(string what, string? id = null)
        {
            string who = id ?? (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null) ?? "";
            string car = who.Length > 0 ? $"car {index} (\"{who}\")" : $"car {index}";
            return new CarDataException($"Car data '{source}': {car} {what}.");
        }
    }
}
