/*
 * Turns PNG bytes into RGBA pixels and back. Decode walks the chunks, collecting header, palette,
 * transparency and compressed data, then works out the exact raw size, has Inflate fill it, and
 * undoes the row filters with Unfilter before WritePixel converts samples to RGBA. Encode goes the
 * other way with one fixed format: 8-bit RGBA, not interlaced. Both directions share the checksum
 * code, and apart from two constant tables and the CRC table there is no shared state. Input that
 * Decode refuses ends in a BadPictureException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Services.Pictures;

/// <summary>A picture that is not a PNG this service reads, with the reason in one line.</summary>
public sealed class BadPictureException(string message) : Exception(message);

/// <summary>
/// Reads every standard PNG (all colour types and bit depths, interlaced or not) into <see cref="Rgba"/>, checking
/// each chunk's checksum and never inflating more than the picture's own size; writes RGBA PNGs.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static Rgba Decode(ReadOnlySpan<byte> png, int maxWidth, int maxHeight)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) throw new BadPictureException("not a PNG file");
        int at = Signature.Length;
        int width = 0, height = 0, bitDepth = 0, colourType = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        int[]? colourKey = null;
        using var compressed = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        while (!sawEnd)
        {
            // A chunk has at least 12 bytes: 4 of length, 4 of type and 4 of checksum. This also
            // catches a file that stops before IEND.
            if (png.Length - at < 12) throw new BadPictureException("the file ends inside a chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // The check above keeps the right side from going negative, and passing this one makes
            // the casts of length to int below lossless.
            if (length > png.Length - at - 12) throw new BadPictureException("a chunk runs past the end of the file");
            // The checksum covers type and data but not the length field, so both are sliced
            // together.
            var typeAndData = png.Slice(at + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc(typeAndData) != crc) throw new BadPictureException("a chunk's checksum is wrong");
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            at += 12 + (int)length;
            if (!sawHeader && type != "IHDR") throw new BadPictureException("the header chunk is not first");
            switch (type)
            {
                case "IHDR":
                    if (sawHeader || data.Length != 13) throw new BadPictureException("a bad header chunk");
                    sawHeader = true;
                    // Read as signed, so a size with the top bit set turns negative and is refused
                    // below as having no pixels.
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colourType = data[9];
                    interlace = data[12];
                    if (width < 1 || height < 1) throw new BadPictureException("the picture has no pixels");
                    // The limits are checked here, before any buffer is sized from width and
                    // height.
                    if (width > maxWidth || height > maxHeight) throw new BadPictureException($"the picture is {width}×{height}, larger than {maxWidth}×{maxHeight}");
                    if (!IsValidDepth(colourType, bitDepth)) throw new BadPictureException($"colour type {colourType} with {bitDepth} bits is not a PNG format");
                    if (data[10] != 0 || data[11] != 0 || interlace > 1) throw new BadPictureException("an unknown compression, filter or interlace method");
                    break;
                case "PLTE":
                    if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 768) throw new BadPictureException("a bad palette");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    // The meaning depends on the colour type: alpha per palette entry for type 3,
                    // or one fully transparent colour for types 0 and 2. That key stays at the
                    // file's own bit depth because WritePixel compares it with unscaled samples.
                    // In other cases the chunk is ignored.
                    if (colourType == 3) paletteAlpha = data.ToArray();
                    else if (colourType == 0 && data.Length == 2) colourKey = [BinaryPrimitives.ReadUInt16BigEndian(data)];
                    else if (colourType == 2 && data.Length == 6)
                        colourKey = [BinaryPrimitives.ReadUInt16BigEndian(data), BinaryPrimitives.ReadUInt16BigEndian(data[2..]), BinaryPrimitives.ReadUInt16BigEndian(data[4..])];
                    break;
                case "IDAT":
                    // The pieces form one zlib stream that may be split at any byte, so they are
                    // joined before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // An unknown critical chunk (upper-case first letter) changes how the picture reads.
                    if (char.IsUpper(type[0])) throw new BadPictureException($"an unknown critical chunk '{type}'");
                    break;
            }
        }
        if (colourType == 3 && palette == null) throw new BadPictureException("a palette picture without a palette");
        if (compressed.Length == 0) throw new BadPictureException("the picture has no image data");

        // IsValidDepth has limited the type to 0, 2, 3, 4 or 6, so the last case is 6, RGBA.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        (int X0, int Y0, int Dx, int Dy)[] passes = interlace == 0 ? [(0, 0, 1, 1)] : Adam7;
        // Each row takes a filter byte plus its pixels packed into whole bytes: 10 pixels of 1 bit
        // need 1 + (10 + 7) / 8 = 3 bytes. The sum is kept in long so that large sizes do not
        // overflow int.
        long expected = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            long pw = PassSize(width, x0, dx), ph = PassSize(height, y0, dy);
            if (pw > 0 && ph > 0) expected += ph * (1 + (pw * bitsPerPixel + 7) / 8);
        }
        var raw = Inflate(compressed, expected);

        var image = new Rgba(width, height);
        int offset = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            int pw = (int)PassSize(width, x0, dx), ph = (int)PassSize(height, y0, dy);
            // An empty pass has no bytes in the data, not even filter bytes; the size sum above
            // skips it likewise.
            if (pw == 0 || ph == 0) continue;
            int stride = (pw * bitsPerPixel + 7) / 8;
            // Filters work on bytes, so pixels smaller than a byte use the byte before as their
            // left neighbour.
            int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
            // The row above a pass's first row counts as zeros, so each pass starts with fresh
            // buffers.
            var previous = new byte[stride];
            var row = new byte[stride];
            for (int y = 0; y < ph; y++)
            {
                byte filter = raw[offset];
                Array.Copy(raw, offset + 1, row, 0, stride);
                offset += 1 + stride;
                // Restores the row in place, so it must run before the pixels are read; the swap
                // after them makes this restored row the "previous" one of the next round.
                Unfilter(filter, row, previous, bytesPerPixel);
                for (int x = 0; x < pw; x++)
                    WritePixel(image, x0 + x * dx, y0 + y * dy, row, x, colourType, bitDepth, palette, paletteAlpha, colourKey);
                (previous, row) = (row, previous);
            }
        }
        return image;
    }

    public static byte[] Encode(Rgba image)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        // Bytes 10 to 12 stay zero: compression method 0, filter method 0 and no interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);
        int stride = image.Width * 4;
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes out its last bytes, so the block must end before
        // packed.ToArray(); leaveOpen keeps packed usable after that.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // The "up" filter on every row: cheap, and pictures of flat colour pack much smaller.
            var line = new byte[stride + 1];
            line[0] = 2;
            for (int y = 0; y < image.Height; y++)
            {
                // The cast wraps modulo 256 and Unfilter's addition wraps back: 5 under 250 is
                // stored as 11, and 11 + 250 gives 5 again. The first row subtracts zero, as
                // nothing lies above it.
                int start = y * stride;
                for (int i = 0; i < stride; i++)
                    line[i + 1] = (byte)(image.Pixels[start + i] - (y > 0 ? image.Pixels[start - stride + i] : 0));
                zlib.Write(line);
            }
        }
        WriteChunk(output, "IDAT", packed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Start and step of the seven interlace passes, in file order. Together they visit each pixel
    /// of an 8×8 block once: 1 + 1 + 2 + 4 + 8 + 16 + 32 = 64.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Counts the positions start, start + step and so on that fall below size, rounding up: size
    /// 10, start 4, step 8 gives (6 + 7) / 8 = 1, and size 4 gives 0.
    /// </summary>
    private static long PassSize(int size, int start, int step) => size <= start ? 0 : (size - start + step - 1) / step;

    /// <summary>
    /// Later code relies on this table: Sample handles no depths beyond these, and samples under 8
    /// bits occur only with one channel.
    /// </summary>
    private static bool IsValidDepth(int colourType, int bitDepth) => colourType switch
    {
        0 => bitDepth is 1 or 2 or 4 or 8 or 16,
        3 => bitDepth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => bitDepth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Demands exactly the expected number of bytes. The buffer is sized from the header, so the
    /// compressed data cannot make it grow.
    /// </summary>
    private static byte[] Inflate(Stream compressed, long expected)
    {
        compressed.Position = 0;
        var raw = new byte[expected];
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
            int read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full; 0 means the stream has ended early.
            while (read < raw.Length)
            {
                int n = zlib.Read(raw, read, raw.Length - read);
                if (n == 0) throw new BadPictureException("the image data is shorter than the picture");
                read += n;
            }
            // More data than the picture holds is refused rather than read on.
            if (zlib.Read(new byte[1], 0, 1) != 0) throw new BadPictureException("the image data is longer than the picture");
        }
        catch (InvalidDataException)
        {
            throw new BadPictureException("the image data is not valid compressed data");
        }
        return raw;
    }

    /// <summary>
    /// Adds the predicted value back to each byte, wrapping at 256. Bytes are restored from left to
    /// right because filters 1, 3 and 4 read already restored bytes of the same row; missing left
    /// neighbours count as zero.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] previous, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp]; break;
            case 2: for (int i = 0; i < row.Length; i++) row[i] += previous[i]; break;
            case 3:
                // The sum is an int, up to 510, so halving it loses no carry.
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + previous[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                    row[i] += Paeth(i >= bpp ? row[i - bpp] : (byte)0, previous[i], i >= bpp ? previous[i - bpp] : (byte)0);
                break;
            default: throw new BadPictureException($"an unknown row filter {filter}");
        }
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and above-left (c) is nearest to a + b - c. With 10,
    /// 20 and 12 the estimate is 18, the gaps are 8, 2 and 6, and b wins. Ties must go to a, then
    /// b, or the decoded bytes would differ from the encoder's.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The index counts samples, not pixels, so callers multiply by the channel count. Small
    /// samples are packed from the high bits down: at 2 bits, index 5 lies in byte 1, shifted right
    /// by 4 and masked with 3.
    /// </summary>
    private static int Sample(byte[] row, int index, int bitDepth)
    {
        if (bitDepth == 8) return row[index];
        if (bitDepth == 16) return (row[index * 2] << 8) | row[index * 2 + 1];
        int perByte = 8 / bitDepth;
        int shift = 8 - bitDepth * (index % perByte + 1);
        return (row[index / perByte] >> shift) & ((1 << bitDepth) - 1);
    }

    private static void WritePixel(Rgba image, int x, int y, byte[] row, int index, int colourType, int bitDepth,
        byte[]? palette, byte[]? paletteAlpha, int[]? colourKey)
    {
        int max = (1 << bitDepth) - 1;
        // Stretches a small sample to the full 0 to 255, so 2 of a 2-bit sample's 3 becomes 170; a
        // 16-bit sample keeps its high byte.
        byte Scale(int v) => bitDepth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
        byte r, g, b, a = 255;
        switch (colourType)
        {
            case 0:
            {
                int v = Sample(row, index, bitDepth);
                r = g = b = Scale(v);
                // Compared before scaling, since different 16-bit values can share a high byte and
                // would both turn transparent.
                if (colourKey != null && v == colourKey[0]) a = 0;
                break;
            }
            case 2:
            {
                int vr = Sample(row, index * 3, bitDepth), vg = Sample(row, index * 3 + 1, bitDepth), vb = Sample(row, index * 3 + 2, bitDepth);
                (r, g, b) = (Scale(vr), Scale(vg), Scale(vb));
                if (colourKey != null && vr == colourKey[0] && vg == colourKey[1] && vb == colourKey[2]) a = 0;
                break;
            }
            case 3:
            {
                int i = Sample(row, index, bitDepth);
                // Decode has made sure a palette exists, but it may hold fewer entries than the
                // bit depth can name.
                if (i * 3 + 2 >= palette!.Length) throw new BadPictureException("a pixel names a colour the palette lacks");
                (r, g, b) = (palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2]);
                // The alpha list may be shorter than the palette; entries beyond it stay opaque.
                if (paletteAlpha != null && i < paletteAlpha.Length) a = paletteAlpha[i];
                break;
            }
            case 4:
                r = g = b = Scale(Sample(row, index * 2, bitDepth));
                a = Scale(Sample(row, index * 2 + 1, bitDepth));
                break;
            default:
                (r, g, b, a) = (Scale(Sample(row, index * 4, bitDepth)), Scale(Sample(row, index * 4 + 1, bitDepth)),
                    Scale(Sample(row, index * 4 + 2, bitDepth)), Scale(Sample(row, index * 4 + 3, bitDepth)));
                break;
        }
        int at = (y * image.Width + x) * 4;
        image.Pixels[at] = r; image.Pixels[at + 1] = g; image.Pixels[at + 2] = b; image.Pixels[at + 3] = a;
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// runs over type and data, hence the joined array.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        output.Write(word);
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData.AsSpan(4));
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        output.Write(word);
    }

    /// <summary>
    /// Standard CRC-32, one table lookup per byte, with all bits inverted at the start and the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Entry n is the remainder of byte n after eight steps, low bit first, which lets Crc take a
    /// whole byte at a time.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
