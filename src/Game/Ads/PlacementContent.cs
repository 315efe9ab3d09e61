namespace Game.Ads;

/// <summary>What a placement holds once the service has an ad for it; every house ad is a video, so it can be shown.</summary>
public sealed record PlacementContent(string PlacementId)
{
    public bool IsShowableAd => PlacementId.Length > 0;
}
