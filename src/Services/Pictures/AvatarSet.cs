namespace Services.Pictures;

/// <summary>
/// The avatars the service draws itself: a car seen from the side on a coloured disc, in a set of colours and
/// two body shapes. A player who uploads no picture has one of these, picked from their id.
/// </summary>
public static class AvatarSet
{
    private static readonly (uint Back, uint Body)[] Colours =
    [
        (0x2E7CD6, 0xF2F2F2), (0xC2281D, 0xFFD23F), (0x2A9D8F, 0xF4F1DE), (0xE76F51, 0x264653),
        (0x6D597A, 0xF7B801), (0x1D3557, 0xE63946), (0xF4A261, 0x1D3557), (0x3A5A40, 0xDAD7CD),
    ];

    public static int Count => Colours.Length * 2;

    /// <summary>The avatar a new account starts with, from its id.</summary>
    public static int DefaultFor(string id)
    {
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        return (int)(h % (uint)Count);
    }

    public static Rgba Draw(int avatar, int width, int height)
    {
        if (avatar < 0 || avatar >= Count) throw new ArgumentOutOfRangeException(nameof(avatar));
        var (back, body) = Colours[avatar % Colours.Length];
        bool tall = avatar >= Colours.Length;
        var canvas = new Canvas(width, height);
        canvas.Fill(Canvas.Mix(back, 0x000000, 0.35));
        double s = Math.Min(width, height), cx = width / 2.0, cy = height / 2.0;
        canvas.Circle(cx, cy, s * 0.46, back);
        // The car: body, cabin with a window, two wheels.
        double bodyTop = cy - s * (tall ? 0.02 : 0.0), bodyBottom = cy + s * 0.14;
        canvas.RoundedBox(cx - s * 0.34, bodyTop, cx + s * 0.34, bodyBottom, s * 0.06, body);
        double roof = cy - s * (tall ? 0.22 : 0.15);
        canvas.Polygon([(cx - s * 0.2, bodyTop + 1), (cx - s * 0.12, roof), (cx + (tall ? 0.2 : 0.1) * s, roof), (cx + s * 0.24, bodyTop + 1)], body);
        canvas.Polygon([(cx - s * 0.15, bodyTop), (cx - s * 0.1, roof + s * 0.04), (cx + (tall ? 0.17 : 0.08) * s, roof + s * 0.04), (cx + s * 0.19, bodyTop)],
            Canvas.Mix(back, 0xFFFFFF, 0.55));
        foreach (double wx in new[] { cx - s * 0.2, cx + s * 0.2 })
        {
            canvas.Circle(wx, bodyBottom, s * 0.085, 0x1A1A1A);
            canvas.Circle(wx, bodyBottom, s * 0.04, 0xBFC3C8);
        }
        return canvas.Image;
    }
}
