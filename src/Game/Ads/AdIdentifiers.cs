namespace Game.Ads;

/// <summary>How the game names itself and its placements to the house-ad service: settings of the build.</summary>
public static class AdIdentifiers
{
    /// <summary>The video-ad service's identifier for the game.</summary>
    public const string GameId = "CarGame";

    /// <summary>The banner service's application identifier.</summary>
    public const string ApplicationId = "CarGame";

    /// <summary>The banner unit at the top of the screen.</summary>
    public const string BannerUnitId = "top-banner";

    /// <summary>The device the banner requests name as a test device.</summary>
    public const string TestDeviceId = "desktop-test-device";
}
