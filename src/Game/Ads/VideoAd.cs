using System.Text.Json;

namespace Game.Ads;

/// <summary>
/// A video of the house-ad inventory, as the service describes it: what it shows (a scene of the game, or a car in
/// it), its texts, how long it plays and from when it may be skipped.
/// </summary>
public sealed record VideoAd(string AdId, string PlacementId, string Title, string Caption, string Scene, string Car,
    float LengthSeconds, float SkippableAfterSeconds)
{
    /// <summary>No house video is longer; a longer length in an answer is refused.</summary>
    public const float LongestSeconds = 60f;

    private const int LongestText = 120;

    /// <summary>The ad an answer describes; null, with the reason, for an answer that is not a usable video ad.</summary>
    public static VideoAd? Parse(byte[] json, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse("the answer is not an object", out problem);
            if (Text(root, "kind") != "video") return Refuse("the ad is not a video", out problem);
            string adId = Text(root, "adId");
            if (adId.Length == 0) return Refuse("the ad has no id", out problem);
            var subject = root.TryGetProperty("subject", out var s) && s.ValueKind == JsonValueKind.Object ? s : default;
            string scene = subject.ValueKind == JsonValueKind.Object ? Text(subject, "scene") : "";
            string car = subject.ValueKind == JsonValueKind.Object ? Text(subject, "car") : "";
            float length = Number(root, "lengthSeconds");
            float skippable = Number(root, "skippableAfterSeconds");
            if (!(length > 0f && length <= LongestSeconds)) return Refuse($"the ad's length {length} s is not between 0 and {LongestSeconds} s", out problem);
            if (!(skippable >= 0f)) return Refuse("the ad's skip time is not a time", out problem);
            problem = "";
            return new VideoAd(adId, Text(root, "placementId"), Text(root, "title"), Text(root, "caption"), scene, car,
                length, MathF.Min(skippable, length));
        }
        catch (JsonException e)
        {
            return Refuse("the answer is not JSON: " + e.Message, out problem);
        }
    }

    private static VideoAd? Refuse(string why, out string problem)
    {
        problem = why;
        return null;
    }

    internal static string Text(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return "";
        string text = v.GetString() ?? "";
        return text.Length > LongestText ? text[..LongestText] : text;
    }

    private static float Number(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : float.NaN;
}
