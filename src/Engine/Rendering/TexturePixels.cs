using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Moves textures between our CPU pixels (row 0 at the bottom, float colours) and raylib images.</summary>
internal static unsafe class TexturePixels
{
    /// <summary>RGBA bytes in the texture's own row order (bottom row first).</summary>
    public static byte[] ToRgba(Texture texture)
    {
        var pixels = texture.Pixels;
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = RaylibRenderer.ToByte(pixels[i].R);
            bytes[i * 4 + 1] = RaylibRenderer.ToByte(pixels[i].G);
            bytes[i * 4 + 2] = RaylibRenderer.ToByte(pixels[i].B);
            bytes[i * 4 + 3] = RaylibRenderer.ToByte(pixels[i].A);
        }
        return bytes;
    }

    public static Texture2D Upload(Texture texture)
    {
        var bytes = ToRgba(texture);
        Texture2D t;
        fixed (byte* p = bytes)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    /// <summary>Reads a PNG (or another format raylib decodes) into a texture; needs no window.</summary>
    public static Texture Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Picture '{path}' does not exist.", path);
        return FromImage(Raylib.LoadImage(path), Path.GetFileNameWithoutExtension(path), $"'{path}'");
    }

    /// <summary>Decodes a PNG held in memory (a picture a web service sent); needs no window.</summary>
    public static Texture DecodePng(string name, byte[] png)
    {
        // Raylib reads the header's size before anything else: too short to hold one is not a picture.
        if (png.Length < 8) throw new InvalidDataException($"The picture '{name}' is not a PNG the game can read.");
        // Without a window raylib would print a line for every picture a web service sends.
        bool quiet = !RaylibLog.IsAttached;
        if (quiet) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            return FromImage(Raylib.LoadImageFromMemory(".png", png), name, $"The picture '{name}'");
        }
        finally
        {
            if (quiet) Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        }
    }

    private static Texture FromImage(Image image, string name, string what)
    {
        if (image.Data == null || image.Width <= 0) throw new InvalidDataException($"{what} is not a picture the game can read.");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture(name, image.Width, image.Height);
            var data = (byte*)image.Data;
            int w = image.Width, h = image.Height;
            // Files store the top row first; our textures keep the bottom row first.
            texture.Fill((x, y) =>
            {
                int i = ((h - 1 - y) * w + x) * 4;
                return Mathematics.Colour.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
            });
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
