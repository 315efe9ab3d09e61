using System.Numerics;

namespace Engine.UI;

/// <summary>Where each line of a text starts in its rectangle, in drawing space (x right, y down from the top edge).</summary>
internal static class TextLayout
{
    /// <param name="left">The rectangle's left edge.</param>
    /// <param name="top">The rectangle's top edge (y grows downwards).</param>
    public static Vector2 LineOrigin(TextAlignment alignment, float left, float top, float width, float height,
        float fontSize, float lineSpacing, int lineCount, int line, float lineWidth)
    {
        float lineHeight = fontSize * lineSpacing;
        float blockHeight = fontSize + (lineCount - 1) * lineHeight;
        int row = (int)alignment / 3;
        int column = (int)alignment % 3;
        float y = row switch
        {
            0 => top,
            1 => top + (height - blockHeight) * 0.5f,
            _ => top + height - blockHeight,
        };
        float x = column switch
        {
            0 => left,
            1 => left + (width - lineWidth) * 0.5f,
            _ => left + width - lineWidth,
        };
        return new Vector2(x, y + line * lineHeight);
    }
}
