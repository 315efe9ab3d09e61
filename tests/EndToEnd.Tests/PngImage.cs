/*
 * Decodes a PNG file into RGBA bytes and measures its colours, so tests can tell a drawn frame
 * from a blank one and compare two screenshots. Read is the only way to get an instance: it walks
 * the chunks, inflates the joined image data, undoes the row filters with Paeth's help and widens
 * each pixel to four bytes. The measuring methods then only read that buffer. Rectangles are not
 * clipped, so callers keep them inside the picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace EndToEnd.Tests;

/// <summary>A minimal PNG decoder (8-bit RGB and RGBA, no interlace): enough to check the game's screenshots.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Rows from the top down, four bytes a pixel in the order R, G, B, A, with no padding between
    /// rows.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixel at (x, y) with y counted from the top, as 0xRRGGBB.</summary>
    public int Rgb(int x, int y)
    {
        // In a picture 1280 wide, pixel (10, 2) starts at byte (2 * 1280 + 10) * 4 = 10280.
        int i = (y * Width + x) * 4;
        return (_rgba[i] << 16) | (_rgba[i + 1] << 8) | _rgba[i + 2];
    }

    /// <summary>
    /// Alpha does not count, since Rgb leaves it out; a frame of one flat colour gives 1.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) set.Add(Rgb(x, y));
        }
        return set.Count;
    }

    /// <summary>Mean colour (r, g, b in 0..255) of a rectangle.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int c = Rgb(x, y);
                r += c >> 16;
                g += (c >> 8) & 0xFF;
                b += c & 0xFF;
            }
        }
        // An empty rectangle makes this 0 and the three means NaN.
        double n = w * h;
        return (r / n, g / n, b / n);
    }

    /// <summary>Mean absolute difference per channel (0..255) between this picture and another over a rectangle.</summary>
    public double MeanDifference(PngImage other, int x0, int y0, int w, int h)
    {
        // One index, worked out from this picture's Width, reads both buffers, so the sizes must
        // agree.
        if (other.Width != Width || other.Height != Height) throw new ArgumentException($"{other.Width}x{other.Height} is not {Width}x{Height}.");
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * Width + x) * 4;
                for (int c = 0; c < 3; c++) sum += Math.Abs(_rgba[i + c] - other._rgba[i + c]);
            }
        }
        // Two pixels that differ only by 6 in one red value give 6 / (3 * 2) = 1.
        return sum / (3.0 * w * h);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split over several IDAT chunks at any byte, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read here.");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {body[9]} is not read here.") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body: the 13-byte IHDR at 8
            // leads to the next chunk at 33. The checksum is skipped, not verified.
            pos += 12 + length;
        }
        // Writing left the position at the end; inflating has to start from the first byte.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries one filter byte before its pixels, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A single Read may return fewer bytes than asked for, so it repeats until the buffer is
        // full.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("The PNG data ends early.");
            read += n;
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            // The row above the first one counts as zeros.
            var previous = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the bytes of the same channel to the left, above and above
                // left, already decoded, so rows and bytes must be taken in order. Left of the
                // first pixel they are 0.
                int a = i >= channels ? output[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                // The cast keeps the low eight bits, as PNG filters count modulo 256: 200 + 100
                // gives 44.
                output[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter} is unknown."),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            // RGB files have no alpha, so their pixels become opaque.
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b = 60,
    /// c = 52 the estimate is 58, the distances are 8, 2 and 6, and the result is 60. The order of
    /// the ties is part of the format; changing it would garble the picture.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
