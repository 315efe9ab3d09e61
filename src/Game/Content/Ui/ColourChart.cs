using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content.Ui;

/// <summary>
/// The paint chart the colour list is built from: a strip of 30-pixel cells, one paint each, from white through the
/// greys and the colour wheel to the metallic shades. The colour selector reads one pixel in every cell.
/// </summary>
internal static class ColorChart
{
    public const int CellWidth = 30;
    public const int Height = 30;

    public static readonly Colour[] Paints =
    [
        Colour.FromHex(0xF4F5F7), Colour.FromHex(0xB9BEC6), Colour.FromHex(0x6E747D), Colour.FromHex(0x2F3339),
        Colour.FromHex(0x0E0F11), Colour.FromHex(0xD0151B), Colour.FromHex(0x7A1020), Colour.FromHex(0xF0561C),
        Colour.FromHex(0xF5A31A), Colour.FromHex(0xF2D31B), Colour.FromHex(0x9BD12C), Colour.FromHex(0x2E9E46),
        Colour.FromHex(0x14513A), Colour.FromHex(0x139A94), Colour.FromHex(0x27C4E0), Colour.FromHex(0x4E8FE8),
        Colour.FromHex(0x1D4FC4), Colour.FromHex(0x14245C), Colour.FromHex(0x5B2B9E), Colour.FromHex(0x9A5CE0),
        Colour.FromHex(0xE86BA8), Colour.FromHex(0xC21E78), Colour.FromHex(0xB8862B), Colour.FromHex(0x8A5A3C),
    ];

    public static Texture Build()
    {
        var chart = new Texture("ColourChart", Paints.Length * CellWidth, Height) { Smooth = false, Repeat = false };
        chart.Fill((x, _) => Paints[x / CellWidth]);
        return chart;
    }
}
