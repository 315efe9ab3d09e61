namespace EndToEnd.Tests;

/// <summary>
/// The seed of the scripted runs the window tests replay. The scripted player still runs into obstacles on many
/// seeds (a known weakness); this one gives a long run with coins and recycled road, the same every time.
/// </summary>
internal static class AutoplaySeed
{
    public const string Value = "12";
}
