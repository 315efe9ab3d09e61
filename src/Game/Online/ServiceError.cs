using System.Text.Json;
using Engine.Network;

namespace Game.Online;

/// <summary>Reads why a call to the game's service failed: its own one-line message, or why no answer came.</summary>
internal static class ServiceError
{
    public static string Of(HttpAnswer answer)
    {
        if (answer.Problem != null) return answer.Problem;
        string code = "", message = "";
        try
        {
            using var doc = JsonDocument.Parse(answer.Body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String) code = e.GetString() ?? "";
                if (doc.RootElement.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String) message = m.GetString() ?? "";
            }
        }
        catch (JsonException)
        {
        }
        if (message.Length > 0) return message;
        return code.Length > 0 ? code : $"the service answered {answer.Status}";
    }

    /// <summary>The service's error code ("wrong_login", "invite_used", ...), empty when it gave none.</summary>
    public static string CodeOf(HttpAnswer answer)
    {
        if (answer.Problem != null || answer.Body.Length == 0) return "";
        try
        {
            using var doc = JsonDocument.Parse(answer.Body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String
                ? e.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>No answer at all: the service is down or cannot be reached.</summary>
    public static bool IsUnreachable(HttpAnswer answer) => answer.Problem != null;
}
