using System.Text.Json;
using Engine.Core;
using Engine.Network;
using Engine.Rendering;
using Game.Online;

namespace Game.Ads;

/// <summary>
/// One banner: loads a house ad (its text, then its picture) for its unit from the service and shows it as a
/// <see cref="BannerStrip"/> while it is both loaded and shown. A banner that cannot be loaded shows nothing.
/// Destroyed, it leaves the screen and answers nothing that arrives after.
/// </summary>
public sealed class BannerView
{
    private readonly World _world;
    private readonly BannerStrip _strip;
    private bool _wanted;

    internal BannerView(World world, string unitId, BannerSize size, BannerPosition position)
    {
        _world = world;
        UnitId = unitId;
        _strip = BannerStrip.Create(world, size, position);
    }

    public string UnitId { get; }
    public string AdId { get; private set; } = "";
    public string Text { get; private set; } = "";
    public Texture? Picture { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Loaded, shown and not destroyed: the strip is on the screen.</summary>
    public bool IsShowing => _strip.IsShowing;

    public BannerStrip Strip => _strip;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        var services = GameServices.Of(_world);
        var requests = _world.GetSystem<WebRequests>();
        var address = services?.State == ServicesState.Ready ? services.Address("ads/banner?unit=" + Uri.EscapeDataString(UnitId)) : null;
        if (address == null || requests == null)
        {
            // Offline, or the game's own service still starting: nothing has failed.
            _world.Log.Debug($"No banner for '{UnitId}': the game service is not there.");
            return;
        }
        requests.Send(WebRequests.Request(HttpMethod.Get, address), answer =>
        {
            if (IsDestroyed) return;
            if (answer.Problem != null || answer.Status != 200 || !TryRead(answer.Body, out string adId, out string text, out string picture))
            {
                _world.Log.Warning($"No banner for '{UnitId}': {(answer.Problem == null && answer.Status == 200 ? "the answer is no banner" : VideoAdClient.Problem(answer))}.");
                return;
            }
            AdId = adId;
            Text = text;
            IsLoaded = true;
            _strip.SetAd(text, null);
            Refresh();
            LoadPicture(requests, services!, picture);
        });
    }

    public void Show()
    {
        _wanted = true;
        Refresh();
    }

    public void Hide()
    {
        _wanted = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _wanted = false;
        _strip.Remove();
    }

    private void Refresh()
    {
        if (!IsDestroyed) _strip.SetShown(_wanted && IsLoaded);
    }

    // The picture comes from the service's own pictures only; a banner without one still shows its text.
    private void LoadPicture(WebRequests requests, GameServices services, string picture)
    {
        if (!picture.StartsWith("ads/pictures/", StringComparison.Ordinal) || picture.Contains("..", StringComparison.Ordinal) || picture.Contains(':')) return;
        var address = services.Address(picture);
        if (address == null) return;
        requests.Send(WebRequests.Request(HttpMethod.Get, address), answer =>
        {
            if (IsDestroyed || answer.Problem != null || answer.Status != 200) return;
            try
            {
                Picture = Texture.FromPng("Banner " + AdId, answer.Body);
                _strip.SetAd(Text, Picture);
            }
            catch (InvalidDataException e)
            {
                _world.Log.Warning($"The banner '{AdId}' shows without its picture: {e.Message}");
            }
        });
    }

    private static bool TryRead(byte[] body, out string adId, out string text, out string picture)
    {
        adId = text = picture = "";
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            adId = VideoAd.Text(root, "adId");
            text = VideoAd.Text(root, "text");
            picture = VideoAd.Text(root, "picture");
            return adId.Length > 0 && text.Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
