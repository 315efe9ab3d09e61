using Services.Security;
using Services.Storage;

namespace Services.Endpoints;

/// <summary>What every endpoint works with: the store, the clock, the limits, and issuing and checking tokens.</summary>
public sealed class ServiceContext(IServicesStore store, ServicesOptions options)
{
    public IServicesStore Store { get; } = store;
    public ServicesOptions Options { get; } = options;
    public ServiceLimits Limits => Options.Limits;
    public DateTimeOffset Now => Options.Clock.GetUtcNow();

    /// <summary>A fresh access and refresh token for the account (one session, revoked together).</summary>
    public object IssueSocialSession(Account account)
    {
        var now = Now;
        var session = Tokens.NewId();
        var access = Tokens.NewSecret();
        var refresh = Tokens.NewSecret();
        Store.AddToken(new TokenRecord(Tokens.HashOf(access), TokenKind.Access, account.Id, session, now + Limits.AccessTokenLife));
        Store.AddToken(new TokenRecord(Tokens.HashOf(refresh), TokenKind.Refresh, account.Id, session, now + Limits.RefreshTokenLife));
        return new
        {
            id = account.Id,
            name = account.Name,
            accessToken = access,
            refreshToken = refresh,
            expiresIn = (long)Limits.AccessTokenLife.TotalSeconds,
        };
    }

    /// <summary>The live token of the kind in the request's Authorization header; 401 otherwise.</summary>
    public TokenRecord Authenticate(HttpContext http, TokenKind kind)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string Scheme = "Bearer ";
        if (!header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) throw ApiError.BadToken();
        var token = header[Scheme.Length..].Trim();
        if (token.Length is 0 or > 256) throw ApiError.BadToken();
        return Store.FindToken(Tokens.HashOf(token), kind, Now) ?? throw ApiError.BadToken();
    }

    /// <summary>The account of the social access token in the request.</summary>
    public Account SocialAccount(HttpContext http) =>
        Store.FindAccount(Authenticate(http, TokenKind.Access).Subject) ?? throw ApiError.BadToken();

    /// <summary>The service's own root address as the caller reached it.</summary>
    public static string RootOf(HttpRequest request) => $"{request.Scheme}://{request.Host}{request.PathBase}/";
}
