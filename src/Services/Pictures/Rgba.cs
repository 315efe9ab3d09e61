namespace Services.Pictures;

/// <summary>A picture in memory: 8-bit red, green, blue, alpha per pixel, rows top to bottom.</summary>
public sealed class Rgba
{
    public Rgba(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A picture has at least one pixel.");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}
