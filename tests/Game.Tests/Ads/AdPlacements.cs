namespace Game.Tests.Ads;

/// <summary>What the ad tests make a placement's readiness answer, over the real service's own.</summary>
internal static class AdPlacements
{
    public static void NotReady(this GatedHandler transport, string placement) =>
        transport.Answer($"ads/placements/{placement}/ready", 200, """{"ready":false}""");

    public static void Ready(this GatedHandler transport, string placement) => transport.PassThrough($"ads/placements/{placement}/ready");
}
