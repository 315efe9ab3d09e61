using System.Text;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// How wide a line of text is drawn: the glyph advances of the engine's font, read from its file once per weight and
/// pixel size. It needs no window, so a headless world measures its labels exactly as the window draws them.
/// </summary>
public static class TextMetrics
{
    private static readonly Dictionary<int, Dictionary<int, int>> Advances = new();
    private static readonly Lock Gate = new();

    /// <summary>The glyphs a label can show; any other character is drawn as '?'.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Pixel size of the font a label is drawn with at a canvas scale.</summary>
    public static int PixelSize(int fontSize, float canvasScale) => Math.Clamp((int)MathF.Round(fontSize * canvasScale), 6, 256);

    /// <summary>Width in canvas units of one line (no line breaks) at a font size in canvas units, drawn at a canvas scale.</summary>
    public static float LineWidth(string line, bool bold, int fontSize, float canvasScale)
    {
        int pixels = PixelSize(fontSize, canvasScale);
        var advances = AdvancesFor(bold, pixels);
        long sum = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            if (!advances.TryGetValue(rune.Value, out int advance)) advances.TryGetValue('?', out advance);
            sum += advance;
        }
        return sum * (fontSize / (float)pixels);
    }

    /// <summary>The widest line of a text with '\n' between lines, in canvas units.</summary>
    public static float WidestLine(string text, bool bold, int fontSize, float canvasScale)
    {
        float widest = 0f;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, LineWidth(line, bold, fontSize, canvasScale));
        return widest;
    }

    private static Dictionary<int, int> AdvancesFor(bool bold, int pixels)
    {
        int key = UiGpuResources.FontKey(bold, pixels);
        lock (Gate)
        {
            if (Advances.TryGetValue(key, out var known)) return known;
            var table = Load(UiGpuResources.FontPath(bold), pixels);
            Advances[key] = table;
            return table;
        }
    }

    // raylib's own glyph data (stb_truetype on the CPU): the same advances its text drawing and measuring use.
    private static unsafe Dictionary<int, int> Load(string path, int pixels)
    {
        var table = new Dictionary<int, int>();
        if (!File.Exists(path)) return table;
        var bytes = File.ReadAllBytes(path);
        fixed (byte* data = bytes)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, pixels, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return table;
            for (int i = 0; i < Codepoints.Length; i++)
            {
                var g = glyphs[i];
                table[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
            }
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
        }
        return table;
    }

    // Printable ASCII and Latin-1 (é, °, ×), plus the punctuation and symbols the game's labels use.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606,
            0x266A, 0x2713, 0x2714, 0x2717, 0x2212,
        ]);
        return list.ToArray();
    }
}
