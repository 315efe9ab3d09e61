/*
 * Decodes PNG bytes held in memory with Texture.FromPng, comparing the size and colour of a
 * one-pixel picture and checking that other bytes are refused with InvalidDataException.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TexturePngTests
{
    // A 1×1 PNG of one opaque pixel, (0xC8, 0x64, 0x32).
    private static readonly byte[] OnePixel = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAIAAACQd1PeAAAADElEQVR4nGM4kWIEAANWAV/oF4RSAAAAAElFTkSuQmCC");

    [Fact]
    public void A_png_from_memory_decodes_to_its_pixels()
    {
        var texture = Texture.FromPng("Avatar", OnePixel);
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        var pixel = texture.GetPixel(0, 0);
        // Channels come back as floats from 0 to 1; scaling by 255 and rounding gives whole bytes,
        // so 200 / 255 ≈ 0.784 compares as exactly 200.
        Assert.Equal((200, 100, 50, 255), ((int)MathF.Round(pixel.R * 255f), (int)MathF.Round(pixel.G * 255f), (int)MathF.Round(pixel.B * 255f), (int)MathF.Round(pixel.A * 255f)));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E })]
    [InlineData(new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C, 0x3E, 0x6F, 0x6B, 0x21, 0x0A })]
    public void Bytes_that_are_not_a_png_are_a_clear_error(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => Texture.FromPng("Avatar", bytes));
}
