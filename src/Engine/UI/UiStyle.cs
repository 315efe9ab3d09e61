using Engine.Mathematics;

namespace Engine.UI;

/// <summary>The colours and sizes the widget factory gives new widgets: a dark panel look with one accent colour.</summary>
public sealed record UiStyle
{
    public static readonly UiStyle Default = new();

    public Colour Panel { get; init; } = Colour.FromHex(0x161B26, 0.94f);
    public Colour PanelOutline { get; init; } = Colour.FromHex(0x2E3747);
    public Colour Surface { get; init; } = Colour.FromHex(0x232A38);
    public Colour Track { get; init; } = Colour.FromHex(0x3A4354);
    public Colour Accent { get; init; } = Colour.FromHex(0xFF7A1A);
    public Colour AccentText { get; init; } = Colour.FromHex(0x1A1208);
    public Colour Text { get; init; } = Colour.FromHex(0xF1F4F8);
    public Colour MutedText { get; init; } = Colour.FromHex(0x9AA6B8);
    public Colour Knob { get; init; } = Colour.FromHex(0xFFFFFF);

    public float CornerRadius { get; init; } = 10f;
    public int FontSize { get; init; } = 22;
}
