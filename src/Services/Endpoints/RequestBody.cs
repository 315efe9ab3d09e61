/*
 * Reads request bodies into memory under a byte cap and turns JSON ones into typed objects.
 * ReadJson calls ReadBytes with the JSON cap and reports unusable JSON as a 400; ReadBytes can
 * also be called directly for binary uploads. A body over the cap ends in the same 413 whichever
 * check catches it.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Services.Endpoints;

/// <summary>Reads a request's body whole, refusing one over its cap before reading it all (413).</summary>
public static class RequestBody
{
    public const int MaxJsonBytes = 16 * 1024;
    public const int MaxPictureBytes = 256 * 1024;

    public static async Task<T> ReadJson<T>(HttpRequest request) where T : class
    {
        var bytes = await ReadBytes(request, MaxJsonBytes);
        if (bytes.Length == 0) throw ApiError.BadRequest("the request needs a JSON body");
        try
        {
            // A body of just null deserializes to null and is refused here. That ApiError is not a
            // JsonException, so it passes the catch below unchanged.
            return JsonSerializer.Deserialize<T>(bytes, JsonSerializerOptions.Web) ?? throw ApiError.BadRequest("the body is not a JSON object");
        }
        catch (JsonException)
        {
            throw ApiError.BadRequest("the body is not valid JSON of the expected shape");
        }
    }

    public static async Task<byte[]> ReadBytes(HttpRequest request, int cap)
    {
        // ContentLength is null for a chunked body, which makes this comparison false; the loop
        // below then does the counting.
        if (request.ContentLength > cap) throw TooLarge(cap);
        var sizeLimit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The server's own limit sits one byte above the cap, so a body of cap + 1 bytes reaches
        // the loop's check. The limit can't be changed once it is read-only.
        if (sizeLimit is { IsReadOnly: false }) sizeLimit.MaxRequestBodySize = cap + 1L;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(chunk)) > 0)
            {
                // Checked before writing, so the buffer doesn't grow past the cap. A body of
                // exactly cap bytes is accepted.
                if (buffer.Length + n > cap) throw TooLarge(cap);
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw TooLarge(cap);
        }
        return buffer.ToArray();
    }

    private static ApiError TooLarge(int cap) => new(413, "too_large", $"the body is larger than {cap / 1024} KB");
}
