using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Services.Pictures;

namespace Services.Tests;

public sealed class PictureTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    public async Task InitializeAsync() => _service = await ServiceFixture.Start();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    private static ByteArrayContent Png(byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        return content;
    }

    private static Rgba Checker(int width, int height)
    {
        var image = new Rgba(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int at = (y * width + x) * 4;
            bool dark = (x / 4 + y / 4) % 2 == 0;
            image.Pixels[at] = dark ? (byte)20 : (byte)230;
            image.Pixels[at + 1] = (byte)(x * 255 / Math.Max(1, width - 1));
            image.Pixels[at + 2] = (byte)(y * 255 / Math.Max(1, height - 1));
            image.Pixels[at + 3] = 255;
        }
        return image;
    }

    [Theory]
    [InlineData(100, 100, 100, 100)]
    [InlineData(16, 16, 16, 16)]
    [InlineData(512, 512, 512, 512)]
    [InlineData(0, 0, 100, 100)]
    [InlineData(40, 0, 40, 40)]
    public async Task Pictures_come_at_the_size_asked(int width, int height, int expectedWidth, int expectedHeight)
    {
        var me = await _service.SignUp();
        var query = "?type=square" + (width > 0 ? "&width=" + width : "") + (height > 0 ? "&height=" + height : "");
        var answer = await _service.Send(HttpMethod.Get, "social/me/picture" + query, token: me.AccessToken);
        Assert.Equal("image/png", answer.MediaType);
        var picture = PngCodec.Decode(answer.Bytes, 512, 512);
        Assert.Equal((expectedWidth, expectedHeight), (picture.Width, picture.Height));
    }

    [Theory]
    [InlineData("width=15")]
    [InlineData("width=513")]
    [InlineData("height=abc")]
    [InlineData("type=huge")]
    public async Task Bad_picture_sizes_are_refused(string query)
    {
        var me = await _service.SignUp();
        Assert.Equal(HttpStatusCode.BadRequest, (await _service.Send(HttpMethod.Get, "social/me/picture?" + query, token: me.AccessToken)).Status);
    }

    [Fact]
    public async Task An_upload_is_decoded_and_re_encoded_never_kept_as_sent()
    {
        var me = await _service.SignUp();
        var sent = PngCodec.Encode(Checker(64, 64));
        // A text chunk rides along; the stored picture must not carry it.
        var withText = InsertChunk(sent, "tEXt", Encoding.ASCII.GetBytes("Comment\0<script>alert(1)</script>"));
        Assert.Equal(HttpStatusCode.NoContent, (await _service.SendRaw(HttpMethod.Put, "social/me/picture", Png(withText), me.AccessToken)).Status);
        var back = await _service.Send(HttpMethod.Get, "social/me/picture?width=64&height=64", token: me.AccessToken);
        Assert.DoesNotContain("script", Encoding.ASCII.GetString(back.Bytes));
        var picture = PngCodec.Decode(back.Bytes, 64, 64);
        Assert.Equal(Checker(64, 64).Pixels, picture.Pixels);
    }

    [Fact]
    public async Task Bad_uploads_are_refused_and_leave_the_picture()
    {
        var me = await _service.SignUp();
        var before = (await _service.Send(HttpMethod.Get, "social/me/picture", token: me.AccessToken)).Bytes;
        var good = PngCodec.Encode(Checker(32, 32));
        var badCrc = (byte[])good.Clone(); badCrc[^20] ^= 0xFF;
        var cases = new (byte[] Body, HttpStatusCode Status)[]
        {
            ("GIF89a not a png"u8.ToArray(), HttpStatusCode.BadRequest),
            (good[..(good.Length / 2)], HttpStatusCode.BadRequest),
            (badCrc, HttpStatusCode.BadRequest),
            (PngCodec.Encode(Checker(1100, 8)), HttpStatusCode.BadRequest),
            (HugeImageHeader(), HttpStatusCode.BadRequest),
            (new byte[300 * 1024], HttpStatusCode.RequestEntityTooLarge),
        };
        foreach (var (body, status) in cases)
        {
            var answer = await _service.SendRaw(HttpMethod.Put, "social/me/picture", Png(body), me.AccessToken);
            Assert.Equal(status, answer.Status);
            Assert.Equal(status == HttpStatusCode.BadRequest ? "bad_picture" : "too_large", answer.Error);
        }
        Assert.Equal(before, (await _service.Send(HttpMethod.Get, "social/me/picture", token: me.AccessToken)).Bytes);
    }

    [Fact]
    public async Task The_drawn_avatars_can_be_picked()
    {
        var me = await _service.SignUp();
        int count = (await _service.Send(HttpMethod.Get, "social/avatars")).Json.GetProperty("count").GetInt32();
        Assert.True(count >= 8);
        var seven = await _service.Send(HttpMethod.Get, "social/avatars/7.png");
        Assert.Equal(HttpStatusCode.NoContent, (await _service.Send(HttpMethod.Put, "social/me/avatar", new { avatar = 7 }, me.AccessToken)).Status);
        Assert.Equal(seven.Bytes, (await _service.Send(HttpMethod.Get, "social/me/picture", token: me.AccessToken)).Bytes);
        Assert.Equal(HttpStatusCode.BadRequest, (await _service.Send(HttpMethod.Put, "social/me/avatar", new { avatar = count }, me.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await _service.Send(HttpMethod.Get, $"social/avatars/{count}.png")).Status);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 4)]
    [InlineData(0, 8)]
    [InlineData(0, 16)]
    [InlineData(2, 8)]
    [InlineData(2, 16)]
    [InlineData(3, 2)]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    [InlineData(6, 8)]
    [InlineData(6, 16)]
    public void The_decoder_reads_every_colour_type_and_depth_plain_and_interlaced(int colourType, int bitDepth)
    {
        foreach (bool interlaced in new[] { false, true })
        {
            var (png, expected) = TestPng.Make(11, 7, colourType, bitDepth, interlaced);
            var decoded = PngCodec.Decode(png, 64, 64);
            Assert.Equal(expected, decoded.Pixels);
        }
    }

    private static byte[] InsertChunk(byte[] png, string type, byte[] data)
    {
        // After the 8-byte signature and the 25-byte header chunk.
        using var output = new MemoryStream();
        output.Write(png, 0, 33);
        TestPng.WriteChunk(output, type, data);
        output.Write(png, 33, png.Length - 33);
        return output.ToArray();
    }

    /// <summary>A valid header claiming 1024×1024 RGBA with a tiny stream: refused without inflating gigabytes.</summary>
    private static byte[] HugeImageHeader()
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 1024);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 1024);
        header[8] = 8; header[9] = 6;
        TestPng.WriteChunk(output, "IHDR", header);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(new byte[1000]);
        TestPng.WriteChunk(output, "IDAT", packed.ToArray());
        TestPng.WriteChunk(output, "IEND", []);
        return output.ToArray();
    }
}

public sealed class PngRobustnessTests
{
    // Chunk data changed at random with the checksums made right again, so the changes reach the decoder itself:
    // every outcome is a picture or a BadPictureException, never another exception.
    [Theory]
    [InlineData(2, 8, false)]
    [InlineData(3, 4, true)]
    [InlineData(6, 16, true)]
    [InlineData(0, 1, false)]
    public void Damaged_pictures_are_refused_with_a_reason_never_a_crash(int colourType, int bitDepth, bool interlaced)
    {
        var (png, _) = TestPng.Make(13, 9, colourType, bitDepth, interlaced);
        var random = new Random(colourType * 100 + bitDepth);
        for (int trial = 0; trial < 1500; trial++)
        {
            var damaged = Damage(png, random);
            try { PngCodec.Decode(damaged, 64, 64); }
            catch (BadPictureException) { }
        }
    }

    private static byte[] Damage(byte[] png, Random random)
    {
        var chunks = new List<(string Type, byte[] Data)>();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            chunks.Add((Encoding.ASCII.GetString(png, at + 4, 4), png.AsSpan(at + 8, length).ToArray()));
            at += 12 + length;
        }
        int pick = random.Next(chunks.Count);
        var data = chunks[pick].Data.ToList();
        switch (random.Next(3))
        {
            case 0 when data.Count > 0: data[random.Next(data.Count)] ^= (byte)(1 << random.Next(8)); break;
            case 1 when data.Count > 0: data.RemoveAt(random.Next(data.Count)); break;
            default: data.Insert(random.Next(data.Count + 1), (byte)random.Next(256)); break;
        }
        chunks[pick] = (chunks[pick].Type, data.ToArray());
        using var output = new MemoryStream();
        output.Write(png, 0, 8);
        foreach (var (type, bytes) in chunks) TestPng.WriteChunk(output, type, bytes);
        return output.ToArray();
    }
}
