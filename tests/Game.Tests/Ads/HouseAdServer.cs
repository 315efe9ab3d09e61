/*
 * Answers HTTP requests on a background task: the constructor picks a port, starts the listener
 * and launches Serve, which takes one request at a time and passes it to Answer. Answer counts the
 * path, matches its segments and replies through Json or Bytes, with pictures drawn in memory by
 * Png. The test thread changes readiness and reads counts while the task runs, so both are kept in
 * concurrent dictionaries. Stop makes the pending wait throw, which ends the loop; Dispose then
 * closes the listener and waits for the task.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Game.Tests.Ads;

/// <summary>
/// The house-ad side of the game service, as a test needs it: on 127.0.0.1 at a free port, it answers whether a
/// placement is ready, the placement's video, the banner and its picture (a small drawn PNG), and counts the
/// requests by path. A test can take a placement's ad away, or stop the server as the service would go down.
/// </summary>
internal sealed class HouseAdServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// A placement that is not listed counts as not ready, because the lookups in Answer treat a
    /// missing key as false.
    /// </summary>
    private readonly ConcurrentDictionary<string, bool> _ready = new() { ["video"] = true, ["rewardedVideo"] = true };
    private readonly ConcurrentDictionary<string, int> _requests = new();
    private readonly Task _serving;

    public HouseAdServer()
    {
        Port = FreePort();
        // The closing slash is required: HttpListener refuses a prefix without one.
        Url = new Uri($"http://127.0.0.1:{Port}/");
        _listener.Prefixes.Add(Url.AbsoluteUri);
        // Must come before Serve is launched, since its loop tests IsListening and would otherwise
        // end at once.
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    public int Port { get; }
    public Uri Url { get; }
    public float VideoSeconds { get; set; } = 10f;
    public float RewardedSeconds { get; set; } = 15f;
    public bool BannerAvailable { get; set; } = true;

    public void SetReady(string placement, bool ready) => _ready[placement] = ready;

    /// <summary>Requests so far whose path starts with the fragment, e.g. "/ads/banner".</summary>
    public int Requests(string pathStart) => _requests.Where(r => r.Key.StartsWith(pathStart, StringComparison.Ordinal)).Sum(r => r.Value);

    public void Stop()
    {
        // The check lets a test stop the server itself and Dispose call Stop again without harm.
        if (_listener.IsListening) _listener.Stop();
    }

    public void Dispose()
    {
        Stop();
        _listener.Close();
        // The limit keeps a stuck request from hanging the test run. An exception that Serve did
        // not catch surfaces here, wrapped in an AggregateException.
        _serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping or closing the listener makes this wait throw, so these exceptions are the
            // normal way out of the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // A client that hangs up during its answer costs only that answer; the loop goes on to
            // the next request.
            try { Answer(context); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        // Counted before the path is matched, so requests that end in a 404 count too.
        _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        var parts = path.Trim('/').Split('/');
        // "/ads/placements/video/ready" has four segments and lands here, while
        // "/ads/placements/video" has three and goes to the next branch. A placement that is not
        // ready gets a 200 with ready = false here, but a 404 for its video.
        if (parts is ["ads", "placements", var placement, "ready"])
            Json(context, 200, new { ready = _ready.TryGetValue(placement, out bool r) && r });
        else if (parts is ["ads", "placements", var shown] && _ready.TryGetValue(shown, out bool has) && has)
        {
            bool rewarded = shown == "rewardedVideo";
            Json(context, 200, new
            {
                adId = rewarded ? "canyon-dusk" : "coupe-showroom", placementId = shown, kind = "video",
                title = rewarded ? "Canyon at dusk" : "The Coupe", caption = rewarded ? "Try the canyon at dusk" : "Now in the showroom",
                subject = new { scene = rewarded ? "Level11" : "Garage", car = rewarded ? "" : "Coupe" },
                lengthSeconds = rewarded ? RewardedSeconds : VideoSeconds, skippableAfterSeconds = 5,
            });
        }
        else if (path == "/ads/banner" && BannerAvailable)
            Json(context, 200, new { adId = "city-night", text = "The city never sleeps: drive it at night", picture = "ads/pictures/city-night.png" });
        else if (parts is ["ads", "pictures", _])
            Bytes(context, 200, "image/png", Png(64, 32));
        else
            Json(context, 404, new { error = "no_ad", message = "No ad for that." });
    }

    private static void Json(HttpListenerContext context, int status, object body) =>
        Bytes(context, status, "application/json", Encoding.UTF8.GetBytes(JsonSerializer.Serialize(body)));

    private static void Bytes(HttpListenerContext context, int status, string type, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        context.Response.ContentLength64 = body.Length;
        context.Response.OutputStream.Write(body);
        context.Response.Close();
    }

    /// <summary>A width × height PNG: a blue-to-orange band, every pixel opaque.</summary>
    public static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means that the pixels follow unfiltered.
            raw.WriteByte(0);
            // Integer arithmetic: at x = 32 of 64, red is 255 * 32 / 64 = 127 and blue is 255 -
            // 127 = 128.
            for (int x = 0; x < width; x++) raw.Write([(byte)(255 * x / width), 90, (byte)(255 - 255 * x / width), 255]);
        }
        var packed = new MemoryStream();
        // The using ends with this statement, so the compressor has written its last block and
        // checksum before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, and colour type 6 (RGBA) on the next line, match the four bytes
        // written per pixel. The last three header bytes stay 0: standard compression, standard
        // filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A chunk's length counts the data alone, while its checksum covers the type and the data,
    /// hence the joined array.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    /// <summary>
    /// The CRC-32 that PNG asks for, worked bit by bit from the lowest: it starts with all bits set
    /// and is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number is read before the probe is
        // disposed, which releases the port for the listener.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
