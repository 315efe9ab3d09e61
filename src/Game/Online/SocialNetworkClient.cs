using System.Text.Json;
using Engine.Core;
using Engine.Network;
using Engine.Rendering;

namespace Game.Online;

/// <summary>
/// The game's client of the social network (the social side of the game's service): initialise, log in with read
/// permissions, log out, graph queries, share a link, app invites and redeeming them, the current access token.
/// Every call is answered through its callback on the frame thread, never at once. On the embedded service the
/// login is the player's local profile, with no dialog; on a standalone service the client's own login screen asks
/// for a name and password once, and afterwards a refresh token kept in the preference store logs in.
/// </summary>
public sealed class SocialNetworkClient : WorldSystem
{
    private readonly List<Action> _whenReady = new();
    private Action<bool>? _onHideGame;
    private Action<SocialResult>? _loginCallback;
    private bool _declinedThisSession;
    private string? _accessToken;
    private List<Action<bool>>? _renewing;
    private IReadOnlyList<string> _permissions = FacebookAndPlayFabFunctions.DefaultPermissions;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => _accessToken != null;

    /// <summary>The current access token's text; empty while logged out.</summary>
    public string CurrentAccessToken => _accessToken ?? "";

    /// <summary>The social id and name of the logged-in player; empty while logged out.</summary>
    public string UserId { get; private set; } = "";
    public string UserName { get; private set; } = "";

    /// <summary>The client's own login screen is up, waiting for <see cref="SubmitLogin"/> or <see cref="CancelLogin"/>.</summary>
    public bool IsAskingForLogin => _loginCallback != null;

    /// <summary>Why the last name and password were refused, for the login screen; empty when none were.</summary>
    public string LoginProblem { get; private set; } = "";

    /// <summary>A login here needs a name and password (a standalone service) rather than the local profile.</summary>
    public bool AsksForPassword => Services?.IsEmbedded == false;

    /// <summary>The service cannot be used: it never started, went away, or the last request got no answer.</summary>
    public bool IsOffline => Services?.State is null or ServicesState.Offline || Unreachable;

    private bool Unreachable { get; set; }

    private GameServices? Services => World.GetSystem<GameServices>();

    private WebRequests? Web => World.GetSystem<WebRequests>();

    public static SocialNetworkClient? Of(World world) => world.GetSystem<SocialNetworkClient>();

    /// <param name="onInitComplete">Runs once the client is initialised.</param>
    /// <param name="onHideGame">Told false while the client's own screen covers the game, true when it is shown again.</param>
    public void Init(Action? onInitComplete = null, Action<bool>? onHideGame = null)
    {
        _onHideGame = onHideGame;
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    /// <summary>Marks the app as in use; the service keeps no per-session count, so there is nothing to send.</summary>
    public void ActivateApp()
    {
        if (!IsInitialized) World.Log.Warning("The social network's client is not initialised yet.");
    }

    /// <param name="askPlayer">
    /// The player pressed a login button: the login screen opens even after it was dismissed this session (a login at a
    /// scene's start does not ask again once the player said no).
    /// </param>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback, bool askPlayer = false)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        _permissions = permissions;
        WhenReady(callback, () =>
        {
            var services = Services!;
            if (services.LocalLoginKey is { } key) LogInLocally(key, callback);
            else if (OnlineKeys.SocialRefreshToken.Read(World.Prefs) is { Length: > 0 } refresh) LogInWithRefreshToken(refresh, permissions, callback, askPlayer);
            else AskForLogin(callback, askPlayer);
        });
    }

    /// <summary>The login screen's answer: log in with the name and password, or first create the account.</summary>
    public void SubmitLogin(string name, string password, bool createAccount)
    {
        if (_loginCallback == null) return;
        var address = Services?.Address(createAccount ? "social/accounts" : "social/login");
        if (address == null) { EndLogin(SocialResult.Failed("the service is offline")); return; }
        LoginProblem = "";
        object body = createAccount ? new { name, password } : new { name, password, permissions = _permissions };
        Web?.Send(WebRequests.Request(HttpMethod.Post, address, content: ServiceJson.Body(body)), answer =>
        {
            if (_loginCallback == null) return;
            if (answer.Succeeded && TakeSession(answer)) { EndLogin(new SocialResult(null, false, answer.Text)); return; }
            Unreachable = ServiceError.IsUnreachable(answer);
            // The screen stays up to try again: a wrong password is the player's to correct, not the end of the login.
            LoginProblem = ServiceError.CodeOf(answer) switch
            {
                "wrong_login" => "That name and password do not match.",
                "name_taken" => "That name is taken: log in, or pick another.",
                "too_many_attempts" => "Too many tries: wait a minute and try again.",
                _ => Unreachable ? "offline" : ServiceError.Of(answer),
            };
        });
    }

    /// <summary>The player closed the login screen.</summary>
    public void CancelLogin()
    {
        if (_loginCallback == null) return;
        _declinedThisSession = true;
        EndLogin(SocialResult.CancelledByPlayer);
    }

    public void LogOut()
    {
        if (_accessToken is { } token && Services?.Address("social/logout") is { } address)
            Web?.Send(WebRequests.Request(HttpMethod.Post, address, token), _ => { });
        _accessToken = null;
        UserId = UserName = "";
        // Logged out on purpose: a standalone service asks for the name and password again next time.
        OnlineKeys.SocialRefreshToken.Write(World.Prefs, "");
        World.Prefs.Flush();
    }

    /// <summary>A graph query with GET: "/me", "/me?fields=first_name", "/{id}", "/{id}/picture?..."; pictures come back as a texture.</summary>
    public void Api(string query, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsGraphPath(query)) { Later(callback, SocialResult.Failed($"'{query}' is not a query of the social network")); return; }
        Call(HttpMethod.Get, "social" + query, null, callback);
    }

    public void ShareLink(string link, string title, string description, string picture, Action<SocialResult> callback) =>
        Call(HttpMethod.Post, "social/share", new { link, title, description, picture }, callback);

    /// <summary>An invite another player redeems to become a friend; the raw answer holds its code and link.</summary>
    public void AppInvite(string appLink, string previewImage, Action<SocialResult> callback) =>
        Call(HttpMethod.Post, "social/invites", new { appLink, previewImage }, callback);

    public void RedeemInvite(string code, Action<SocialResult> callback) =>
        Call(HttpMethod.Post, "social/invites/redeem", new { code = code.Trim() }, callback);

    /// <summary>Renames the player; on the embedded service the local profile logs in under the new name from then on.</summary>
    public void ChangeName(string name, Action<SocialResult> callback) =>
        Call(HttpMethod.Put, "social/me/name", new { name = name.Trim() }, result =>
        {
            if (result.Error == null && ServiceJson.Object(System.Text.Encoding.UTF8.GetBytes(result.RawResult)) is { } o)
            {
                UserName = ServiceJson.Text(o, "name");
                if (Services?.IsEmbedded == true)
                {
                    OnlineKeys.LocalProfileName.Write(World.Prefs, UserName);
                    World.Prefs.Flush();
                }
            }
            callback(result);
        });

    protected override void OnFrameBegin()
    {
        if (_whenReady.Count == 0 || Services?.State == ServicesState.Starting) return;
        var waiting = _whenReady.ToArray();
        _whenReady.Clear();
        foreach (var action in waiting) action();
    }

    /// <summary>The profile name the local login uses: the one kept, or the system's user name made fit for one.</summary>
    public string LocalProfileName()
    {
        string kept = OnlineKeys.LocalProfileName.Read(World.Prefs);
        return ProfileNames.IsValid(kept) ? kept : ProfileNames.FromUserName(Environment.UserName);
    }

    private void LogInLocally(string key, Action<SocialResult> callback)
    {
        var request = WebRequests.Request(HttpMethod.Post, Services!.Address("social/login/local")!, content: ServiceJson.Body(new { name = LocalProfileName() }));
        request.Headers.Add("X-Local-Key", key);
        Web?.Send(request, answer => callback(answer.Succeeded && TakeSession(answer) ? new SocialResult(null, false, answer.Text) : Failure(answer)));
    }

    private void LogInWithRefreshToken(string refresh, IReadOnlyList<string> permissions, Action<SocialResult> callback, bool askPlayer)
    {
        var request = WebRequests.Request(HttpMethod.Post, Services!.Address("social/login/refresh")!, content: ServiceJson.Body(new { refreshToken = refresh }));
        Web?.Send(request, answer =>
        {
            if (answer.Succeeded && TakeSession(answer)) { callback(new SocialResult(null, false, answer.Text)); return; }
            if (ServiceError.IsUnreachable(answer) || answer.Status >= 500) { callback(Failure(answer)); return; }
            // Spent or expired: forget it and ask for the name and password instead.
            OnlineKeys.SocialRefreshToken.Write(World.Prefs, "");
            World.Prefs.Flush();
            AskForLogin(callback, askPlayer);
        });
    }

    private void AskForLogin(Action<SocialResult> callback, bool askPlayer)
    {
        if (_declinedThisSession && !askPlayer) { callback(SocialResult.CancelledByPlayer); return; }
        // A name and password for a service that is not there would only be refused: see that it answers first.
        Web?.Send(WebRequests.Request(HttpMethod.Get, Services!.BaseUrl!), answer =>
        {
            if (ServiceError.IsUnreachable(answer)) { callback(Failure(answer)); return; }
            if (_loginCallback != null) EndLogin(SocialResult.CancelledByPlayer);
            LoginProblem = "";
            _loginCallback = callback;
            World.Log.Info("The social network asks for a name and password.");
            _onHideGame?.Invoke(false);
        });
    }

    private void EndLogin(SocialResult result)
    {
        var callback = _loginCallback;
        _loginCallback = null;
        _onHideGame?.Invoke(true);
        callback?.Invoke(result);
    }

    private bool TakeSession(HttpAnswer answer)
    {
        if (ServiceJson.Object(answer.Body) is not { } o) return false;
        string token = ServiceJson.Text(o, "accessToken");
        if (token.Length == 0) return false;
        _accessToken = token;
        UserId = ServiceJson.Text(o, "id");
        UserName = ServiceJson.Text(o, "name");
        Unreachable = false;
        string refresh = ServiceJson.Text(o, "refreshToken");
        if (Services?.IsEmbedded == false && refresh.Length > 0)
        {
            OnlineKeys.SocialRefreshToken.Write(World.Prefs, refresh);
            World.Prefs.Flush();
        }
        return true;
    }

    private void Call(HttpMethod method, string path, object? body, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        WhenReady(callback, () =>
        {
            if (_accessToken == null) { callback(SocialResult.Failed("not logged in to the social network")); return; }
            Send(method, path, body, answer =>
            {
                // An access token lives an hour: a session that outlives it logs in again quietly and asks once more.
                if (answer.Status == 401 && ServiceError.CodeOf(answer) == "bad_token") Renew(ok =>
                {
                    if (ok) Send(method, path, body, again => callback(Read(again)));
                    else callback(Read(answer));
                });
                else callback(Read(answer));
            });
        });
    }

    private void Send(HttpMethod method, string path, object? body, Action<HttpAnswer> onAnswer) =>
        Web?.Send(WebRequests.Request(method, Services!.Address(path)!, _accessToken, body == null ? null : ServiceJson.Body(body)), onAnswer);

    // The local profile, or the kept refresh token: never the login screen in the middle of a session. Calls that
    // find the token spent while a renewal is under way wait for that one (a refresh token is spent by its use).
    private void Renew(Action<bool> then)
    {
        if (_renewing != null) { _renewing.Add(then); return; }
        _renewing = [then];
        void Done(bool ok)
        {
            var waiting = _renewing!;
            _renewing = null;
            foreach (var w in waiting) w(ok);
        }
        var services = Services!;
        HttpRequestMessage request;
        if (services.LocalLoginKey is { } key)
        {
            request = WebRequests.Request(HttpMethod.Post, services.Address("social/login/local")!, content: ServiceJson.Body(new { name = LocalProfileName() }));
            request.Headers.Add("X-Local-Key", key);
        }
        else if (OnlineKeys.SocialRefreshToken.Read(World.Prefs) is { Length: > 0 } refresh)
        {
            request = WebRequests.Request(HttpMethod.Post, services.Address("social/login/refresh")!, content: ServiceJson.Body(new { refreshToken = refresh }));
        }
        else
        {
            Done(false);
            return;
        }
        if (Web is not { } web) { Done(false); return; }
        web.Send(request, answer => Done(answer.Succeeded && TakeSession(answer)));
    }

    private SocialResult Read(HttpAnswer answer)
    {
        if (!answer.Succeeded) return Failure(answer);
        Unreachable = false;
        if (answer.MediaType != "image/png") return new SocialResult(null, false, answer.Text);
        try
        {
            return new SocialResult(null, false, "picture", Texture.FromPng("SocialPicture", answer.Body));
        }
        catch (InvalidDataException e)
        {
            return SocialResult.Failed(e.Message);
        }
    }

    private SocialResult Failure(HttpAnswer answer)
    {
        Unreachable = ServiceError.IsUnreachable(answer);
        return SocialResult.Failed(ServiceError.Of(answer));
    }

    // Runs the call once the service's address is known; offline, the callback hears so (on a later frame, as always).
    private void WhenReady(Action<SocialResult> callback, Action call)
    {
        _whenReady.Add(() =>
        {
            if (Services?.State == ServicesState.Ready && Web != null) call();
            else callback(SocialResult.Failed("the game's service is offline" + (Services?.Problem is { } why ? ": " + why : "")));
        });
    }

    private void Later(Action<SocialResult> callback, SocialResult result) => _whenReady.Add(() => callback(result));

    /// <summary>
    /// "/me", "/me/picture?...", "/{id}" or "/{id}/picture?...": the ids come from other players' leaderboard names, so
    /// anything else (another path, an escape) is refused rather than sent with the player's token.
    /// </summary>
    internal static bool IsGraphPath(string query)
    {
        if (query.Length < 2 || query[0] != '/') return false;
        int q = query.IndexOf('?');
        string path = q < 0 ? query[1..] : query[1..q];
        string[] parts = path.Split('/');
        if (parts.Length > 2 || (parts.Length == 2 && parts[1] != "picture")) return false;
        if (parts[0].Length is 0 or > 64 || !parts[0].All(char.IsAsciiLetterOrDigit)) return false;
        if (q < 0) return true;
        foreach (char c in query.AsSpan(q + 1))
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('=' or '&' or '_')) return false;
        }
        return true;
    }
}
