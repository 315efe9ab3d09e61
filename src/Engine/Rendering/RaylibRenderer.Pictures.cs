using Engine.Mathematics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>A frame drawn into a texture instead of the window, and read back as CPU pixels.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    // The render texture a frame is being drawn into; none while drawing to the window.
    private RenderTexture2D _target;

    public Texture RenderToTexture(RenderSystem scene, string name, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) throw new InvalidOperationException($"The picture '{name}' ({width}×{height}) has no render texture.");
        try
        {
            _target = target;
            Raylib.BeginTextureMode(target);
            Render(scene, width, height);
            Raylib.EndTextureMode();
            return ReadBack(target, name);
        }
        finally
        {
            _target = default;
            Raylib.UnloadRenderTexture(target);
        }
    }

    // OpenGL keeps the bottom row first, as our textures do; a picture is opaque whatever its glass wrote into alpha.
    private static Texture ReadBack(RenderTexture2D target, string name)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture(name, image.Width, image.Height) { Repeat = false };
            var bytes = (byte*)image.Data;
            int w = image.Width;
            texture.Fill((x, y) =>
            {
                int i = (y * w + x) * 4;
                return new Colour(bytes[i] / 255f, bytes[i + 1] / 255f, bytes[i + 2] / 255f, 1f);
            });
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
