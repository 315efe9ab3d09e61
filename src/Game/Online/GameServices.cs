using Engine.Core;

namespace Game.Online;

/// <summary>
/// Where the game's online services (logins, friends, the leaderboard, the house ads) are reached. A standalone
/// service named on the command line or in the settings is known from the start; the service the game embeds
/// becomes known once it has started off the frame thread, so the clients ask <see cref="State"/> and treat
/// <see cref="ServicesState.Starting"/> as "not yet" and <see cref="ServicesState.Offline"/> as "offline".
/// Safe to read and to set from any thread.
/// </summary>
public sealed class GameServices : WorldSystem
{
    private readonly object _gate = new();
    private ServicesState _state;
    private Uri? _baseUrl;
    private string? _localLoginKey;
    private string? _problem;

    /// <summary>
    /// A standalone service at a known address, or (null) the one the saved setting "ServicesUrl" names, or with
    /// none the embedded one, still starting.
    /// </summary>
    public GameServices(Uri? standaloneUrl = null)
    {
        if (standaloneUrl != null)
        {
            if (!IsServiceAddress(standaloneUrl)) throw new ArgumentException($"'{standaloneUrl}' is not an http or https address.", nameof(standaloneUrl));
            _baseUrl = standaloneUrl;
            _state = ServicesState.Ready;
        }
        IsEmbedded = standaloneUrl == null;
    }

    /// <summary>The game runs the service inside its own process.</summary>
    public bool IsEmbedded { get; private set; }

    protected override void OnAttached()
    {
        if (!IsEmbedded) return;
        var setting = ServicesKeys.ServicesUrl.Read(World.Prefs).Trim();
        if (setting.Length == 0) return;
        if (!Uri.TryCreate(setting, UriKind.Absolute, out var url) || !IsServiceAddress(url))
        {
            World.Log.Warning($"The services setting '{setting}' is not used: it is not an http or https address. The game runs its own.");
            return;
        }
        lock (_gate) { _baseUrl = url; _state = ServicesState.Ready; }
        IsEmbedded = false;
        World.Log.Info($"The game services are at {url} (the saved setting).");
    }

    public ServicesState State { get { lock (_gate) return _state; } }

    /// <summary>The service's root address once <see cref="State"/> is Ready; null before.</summary>
    public Uri? BaseUrl { get { lock (_gate) return _baseUrl; } }

    /// <summary>
    /// The embedded service's per-run secret for its password-free local login (the player's own profile on this
    /// machine); null for a standalone service, which always asks for a name and password.
    /// </summary>
    public string? LocalLoginKey { get { lock (_gate) return _localLoginKey; } }

    /// <summary>Why the services are offline; null while they are not.</summary>
    public string? Problem { get { lock (_gate) return _problem; } }

    /// <summary>The embedded service is up at the address.</summary>
    public void Started(Uri baseUrl, string localLoginKey)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        ArgumentException.ThrowIfNullOrEmpty(localLoginKey);
        lock (_gate) { _baseUrl = baseUrl; _localLoginKey = localLoginKey; _problem = null; _state = ServicesState.Ready; }
    }

    /// <summary>The services cannot be used this session (the embedded one failed to start, or it stopped).</summary>
    public void WentOffline(string problem)
    {
        lock (_gate) { _problem = problem; _state = ServicesState.Offline; }
    }

    /// <summary>An address under the service's root, e.g. "social/me".</summary>
    public Uri? Address(string relative)
    {
        var root = BaseUrl;
        if (root == null) return null;
        var withSlash = root.AbsoluteUri.EndsWith('/') ? root : new Uri(root.AbsoluteUri + "/");
        return new Uri(withSlash, relative);
    }

    public static GameServices? Of(World world) => world.GetSystem<GameServices>();

    public static bool IsServiceAddress(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);
}

public enum ServicesState { Starting, Ready, Offline }
