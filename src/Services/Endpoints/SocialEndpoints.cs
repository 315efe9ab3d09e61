/*
 * Runs the social side over HTTP: sign-up and login, profile and picture, friends, shared posts
 * and invites. Sign-up and the logins end in IssueSocialSession, and the access token it returns
 * is what SocialAccount checks on the routes that act for a caller. Visible limits the routes
 * about another account to the caller's friends. Handlers validate first, then write to the store,
 * and throw an ApiError to refuse. Attempt counts, tokens and accounts live in the store, so
 * handlers share no state of their own.
 */
using System.Text.Json.Serialization;
using Services.Pictures;
using Services.Security;
using Services.Storage;

namespace Services.Endpoints;

/// <summary>The social network's side: accounts, logins, profiles and pictures, friends, shares and invites.</summary>
public static class SocialEndpoints
{
    public const int MinPictureSide = 16, MaxPictureSide = 512, DefaultPictureSide = 100;
    public const int MaxUploadSide = 1024;
    /// <summary>Uploaded pictures are kept at most this large; requests scale from it.</summary>
    public const int StoredPictureSide = 512;
    /// <summary>
    /// Login refuses a permission outside this list, but what was asked for is neither stored nor
    /// used to limit the session.
    /// </summary>
    private static readonly string[] KnownPermissions = ["public_profile", "email", "user_friends"];

    public static void Map(WebApplication app, ServiceContext service)
    {
        app.MapPost("social/accounts", async (HttpContext http) =>
        {
            var body = await RequestBody.ReadJson<Credentials>(http.Request);
            var name = Validation.AccountName(body.Name);
            var password = Validation.Password(body.Password);
            var addressKey = "signup-address:" + AddressOf(http);
            // Sign-ups are counted per address within the login window. Name and password are
            // validated earlier, so a malformed request doesn't count. The attempt is recorded
            // before the account is created, so a taken name uses up one attempt, as does a
            // successful sign-up.
            if (service.Store.CountAttempts(addressKey, service.Now - service.Limits.LoginWindow) >= service.Limits.SignUpsPerAddress)
                throw TooManyAttempts(service);
            service.Store.RecordAttempt(addressKey, service.Now);
            var id = Tokens.NewId();
            var account = new Account(id, name, PasswordHasher.Hash(password, service.Limits.PasswordIterations), IsLocal: false, AvatarSet.DefaultFor(id));
            // The store decides whether the name is free as part of creating the account, so there
            // is no separate lookup that a parallel sign-up could slip past.
            if (!service.Store.CreateAccount(account, service.Now)) throw new ApiError(409, "name_taken", "that name is taken");
            return Results.Json(service.IssueSocialSession(account), statusCode: 201);
        });

        app.MapPost("social/login", async (HttpContext http) =>
        {
            var body = await RequestBody.ReadJson<Credentials>(http.Request);
            if (body.Permissions != null && body.Permissions.Any(p => !KnownPermissions.Contains(p)))
                throw ApiError.BadRequest("the permissions asked for are public_profile, email and user_friends");
            var name = (body.Name ?? "").Trim();
            var password = body.Password ?? "";
            // Empty or overlong input gets the same answer as a wrong password, before any hashing
            // and without being recorded as an attempt. The name was trimmed above; the password
            // is taken exactly as sent.
            if (name.Length is 0 or > Validation.MaxNameLength || password.Length is 0 or > Validation.MaxPasswordLength) throw WrongLogin();
            var since = service.Now - service.Limits.LoginWindow;
            // The key is built from NameKey's form of the name, not the text as typed. Counting,
            // recording and clearing must use the same key, or failures would not add up.
            var accountKey = "login-account:" + SqliteServicesStore.NameKey(name);
            var addressKey = "login-address:" + AddressOf(http);
            // Reaching either limit refuses the login before the password is looked at, so even
            // the right password gets 429 until enough failures fall out of the window.
            if (service.Store.CountAttempts(accountKey, since) >= service.Limits.FailedLoginsPerAccount
                || service.Store.CountAttempts(addressKey, since) >= service.Limits.FailedLoginsPerAddress)
                throw TooManyAttempts(service);
            var account = service.Store.FindAccountByName(name);
            bool good;
            // An unknown name and a local account, which has no password hash, both land here. The
            // password still goes through VerifyNothing with the configured iteration count, and
            // the caller sees the ordinary wrong_login, so the answer doesn't tell whether the
            // name exists.
            if (account?.PasswordHash == null) { PasswordHasher.VerifyNothing(password, service.Limits.PasswordIterations); good = false; }
            else good = PasswordHasher.Verify(password, account.PasswordHash);
            if (!good)
            {
                // A failure counts against both the name and the address, so many names tried from
                // one address add up as well as many tries at one name.
                service.Store.RecordAttempt(accountKey, service.Now);
                service.Store.RecordAttempt(addressKey, service.Now);
                throw WrongLogin();
            }
            // Success clears the failures of this account alone. Those of the address stay until
            // they leave the window, so logging in to one account doesn't reset the count for
            // others.
            service.Store.ClearAttempts(accountKey);
            service.Store.RemoveExpiredTokens(service.Now);
            return Results.Json(service.IssueSocialSession(account!));
        });

        app.MapPost("social/login/refresh", async (HttpContext http) =>
        {
            var body = await RequestBody.ReadJson<RefreshRequest>(http.Request);
            if (string.IsNullOrEmpty(body.RefreshToken) || body.RefreshToken.Length > 256) throw ApiError.BadToken();
            // Spending the token and learning its owner is one store call. A token that is
            // unknown, expired or already spent yields null and ends in 401.
            var spent = service.Store.SpendToken(Tokens.HashOf(body.RefreshToken), TokenKind.Refresh, service.Now) ?? throw ApiError.BadToken();
            // The old session goes whole: a refresh token works once.
            service.Store.RevokeSession(spent.SessionId);
            // The old session is revoked before this lookup. The new tokens therefore get a fresh
            // session id that the revocation doesn't touch.
            var account = service.Store.FindAccount(spent.Subject) ?? throw ApiError.BadToken();
            return Results.Json(service.IssueSocialSession(account));
        });

        app.MapPost("social/login/local", async (HttpContext http) =>
        {
            var key = service.Options.LocalLoginKey;
            // Without a configured key the route answers 404, as if it didn't exist. The key is
            // checked before the body is read.
            if (key == null) throw ApiError.NotFound();
            var given = http.Request.Headers["X-Local-Key"].ToString();
            if (given.Length == 0 || !Tokens.SameSecret(given, key)) throw new ApiError(401, "bad_local_key", "the local login key is wrong");
            var body = await RequestBody.ReadJson<Credentials>(http.Request);
            var name = Validation.AccountName(body.Name);
            var account = service.Store.FindAccountByName(name);
            if (account == null)
            {
                var id = Tokens.NewId();
                // A null password hash marks an account that can't log in with a password; IsLocal
                // lets this route open it again later.
                account = new Account(id, name, null, IsLocal: true, AvatarSet.DefaultFor(id));
                // Another request may have taken the name since the lookup. In that case the
                // account is read again, and the check below decides whether it is one this route
                // may open.
                if (!service.Store.CreateAccount(account, service.Now)) account = service.Store.FindAccountByName(name);
            }
            // The pattern fails for null as well as for an account with IsLocal false, so past
            // this line the account is known to be present and local.
            if (account is not { IsLocal: true }) throw new ApiError(409, "name_taken", "that name belongs to an account with a password");
            return Results.Json(service.IssueSocialSession(account));
        });

        app.MapPost("social/logout", (HttpContext http) =>
        {
            var token = service.Authenticate(http, TokenKind.Access);
            // Access and refresh tokens share a session id, so logging out ends both, not just the
            // token that was sent.
            service.Store.RevokeSession(token.SessionId);
            return Results.NoContent();
        });

        app.MapGet("social/me", (HttpContext http) => Profile(service.SocialAccount(http), http.Request.Query["fields"].ToString()));

        app.MapGet("social/me/picture", (HttpContext http) => PictureOf(service, service.SocialAccount(http), http.Request));

        app.MapPut("social/me/picture", async (HttpContext http) =>
        {
            var account = service.SocialAccount(http);
            var bytes = await RequestBody.ReadBytes(http.Request, RequestBody.MaxPictureBytes);
            Rgba picture;
            // Uploads may be up to 1024 pixels a side, twice what is stored. A decoder failure
            // becomes a 400 that includes its message.
            try { picture = PngCodec.Decode(bytes, MaxUploadSide, MaxUploadSide); }
            catch (BadPictureException e) { throw new ApiError(400, "bad_picture", "the picture is not a PNG this service reads: " + e.Message); }
            int longest = Math.Max(picture.Width, picture.Height);
            // The longer side becomes 512 and the other follows in whole numbers, rounded down:
            // 1000 x 400 becomes 512 x 204. Max keeps a thin picture from losing a side: 1024 x 1
            // would give a height of 0 and gets 1. Smaller pictures keep their size.
            if (longest > StoredPictureSide)
                picture = Resampler.Fit(picture, Math.Max(1, picture.Width * StoredPictureSide / longest), Math.Max(1, picture.Height * StoredPictureSide / longest));
            // The stored bytes are the picture encoded anew, not the upload as it came.
            service.Store.SetPicture(account.Id, PngCodec.Encode(picture));
            return Results.NoContent();
        });

        app.MapPut("social/me/avatar", async (HttpContext http) =>
        {
            var account = service.SocialAccount(http);
            var body = await RequestBody.ReadJson<AvatarChoice>(http.Request);
            // The pattern refuses a missing or null avatar, so leaving it out isn't taken for
            // avatar 0.
            if (body.Avatar is not int avatar || avatar < 0 || avatar >= AvatarSet.Count)
                throw ApiError.BadRequest($"the avatar is a number from 0 to {AvatarSet.Count - 1}");
            service.Store.SetAvatar(account.Id, avatar);
            return Results.NoContent();
        });

        app.MapGet("social/avatars", () => Results.Json(new { count = AvatarSet.Count }));

        app.MapGet("social/avatars/{n}.png", (string n, HttpRequest request) =>
        {
            // The number arrives as text, so anything that isn't a whole number in range gets the
            // service's own 404 rather than a parsing failure.
            if (!int.TryParse(n, out int avatar) || avatar < 0 || avatar >= AvatarSet.Count) throw ApiError.NotFound();
            var (width, height) = PictureSize(request);
            return Results.Bytes(PngCodec.Encode(AvatarSet.Draw(avatar, width, height)), "image/png");
        });

        app.MapPut("social/me/name", async (HttpContext http) =>
        {
            var account = service.SocialAccount(http);
            var body = await RequestBody.ReadJson<Credentials>(http.Request);
            // Only the name is read from the shared Credentials record; a password sent along is
            // ignored.
            var name = Validation.AccountName(body.Name);
            if (!service.Store.RenameAccount(account.Id, name)) throw new ApiError(409, "name_taken", "that name is taken");
            return Results.Json(new { id = account.Id, name });
        });

        app.MapGet("social/me/friends", (HttpContext http) =>
        {
            var account = service.SocialAccount(http);
            return Results.Json(new { data = service.Store.Friends(account.Id).Select(f => new { id = f.Id, name = f.Name }) });
        });

        // Routing prefers literal segments over parameters, so "social/me" and "social/avatars"
        // still reach their own handlers, whatever the order of registration.
        app.MapGet("social/{id}", (string id, HttpContext http) => Profile(Visible(service, http, id), http.Request.Query["fields"].ToString()));

        app.MapGet("social/{id}/picture", (string id, HttpContext http) => PictureOf(service, Visible(service, http, id), http.Request));

        app.MapPost("social/share", async (HttpContext http) =>
        {
            var account = service.SocialAccount(http);
            var body = await RequestBody.ReadJson<ShareRequest>(http.Request);
            var link = Validation.Link(body.Link, "link");
            var title = Validation.Text(body.Title, "title", 200);
            var description = Validation.Text(body.Description, "description", 1000);
            // Link and picture go through the same check, but the picture may be left out.
            var picture = Validation.Link(body.Picture, "picture", optional: true);
            var postId = Tokens.NewId();
            service.Store.AddShare(postId, account.Id, link, title, description, picture, service.Now);
            return Results.Json(new { postId, url = ServiceContext.RootOf(http.Request) + "social/posts/" + postId });
        });

        // This route asks for no token: whoever has the post's id can read it, including the name
        // of its owner.
        app.MapGet("social/posts/{postId}", (string postId) =>
        {
            var share = service.Store.FindShare(postId) ?? throw ApiError.NotFound();
            return Results.Json(new { postId = share.PostId, from = share.OwnerName, link = share.Link, title = share.Title, description = share.Description, picture = share.Picture });
        });

        app.MapPost("social/invites", async (HttpContext http) =>
        {
            var account = service.SocialAccount(http);
            var body = await RequestBody.ReadJson<InviteRequest>(http.Request);
            var appLink = Validation.Link(body.AppLink, "app link", optional: true);
            // The preview image is only validated, and its result is dropped: a bad link refuses
            // the invite, a good one is not stored.
            Validation.Link(body.PreviewImage, "preview image", optional: true);
            var code = Tokens.NewInviteCode();
            service.Store.AddInvite(code, account.Id, service.Now + service.Limits.InviteLife);
            var root = appLink.Length > 0 ? appLink : ServiceContext.RootOf(http.Request);
            // The code is appended as a query parameter. A root that already holds a "?" gets
            // "&invite=", another gets "?invite=". Without an app link, the root is this service's
            // own address.
            return Results.Json(new { code, url = root + (root.Contains('?') ? "&" : "?") + "invite=" + code });
        });

        app.MapPost("social/invites/redeem", async (HttpContext http) =>
        {
            var account = service.SocialAccount(http);
            var body = await RequestBody.ReadJson<RedeemRequest>(http.Request);
            // Codes may be typed by hand, so surrounding spaces and lower case are accepted.
            // Length and alphabet are then checked, so malformed text gets the same 404 as an
            // unknown code without a store call.
            var code = (body.Code ?? "").Trim().ToUpperInvariant();
            if (code.Length != Tokens.InviteLength || code.Any(c => !Tokens.InviteAlphabet.Contains(c))) throw UnknownInvite();
            // The store checks and redeems in one call, so by the time the friend is looked up
            // below, the invite has already been used.
            var result = service.Store.RedeemInvite(code, account.Id, service.Now);
            switch (result.Outcome)
            {
                case InviteOutcome.Redeemed:
                    var friend = service.Store.FindAccount(result.OwnerId!) ?? throw UnknownInvite();
                    return Results.Json(new { friendId = friend.Id, friendName = friend.Name });
                case InviteOutcome.Used: throw new ApiError(409, "invite_used", "that invite has been used");
                case InviteOutcome.Own: throw new ApiError(400, "own_invite", "that invite is your own");
                case InviteOutcome.Expired: throw new ApiError(410, "invite_expired", "that invite has expired");
                // Outcomes not listed above count as an unknown invite.
                default: throw UnknownInvite();
            }
        });
    }

    /// <summary>The account of the id, when it is the caller or one of their friends; 404 for anyone else.</summary>
    private static Account Visible(ServiceContext service, HttpContext http, string id)
    {
        // Authentication comes first, so a caller without a live token gets 401 whatever the id.
        var me = service.SocialAccount(http);
        if (id == me.Id) return me;
        // A stranger and an id that doesn't exist give the same 404, so the answer doesn't reveal
        // which accounts exist. Overlong ids are refused before the store is asked.
        if (id.Length > 64 || !service.Store.AreFriends(me.Id, id)) throw ApiError.NotFound();
        return service.Store.FindAccount(id) ?? throw ApiError.NotFound();
    }

    private static IResult Profile(Account account, string fields)
    {
        // Without fields the answer has the id and the name. With fields it has the id plus what
        // was asked: "first_name" for "Ann Lee" gives the id and "Ann".
        if (fields.Length == 0) return Results.Json(new { id = account.Id, name = account.Name });
        var answer = new Dictionary<string, string> { ["id"] = account.Id };
        foreach (var field in fields.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Assigning through the indexer lets a repeated field overwrite itself instead of
            // failing. An unknown field refuses the whole request, and its echo in the message is
            // cut to 32 characters.
            answer[field] = field switch
            {
                "id" => account.Id,
                "name" => account.Name,
                "first_name" => account.Name.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0],
                _ => throw ApiError.BadRequest($"unknown field '{(field.Length > 32 ? field[..32] : field)}': the fields are id, name, first_name"),
            };
        }
        return Results.Json(answer);
    }

    private static IResult PictureOf(ServiceContext service, Account account, HttpRequest request)
    {
        // The size is settled first, so a bad query is refused before a picture is loaded or
        // drawn.
        var (width, height) = PictureSize(request);
        var stored = service.Store.Picture(account.Id);
        // Uploads win over the avatar, which is drawn when nothing is stored. The decoding limit
        // equals the size that uploads are shrunk to; lowering StoredPictureSide would leave
        // larger pictures already stored outside it.
        var picture = stored != null ? Resampler.Fit(PngCodec.Decode(stored, StoredPictureSide, StoredPictureSide), width, height) : AvatarSet.Draw(account.Avatar, width, height);
        return Results.Bytes(PngCodec.Encode(picture), "image/png");
    }

    /// <summary>
    /// Height alone of 64 gives 64 x 64, neither side gives 100 x 100, and 200 by 50 is kept as
    /// asked.
    /// </summary>
    private static (int Width, int Height) PictureSize(HttpRequest request)
    {
        var type = request.Query["type"].ToString();
        // The type is checked but has no effect on the size, which comes from width and height.
        if (type.Length > 0 && type is not ("square" or "small" or "normal" or "large")) throw ApiError.BadRequest("type is square, small, normal or large");
        // The fallback 0 lies below the smallest allowed side, so it can stand for "not given"
        // without clashing with a real value.
        int height = Validation.QueryNumber(request, "height", MinPictureSide, MaxPictureSide, 0);
        int width = Validation.QueryNumber(request, "width", MinPictureSide, MaxPictureSide, 0);
        // One side given: the picture is square.
        if (width == 0) width = height == 0 ? DefaultPictureSide : height;
        if (height == 0) height = width;
        return (width, height);
    }

    /// <summary>
    /// Connections without a remote address share the key "unknown", and so share one set of
    /// limits.
    /// </summary>
    private static string AddressOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static ApiError WrongLogin() => new(401, "wrong_login", "the name or the password is wrong");
    private static ApiError UnknownInvite() => new(404, "unknown_invite", "there is no such invite");

    /// <summary>
    /// The message names the length of the whole window in whole minutes, not the time left for
    /// this caller.
    /// </summary>
    private static ApiError TooManyAttempts(ServiceContext service) =>
        new(429, "too_many_attempts", $"too many attempts: try again in {(int)service.Limits.LoginWindow.TotalMinutes} minutes");

    /// <summary>
    /// Sign-up, both logins and renaming share this shape. Fields are nullable because each route
    /// reads just the ones it needs.
    /// </summary>
    private sealed record Credentials(string? Name, string? Password, string[]? Permissions);
    private sealed record RefreshRequest(string? RefreshToken);
    private sealed record AvatarChoice([property: JsonPropertyName("avatar")] int? Avatar);
    private sealed record ShareRequest(string? Link, string? Title, string? Description, string? Picture);
    private sealed record InviteRequest(string? AppLink, string? PreviewImage);
    private sealed record RedeemRequest(string? Code);
}
