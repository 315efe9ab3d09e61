using Engine.Mathematics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A picture for images: RGBA pixels kept in memory (so they can be read, headless too) and uploaded to the GPU the
/// first time a window draws it.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, four bytes per pixel (r, g, b, a).</summary>
    internal byte[] Pixels { get; }

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite '{name}' needs a positive size, not {width}×{height}.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of RGBA pixels, got {rgba.Length}.");
        return new Sprite(name, width, height, (byte[])rgba.Clone());
    }

    /// <summary>Loads a PNG (or another format raylib reads) from disk.</summary>
    public static unsafe Sprite FromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Sprite file '{path}' does not exist.", path);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0) throw new InvalidDataException($"Sprite file '{path}' is not a picture raylib can read.");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Sprite(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y), x from the left and y from the bottom.</summary>
    public Colour GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((Height - 1 - y) * Width + x) * 4;
        return Colour.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
