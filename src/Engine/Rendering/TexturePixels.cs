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
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0) throw new InvalidDataException($"'{path}' is not a picture the game can read.");
        return FromImage(image, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Decodes PNG bytes (a picture fetched from a service) into a texture; needs no window.</summary>
    public static Texture DecodePng(string name, byte[] png)
    {
        if (png.Length == 0) throw new InvalidDataException($"The picture '{name}' is empty.");
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null || image.Width <= 0) throw new InvalidDataException($"The picture '{name}' is not a PNG the game can read.");
        return FromImage(image, name);
    }

    private static Texture FromImage(Image image, string name)
    {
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
