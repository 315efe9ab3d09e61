using System.Globalization;
using Engine.Core;
using Engine.Storage;

namespace Game.Settings;

/// <summary>The window size as the store keeps it ("1920x1080") and the sizes a window may take.</summary>
public static class WindowSizes
{
    public static readonly ScreenSize Smallest = new(640, 480);
    public static readonly ScreenSize Largest = new(7680, 4320);

    public static string Format(ScreenSize size) => string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}");

    public static bool TryParse(string text, out ScreenSize size)
    {
        size = default;
        int x = text.IndexOf('x');
        if (x <= 0 || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        size = new ScreenSize(w, h);
        return Fits(size);
    }

    public static bool Fits(ScreenSize size) =>
        size.Width >= Smallest.Width && size.Height >= Smallest.Height && size.Width <= Largest.Width && size.Height <= Largest.Height;

    /// <summary>The saved size; one that cannot be a window (0×0, text) reads as the default, with one warning.</summary>
    public static ScreenSize Read(PreferenceStore prefs)
    {
        var key = DisplayKeys.Resolution;
        string stored = key.Read(prefs);
        if (TryParse(stored, out var size)) return size;
        prefs.ReportUnusable(key.Key, stored, key.Default);
        TryParse(key.Default, out size);
        return size;
    }
}
