/*
 * Serves house ads over HTTP: whether a placement has a video, the video itself, a banner, and the
 * banner's PNG. Video and banner requests each draw a random ad through Pick, after checking that
 * the inventory is not empty. A banner's answer holds a relative picture path with the ad's id,
 * which the client fetches from the pictures route in a second call. That route draws the picture
 * on demand and keeps the encoded bytes.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Services.Ads;
using Services.Pictures;

namespace Services.Endpoints;

/// <summary>The house-ad inventory: videos per placement, banners, and the banners' pictures.</summary>
public static class AdsEndpoints
{
    public static void Map(WebApplication app)
    {
        // Encoded banners by ad id, shared by the requests for as long as the app runs. Keys come
        // from ads that Find returned, so unknown ids add no entries.
        var pictures = new ConcurrentDictionary<string, byte[]>();

        app.MapGet("ads/placements/{placementId}/ready", (string placementId) =>
            Results.Json(new { ready = HouseAds.Placements.ContainsKey(placementId) && HouseAds.All.Count > 0 }));

        app.MapGet("ads/placements/{placementId}", (string placementId) =>
        {
            if (!HouseAds.Placements.TryGetValue(placementId, out var timing) || HouseAds.All.Count == 0) throw NoAd();
            var ad = Pick();
            return Results.Json(new
            {
                adId = ad.AdId, placementId, kind = "video", title = ad.Title, caption = ad.Caption,
                subject = new { scene = ad.Scene, car = ad.Car }, lengthSeconds = timing.Length, skippableAfterSeconds = timing.SkippableAfter,
            });
        });

        app.MapGet("ads/banner", (HttpRequest request) =>
        {
            var unit = request.Query["unit"].ToString();
            if (unit.Length is 0 or > 64 || unit.Any(c => !char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or '/' or '.')))
                throw ApiError.BadRequest("unit names the banner's unit: 1 to 64 letters, digits or _ - / .");
            if (HouseAds.All.Count == 0) throw NoAd();
            var ad = Pick();
            return Results.Json(new { adId = ad.AdId, text = ad.BannerText, picture = $"ads/pictures/{ad.AdId}.png" });
        });

        app.MapGet("ads/pictures/{adId}.png", (string adId) =>
        {
            var ad = HouseAds.Find(adId) ?? throw NoAd();
            return Results.Bytes(pictures.GetOrAdd(ad.AdId, _ => PngCodec.Encode(HouseAds.DrawPicture(ad))), "image/png");
        });
    }

    /// <summary>
    /// GetInt32 excludes its upper bound, so the index stays in the list, but it throws when the
    /// bound is 0. Callers therefore check Count first.
    /// </summary>
    private static HouseAd Pick() => HouseAds.All[RandomNumberGenerator.GetInt32(HouseAds.All.Count)];

    private static ApiError NoAd() => new(404, "no_ad", "there is no ad for that");
}
