using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle of a texture (pixels) with its scale into world units (pixels per unit, 100 by default).</summary>
public sealed class Sprite
{
    public Sprite(Texture? texture, float pixelWidth, float pixelHeight, float pixelsPerUnit = 100f)
    {
        if (pixelWidth <= 0f || pixelHeight <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelWidth), "A sprite needs a positive size.");
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        Texture = texture;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The whole of a texture.</summary>
    public static Sprite Of(Texture texture, float pixelsPerUnit = 100f) => new(texture, texture.Width, texture.Height, pixelsPerUnit);

    public Texture? Texture { get; }

    /// <summary>Width of the sprite's rectangle in pixels.</summary>
    public float PixelWidth { get; }
    public float PixelHeight { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);
}
