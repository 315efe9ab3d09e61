/*
 * Turns request values into JSON content and reads answers back leniently: Object parses a body
 * into an element, and Text and Int then take single properties out of it, giving an empty string
 * or 0 where the property is missing or of another type.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Game.Online;

/// <summary>The bodies the game sends its service: camelCase JSON in UTF-8.</summary>
internal static class ServiceJson
{
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    public static HttpContent Body(object value)
    {
        var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(value, Options));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = Encoding.UTF8.WebName };
        return content;
    }

    /// <summary>The answer as a JSON object, or null when it is not one.</summary>
    public static JsonElement? Object(byte[] body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            // The clone outlives the document, which is disposed on return.
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// A fraction or a number beyond 32 bits, such as 3000000000, also gives 0.
    /// </summary>
    public static int Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;
}
