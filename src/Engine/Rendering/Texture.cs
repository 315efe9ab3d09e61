using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>An image as CPU pixels (row 0 at the bottom), readable pixel by pixel; the renderer uploads it lazily.</summary>
public sealed class Texture
{
    private readonly Colour[] _pixels;

    public Texture(string name, int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a size of at least 1x1, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = new Colour[width * height];
    }

    /// <summary>Reads a PNG (or another format raylib decodes) from disk.</summary>
    public static Texture FromFile(string path) => TexturePixels.Load(path);

    /// <summary>Decodes a PNG held in memory; bytes that are no PNG throw <see cref="InvalidDataException"/>.</summary>
    public static Texture FromPng(string name, byte[] png) => TexturePixels.DecodePng(name, png);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Smooth sampling (true) or nearest pixel (false, for pixel art and colour charts).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat outside 0..1 (scrolling textures) instead of clamping to the edge.</summary>
    public bool Repeat { get; set; } = true;

    public int Version { get; private set; }

    /// <summary>The pixel at (x, y), clamped to the image; y counts from the bottom.</summary>
    public Colour GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Colour c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside texture '{Name}' ({Width}x{Height}).");
        _pixels[y * Width + x] = c;
        Version++;
    }

    public void Fill(Func<int, int, Colour> colourAt)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) _pixels[y * Width + x] = colourAt(x, y);
        }
        Version++;
    }

    internal ReadOnlySpan<Colour> Pixels => _pixels;
}
