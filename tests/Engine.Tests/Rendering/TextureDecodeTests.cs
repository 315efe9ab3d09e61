using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Pictures fetched from a service: a PNG in memory decodes without a window; anything else is a clear error.</summary>
public sealed class TextureDecodeTests
{
    // A 2×1 PNG: a red pixel, then a half-transparent blue one.
    private static readonly byte[] TwoPixels = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQg0AD3oDfnfpf5cAAAAASUVORK5CYII=");

    [Fact]
    public void A_png_decodes_with_its_size_and_pixels()
    {
        var texture = Texture.FromPng("picture", TwoPixels);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        var red = texture.GetPixel(0, 0);
        Assert.Equal((1f, 0f, 0f, 1f), (red.R, red.G, red.B, red.A));
        Assert.Equal(0f, texture.GetPixel(1, 0).R);
        Assert.InRange(texture.GetPixel(1, 0).A, 0.49f, 0.51f);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    public void Bytes_that_are_no_png_are_refused(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => Texture.FromPng("bad", bytes));
}
