using Engine.Core;

namespace Game.Ads;

/// <summary>Where on the screen a banner stands.</summary>
public enum BannerPosition { Top, Bottom }

/// <summary>A banner's size in canvas units of the game's 1280×720 layout.</summary>
public readonly record struct BannerSize(float Width, float Height)
{
    /// <summary>The standard banner: a strip as wide as the screen holding a 728×56 ad at its middle.</summary>
    public static readonly BannerSize Standard = new(728f, 56f);
}

/// <summary>
/// The banner-ad client over the game's own service: it makes banner views (<see cref="BannerView"/>), each of which
/// loads a house ad's text and picture and shows it as a strip on the screen.
/// </summary>
public sealed class BannerAdClient : WorldSystem
{
    public string ApplicationId { get; private set; } = "";
    public bool IsInitialised { get; private set; }

    /// <summary>Asked for on phones; a desktop game in the background goes on as it is, so this is only remembered.</summary>
    public bool PausesGameInBackgroundOnIphone { get; private set; }

    public static BannerAdClient? Of(World world) => world.GetSystem<BannerAdClient>();

    public void SetIphoneAppPauseOnBackground(bool pause) => PausesGameInBackgroundOnIphone = pause;

    public void Initialise(string applicationId)
    {
        if (IsInitialised && ApplicationId == applicationId) return;
        ApplicationId = applicationId;
        IsInitialised = true;
        World.Log.Debug($"Banner ads for '{applicationId}'.");
    }

    /// <summary>A banner view in the current scene, hidden and empty until it is loaded and shown.</summary>
    public BannerView CreateBannerView(string unitId, BannerSize size, BannerPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        return new BannerView(World, unitId, size, position);
    }
}
