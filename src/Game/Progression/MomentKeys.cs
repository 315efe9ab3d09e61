using System.Globalization;
using Engine.Core;
using Engine.Storage;

namespace Game.Progression;

/// <summary>
/// A moment saved as six whole numbers (year, month, day, hour, minute, second), always in UTC. A moment never set
/// reads as <see cref="Never"/>; so does a stored one that is not a date (February 30, month 13), with one warning.
/// Writing keeps the six until the store's next flush, so one flush saves them together.
/// </summary>
public sealed class MomentKeys
{
    /// <summary>What absent keys give: a year of 1900 marks a moment that was never set.</summary>
    public static readonly DateTime Never = new(1900, 1, 1, 1, 1, 1, DateTimeKind.Utc);

    public MomentKeys(string prefix)
    {
        Name = prefix;
        Year = PreferenceKey.Int(prefix + "Year", Never.Year);
        Month = PreferenceKey.Int(prefix + "Month", Never.Month);
        Day = PreferenceKey.Int(prefix + "Day", Never.Day);
        Hour = PreferenceKey.Int(prefix + "Hour", Never.Hour);
        Minute = PreferenceKey.Int(prefix + "Minute", Never.Minute);
        Second = PreferenceKey.Int(prefix + "Second", Never.Second);
    }

    public string Name { get; }
    public PreferenceKey<int> Year { get; }
    public PreferenceKey<int> Month { get; }
    public PreferenceKey<int> Day { get; }
    public PreferenceKey<int> Hour { get; }
    public PreferenceKey<int> Minute { get; }
    public PreferenceKey<int> Second { get; }

    /// <summary>The six keys in the order they are written.</summary>
    public IEnumerable<PreferenceKey<int>> All => [Year, Month, Day, Hour, Minute, Second];

    public DateTime Read(PreferenceStore prefs, Log log)
    {
        int year = Year.Read(prefs), month = Month.Read(prefs), day = Day.Read(prefs);
        int hour = Hour.Read(prefs), minute = Minute.Read(prefs), second = Second.Read(prefs);
        if (IsDate(year, month, day, hour, minute, second))
            return new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        log.Warning(string.Format(CultureInfo.InvariantCulture,
            "The saved moment '{0}' ({1}-{2}-{3} {4}:{5}:{6}) is not a date; it is read as never set.",
            Name, year, month, day, hour, minute, second));
        return Never;
    }

    /// <summary>Keeps the moment (cut to whole seconds) until the store's next flush.</summary>
    public void Write(PreferenceStore prefs, DateTime utc)
    {
        Year.Write(prefs, utc.Year);
        Month.Write(prefs, utc.Month);
        Day.Write(prefs, utc.Day);
        Hour.Write(prefs, utc.Hour);
        Minute.Write(prefs, utc.Minute);
        Second.Write(prefs, utc.Second);
    }

    private static bool IsDate(int year, int month, int day, int hour, int minute, int second) =>
        year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month)
        && hour is >= 0 and <= 23 && minute is >= 0 and <= 59 && second is >= 0 and <= 59;
}
