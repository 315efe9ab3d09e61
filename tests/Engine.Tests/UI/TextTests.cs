/*
 * Checks text layout and encoding directly, without a scene. LineOrigin is given a rectangle, a
 * font size, a spacing factor, line count, line index and line width, and returns the line's
 * top-left point with y growing downwards.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests
{
    // A 200×60 rectangle with its top-left corner at (10, 100); one line of size 20 and width 80.
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 10f, 100f)]
    [InlineData(TextAlignment.MiddleCenter, 70f, 120f)]
    [InlineData(TextAlignment.MiddleLeft, 10f, 120f)]
    [InlineData(TextAlignment.LowerRight, 130f, 140f)]
    [InlineData(TextAlignment.UpperCenter, 70f, 100f)]
    public void Lines_are_placed_by_their_alignment(TextAlignment alignment, float x, float y)
    {
        var at = TextLayout.LineOrigin(alignment, 10f, 100f, 200f, 60f, 20f, 1.2f, 1, 0, 80f);
        Assert.Equal((x, y), (at.X, at.Y));
    }

    [Fact]
    public void A_block_of_lines_is_centred_as_a_whole()
    {
        // Two lines of 20 with 24 between their tops: a 44-high block, 8 from the top of a 60-high rectangle.
        var first = TextLayout.LineOrigin(TextAlignment.MiddleCenter, 0f, 0f, 200f, 60f, 20f, 1.2f, 2, 0, 100f);
        var second = TextLayout.LineOrigin(TextAlignment.MiddleCenter, 0f, 0f, 200f, 60f, 20f, 1.2f, 2, 1, 40f);
        Assert.Equal(8f, first.Y, 4);
        Assert.Equal(32f, second.Y, 4);
        // Each line is centred by its own width: (200 - 100) / 2 = 50 and (200 - 40) / 2 = 80.
        Assert.Equal((50f, 80f), (first.X, second.X));
    }

    [Fact]
    public void Text_is_encoded_once_per_change_with_one_terminated_line_each()
    {
        var text = new Text { Value = "Top speed\n212 km/h °" };
        Assert.True(text.EnsureEncoded());
        var buffer = text.Utf8;
        Assert.False(text.EnsureEncoded());
        Assert.Equal(2, text.LineCount);
        // The line break becomes a zero byte: "Top speed" fills bytes 0–8, the terminator is 9 and
        // the second line starts at 10.
        Assert.Equal(0, text.Utf8![text.LineStarts[1] - 1]);
        // The length is found by searching for the terminator, since the degree sign takes two
        // bytes in UTF-8.
        Assert.Equal("212 km/h °", System.Text.Encoding.UTF8.GetString(text.Utf8, text.LineStarts[1], text.Utf8.AsSpan(text.LineStarts[1]).IndexOf((byte)0)));
        text.Value = "OK";
        Assert.True(text.EnsureEncoded());
        Assert.Same(buffer, text.Utf8);   // a shorter string reuses the buffer
        Assert.Equal(1, text.LineCount);
    }
}
