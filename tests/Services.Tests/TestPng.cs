/*
 * Builds a PNG from seeded random samples and, separately, the RGBA pixels a decoder should get
 * from it. Make draws the samples, converts them to 8-bit RGBA, then packs and filters them row by
 * row for each interlace pass, compresses the result and frames it with WriteChunk. Paeth supplies
 * one of the five row predictors and Crc32 the checksum that ends each chunk. The expected pixels
 * come straight from the samples and never from the encoded bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Services.Tests;

/// <summary>
/// Writes PNGs of any colour type, depth and interlace, with every row filter in turn, and says which pixels the
/// picture holds: the decoder is checked against a writer of its own, not against itself.
/// </summary>
public static class TestPng
{
    /// <summary>
    /// First column and row, then column and row step, of the seven passes in the order PNG stores
    /// them. Together they visit each pixel of an 8×8 block once.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// The same arguments give the same picture, so a failure can be repeated. Colour types follow
    /// PNG: 0 grey, 2 RGB, 3 palette, 4 grey with alpha, and 6, taken by the default branches,
    /// RGBA.
    /// </summary>
    public static (byte[] Png, byte[] Rgba) Make(int width, int height, int colourType, int bitDepth, bool interlaced, int seed = 7)
    {
        var random = new Random(seed);
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int max = (1 << bitDepth) - 1;
        var samples = new int[width * height * channels];
        byte[]? palette = null, alpha = null;
        if (colourType == 3)
        {
            // One entry for each index the depth allows, so any random sample is a valid index.
            palette = new byte[(max + 1) * 3];
            random.NextBytes(palette);
            alpha = new byte[max + 1];
            random.NextBytes(alpha);
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = random.Next(max + 1);

        var rgba = new byte[width * height * 4];
        // Sixteen-bit samples keep their high byte; others stretch to 0–255, so a 4-bit 5 becomes
        // 5 * 255 / 15 = 85.
        byte Scale(int v) => bitDepth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
        for (int p = 0; p < width * height; p++)
        {
            var s = samples.AsSpan(p * channels, channels);
            byte r, g, b, a = 255;
            switch (colourType)
            {
                case 0: r = g = b = Scale(s[0]); break;
                case 2: (r, g, b) = (Scale(s[0]), Scale(s[1]), Scale(s[2])); break;
                case 3: (r, g, b, a) = (palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2], alpha![s[0]]); break;
                case 4: r = g = b = Scale(s[0]); a = Scale(s[1]); break;
                default: (r, g, b, a) = (Scale(s[0]), Scale(s[1]), Scale(s[2]), Scale(s[3])); break;
            }
            rgba[p * 4] = r; rgba[p * 4 + 1] = g; rgba[p * 4 + 2] = b; rgba[p * 4 + 3] = a;
        }

        // Filters look back whole bytes, at least one: 1-bit grey uses 1, 16-bit RGBA uses 8.
        int bitsPerPixel = channels * bitDepth, bpp = Math.Max(1, bitsPerPixel / 8);
        using var raw = new MemoryStream();
        int filter = 0;
        foreach (var (x0, y0, dx, dy) in interlaced ? Adam7 : [(0, 0, 1, 1)])
        {
            // Rounds up the pixels this pass reaches. For x0 = 4 and dx = 8, a width of 5 gives (5
            // - 4 + 7) / 8 = 1 and a width of 4 gives none. An empty pass writes no bytes, not
            // even filter bytes.
            int pw = width <= x0 ? 0 : (width - x0 + dx - 1) / dx, ph = height <= y0 ? 0 : (height - y0 + dy - 1) / dy;
            if (pw == 0 || ph == 0) continue;
            int stride = (pw * bitsPerPixel + 7) / 8;
            // Each pass starts against a row of zeros, not the last row of the pass before.
            var previous = new byte[stride];
            for (int y = 0; y < ph; y++)
            {
                var row = new byte[stride];
                int bit = 0;
                for (int x = 0; x < pw; x++)
                for (int c = 0; c < channels; c++)
                {
                    int v = samples[((y0 + y * dy) * width + x0 + x * dx) * channels + c];
                    // Sixteen-bit samples go high byte first, and small ones fill each byte from
                    // its top bit: the third 2-bit sample, at bit 4, shifts left by 8 - 2 - 4 = 2.
                    if (bitDepth == 16) { row[bit / 8] = (byte)(v >> 8); row[bit / 8 + 1] = (byte)v; }
                    else if (bitDepth == 8) row[bit / 8] = (byte)v;
                    else row[bit / 8] |= (byte)(v << (8 - bitDepth - bit % 8));
                    bit += bitDepth;
                }
                var filtered = new byte[stride];
                for (int i = 0; i < stride; i++)
                {
                    // Predictions use unfiltered bytes, which is what a decoder has rebuilt by
                    // then; previous therefore takes row, not filtered.
                    int left = i >= bpp ? row[i - bpp] : 0, up = previous[i], upLeft = i >= bpp ? previous[i - bpp] : 0;
                    int predictor = filter switch
                    {
                        0 => 0, 1 => left, 2 => up, 3 => (left + up) / 2,
                        _ => Paeth(left, up, upLeft),
                    };
                    // The cast wraps modulo 256, so 3 - 5 is stored as 254 and adding 5 restores
                    // 3.
                    filtered[i] = (byte)(row[i] - predictor);
                }
                raw.WriteByte((byte)filter);
                raw.Write(filtered);
                // Runs on across passes without resetting, so small passes don't all begin with
                // filter 0.
                filter = (filter + 1) % 5;
                previous = row;
            }
        }

        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth; header[9] = (byte)colourType; header[12] = (byte)(interlaced ? 1 : 0);
        WriteChunk(output, "IHDR", header);
        // PNG requires the palette before its transparency, and both before the image data.
        if (palette != null) { WriteChunk(output, "PLTE", palette); WriteChunk(output, "tRNS", alpha!); }
        using var packed = new MemoryStream();
        // The inner using must close the stream before packed is read, as closing writes the end
        // of the zlib data.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        // Two IDAT chunks: the decoder must join them.
        var data = packed.ToArray();
        WriteChunk(output, "IDAT", data.AsSpan(0, data.Length / 2));
        WriteChunk(output, "IDAT", data.AsSpan(data.Length / 2));
        WriteChunk(output, "IEND", []);
        return (output.ToArray(), rgba);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    public static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        output.Write(word);
        var body = Encoding.ASCII.GetBytes(type).Concat(data.ToArray()).ToArray();
        output.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
        output.Write(word);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, as PNG prescribes; another order would make decoders
        // rebuild different bytes. For 10, 20, 12 the estimate is 18, with distances 8, 2 and 6,
        // so 20 is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc32(byte[] bytes)
    {
        // The usual CRC-32, one bit at a time from the lowest: it starts with all bits set and is
        // inverted at the end.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
