using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A label drawn with the engine's font. The string is encoded to UTF-8 once per change and drawn from that buffer,
/// so a label that does not change costs no allocation per frame. Several lines are separated by '\n'.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    // The drawn form: UTF-8 with a NUL after each line, the start of each line, and widths measured for one font size.
    [NotCloned] internal byte[]? Utf8;
    [NotCloned] internal int[] LineStarts = [0];
    [NotCloned] internal float[] LineWidths = [0f];
    [NotCloned] internal int LineCount;
    [NotCloned] internal int MeasuredFontKey = -1;
    [NotCloned] private string? _encoded;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize { get; set; } = 24;

    public bool Bold { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>A drop shadow behind the letters; clear for none.</summary>
    public Colour ShadowColour { get; set; } = Colour.Clear;

    public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>Re-encodes when the string changed since the last draw; true when it did.</summary>
    internal bool EnsureEncoded()
    {
        if (ReferenceEquals(_encoded, _value) && Utf8 != null) return false;
        _encoded = _value;
        int bytes = Encoding.UTF8.GetByteCount(_value) + 1;
        if (Utf8 == null || Utf8.Length < bytes) Utf8 = new byte[Math.Max(bytes, 32)];
        int written = Encoding.UTF8.GetBytes(_value, Utf8);
        Utf8[written] = 0;
        int lines = 1;
        for (int i = 0; i < written; i++)
        {
            if (Utf8[i] == (byte)'\n') lines++;
        }
        if (LineStarts.Length < lines) { LineStarts = new int[lines]; LineWidths = new float[lines]; }
        LineStarts[0] = 0;
        int line = 1;
        for (int i = 0; i < written; i++)
        {
            if (Utf8[i] != (byte)'\n') continue;
            Utf8[i] = 0;
            LineStarts[line++] = i + 1;
        }
        LineCount = lines;
        MeasuredFontKey = -1;
        return true;
    }
}
