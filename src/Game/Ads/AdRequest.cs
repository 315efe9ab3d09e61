namespace Game.Ads;

/// <summary>A banner request: the devices it names as test devices, which are served house ads only.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices)
{
    public static AdRequest WithTestDevice(string device) => new([device]);
}
