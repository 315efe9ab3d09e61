using Services.Pictures;

namespace Services.Ads;

/// <summary>A house ad: a trailer of one of the game's worlds or a car in the showroom.</summary>
public sealed record HouseAd(string AdId, string Title, string Caption, string Scene, string Car, string BannerText, uint Sky, uint Ground);

/// <summary>The service's own ad inventory: each world and a couple of cars.</summary>
public static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> All =
    [
        new("coast-day", "The coast by day", "Sun, sea and an open road: drive the coast.", "Level1", "", "Drive the coast by day", 0x6FB7E8, 0x3E8E4A),
        new("canyon-dusk", "Try the canyon at dusk", "Red rock, long shadows: try the canyon at dusk.", "Level11", "", "Try the canyon at dusk", 0xE98A4F, 0xA0522D),
        new("city-night", "The city at night", "Neon and traffic: race the city at night.", "Level21", "", "Race the city at night", 0x1B1F3B, 0x3A3A46),
        new("bison-v8", "Bison V8 in the showroom", "430 horsepower of muscle. Now in the garage.", "Garage", "Muscle", "The Bison V8 is in the garage", 0x2B2D31, 0x55575C),
        new("vireo-coupe", "Vireo GT Coupe", "A sports coupe for the canyon roads.", "Garage", "Coupe", "Meet the Vireo GT Coupe", 0x30343F, 0x5A5E6A),
    ];

    /// <summary>Placements the videos play in, with a video's length and when it may be skipped (seconds).</summary>
    public static readonly IReadOnlyDictionary<string, (int Length, int SkippableAfter)> Placements =
        new Dictionary<string, (int, int)> { ["video"] = (10, 5), ["rewardedVideo"] = (15, 5) };

    public static HouseAd? Find(string adId) => All.FirstOrDefault(a => a.AdId == adId);

    /// <summary>A banner's picture: the ad's sky and ground with a road and a car.</summary>
    public static Rgba DrawPicture(HouseAd ad, int width = 256, int height = 128)
    {
        var canvas = new Canvas(width, height);
        canvas.Gradient(ad.Sky, Canvas.Mix(ad.Sky, 0xFFFFFF, 0.35));
        double horizon = height * 0.55;
        canvas.Polygon([(0, height), (0, horizon), (width, horizon), (width, height)], ad.Ground);
        canvas.Polygon([(width * 0.1, height), (width * 0.46, horizon), (width * 0.54, horizon), (width * 0.9, height)], 0x2F3033);
        canvas.Polygon([(width * 0.495, height), (width * 0.499, horizon), (width * 0.501, horizon), (width * 0.505, height)], 0xE8E8E8);
        double cx = width * 0.5, cy = height * 0.8, s = height * 0.5;
        canvas.RoundedBox(cx - s * 0.4, cy - s * 0.12, cx + s * 0.4, cy + s * 0.12, s * 0.05, 0xC2281D);
        canvas.RoundedBox(cx - s * 0.25, cy - s * 0.3, cx + s * 0.25, cy - s * 0.08, s * 0.05, 0xA51F16);
        canvas.RoundedBox(cx - s * 0.2, cy - s * 0.26, cx + s * 0.2, cy - s * 0.12, s * 0.03, 0x9FC6E0);
        canvas.Circle(cx - s * 0.3, cy + s * 0.04, s * 0.06, 0xFFF1B0);
        canvas.Circle(cx + s * 0.3, cy + s * 0.04, s * 0.06, 0xFFF1B0);
        return canvas.Image;
    }
}
