/*
 * An immutable RGBA value with constructors from bytes and hex, blending, and conversion between
 * linear and sRGB-encoded channels. Nothing clamps the channels, so scaling can take them outside
 * 0..1.
 */
namespace Engine.Mathematics;

/// <summary>A colour as four floats in 0..1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1f, 1f, 1f);
    public static readonly Colour Black = new(0f, 0f, 0f);
    public static readonly Colour Clear = new(0f, 0f, 0f, 0f);
    public static readonly Colour Red = new(1f, 0f, 0f);
    public static readonly Colour Green = new(0f, 1f, 0f);
    public static readonly Colour Blue = new(0f, 0f, 1f);
    public static readonly Colour Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Reads 0xRRGGBB: 0xFF8000 gives R 1, G 128/255 (about 0.502) and B 0. Bits above the lowest
    /// 24 are ignored; opacity comes only from alpha.
    /// </summary>
    public static Colour FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Colour WithAlpha(float a) => new(R, G, B, a);

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = GameMath.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is scaled along with the colour; chain WithAlpha to keep the old opacity.
    /// </summary>
    public static Colour operator *(Colour c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);
    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Standard sRGB transfer, linear to gamma.</summary>
    public static float LinearToGamma(float c) =>
        c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    /// <summary>
    /// Inverse of LinearToGamma: 0.5 becomes about 0.214. Negative input takes the linear branch,
    /// so Pow never gets a negative base.
    /// </summary>
    public static float GammaToLinear(float c) =>
        c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Alpha is coverage, not light, so both conversions pass it through unchanged.
    /// </summary>
    public Colour ToGamma() => new(LinearToGamma(R), LinearToGamma(G), LinearToGamma(B), A);
    public Colour ToLinear() => new(GammaToLinear(R), GammaToLinear(G), GammaToLinear(B), A);
}
