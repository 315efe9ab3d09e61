using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Frame rate and frame time as the player reads them: frames are gathered in spans of at least half a second, and
/// each finished span gives its frames per second, its mean frame time and its worst frame. The figures change twice
/// a second, slow enough to read. The text is written as UTF-8 into a buffer kept for the meter's life, so measuring
/// and formatting allocate nothing.
/// </summary>
public sealed class FrameTimeMeter
{
    public const double SpanSeconds = 0.5;

    // One short line, with room for the longest figures the clamps allow.
    private readonly byte[] _text = new byte[96];
    private int _textLength;
    private double _spanSeconds;
    private int _spanFrames;
    private double _spanWorst;
    private bool _measured;

    public FrameTimeMeter() => Format(0.0, 0.0, 0.0);

    /// <summary>Frames per second of the last finished span (of the frames so far before the first one ends).</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>Mean frame time of that span, in milliseconds.</summary>
    public double MeanMilliseconds { get; private set; }

    /// <summary>The longest frame of that span, in milliseconds.</summary>
    public double WorstMilliseconds { get; private set; }

    /// <summary>The figures as the overlay shows them, in one line: UTF-8, no terminator.</summary>
    public ReadOnlySpan<byte> Utf8Text => _text.AsSpan(0, _textLength);

    /// <summary>The same text, NUL-terminated, for raylib's text calls.</summary>
    internal ReadOnlySpan<byte> Utf8TextTerminated => _text.AsSpan(0, _textLength + 1);

    /// <summary>The text as a string (allocates: for tests and logs, not for frames).</summary>
    public string Text => Encoding.UTF8.GetString(Utf8Text);

    /// <summary>Counts one frame of the given length; a negative or non-finite length (a clock glitch) is ignored.</summary>
    public void Add(double frameSeconds)
    {
        if (!double.IsFinite(frameSeconds) || frameSeconds < 0.0) return;
        _spanSeconds += frameSeconds;
        _spanFrames++;
        if (frameSeconds > _spanWorst) _spanWorst = frameSeconds;
        bool finished = _spanSeconds >= SpanSeconds;
        // Until the first span ends, the frames so far show, so the figures never start at a blank.
        if (finished || !_measured) Publish();
        if (!finished) return;
        _measured = true;
        _spanSeconds = 0.0;
        _spanFrames = 0;
        _spanWorst = 0.0;
    }

    private void Publish()
    {
        double mean = _spanSeconds / _spanFrames;
        FramesPerSecond = _spanSeconds > 0.0 ? _spanFrames / _spanSeconds : 0.0;
        MeanMilliseconds = mean * 1000.0;
        WorstMilliseconds = _spanWorst * 1000.0;
        Format(FramesPerSecond, MeanMilliseconds, WorstMilliseconds);
    }

    private void Format(double fps, double meanMs, double worstMs)
    {
        // Clamped so a frozen clock or a stalled frame still fits the buffer.
        int rate = (int)Math.Min(Math.Round(fps), 9999.0);
        int at = 0;
        at = Whole(rate, at);
        at = Literal(" fps \u00b7 "u8, at);
        at = Tenths(meanMs, at);
        at = Literal(" ms \u00b7 worst "u8, at);
        at = Tenths(worstMs, at);
        at = Literal(" ms"u8, at);
        _textLength = at;
        _text[at] = 0;
    }

    // Written piece by piece: an interpolated string boxes its numbers until the runtime optimises the code, and a
    // double's formatting allocates; an integer's direct formatting never does.
    private int Literal(ReadOnlySpan<byte> text, int at)
    {
        text.CopyTo(_text.AsSpan(at));
        return at + text.Length;
    }

    private int Whole(int value, int at)
    {
        value.TryFormat(_text.AsSpan(at), out int written, default, CultureInfo.InvariantCulture);
        return at + written;
    }

    private int Tenths(double milliseconds, int at)
    {
        int tenths = (int)Math.Round(Math.Min(milliseconds, 99999.0) * 10.0, MidpointRounding.AwayFromZero);
        at = Whole(tenths / 10, at);
        _text[at++] = (byte)'.';
        return Whole(tenths % 10, at);
    }
}
