/*
 * Tests the account service over HTTP: sign-up, login, token refresh, logout, renaming and the
 * keyed local login. Sign-up and login hand out an access token for requests and a refresh token
 * that can be traded once for a new pair. Most tests sign up through ServiceFixture, send requests
 * with the session's tokens, and compare status codes and error names. Expiry is tested by moving
 * the fixture's clock, so no test waits in real time.
 */
using System.Net;

namespace Services.Tests;

/// <summary>
/// xUnit creates a new instance for each test and awaits InitializeAsync before it and DisposeAsync
/// after it, so every test, and every row of a theory, gets a freshly started service.
/// </summary>
public sealed class AccountTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    public async Task InitializeAsync() => _service = await ServiceFixture.Start();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task Sign_up_then_log_in_gives_a_working_token_and_the_profile()
    {
        var name = ServiceFixture.NewName("Ann Lee ");
        var signUp = await _service.SignUp(name, "a password!");
        Assert.Matches("^[0-9a-f]{16}$", signUp.Id);
        // If each character carries at most 6 bits, as in Base64, 22 characters can hold 132 bits
        // while 21 would hold only 126.
        Assert.True(signUp.AccessToken.Length >= 22, "at least 128 random bits");

        // Logging in with the name in capitals must find the same account, while the profile read
        // below still shows the name as it was first typed.
        var login = await _service.Send(HttpMethod.Post, "social/login", new { name = name.ToUpperInvariant(), password = "a password!", permissions = new[] { "public_profile", "email", "user_friends" } });
        Assert.Equal(HttpStatusCode.OK, login.Status);
        var session = Session.From(login.Json);
        Assert.Equal(signUp.Id, session.Id);
        // Login issues a new token instead of repeating the one from sign-up.
        Assert.NotEqual(signUp.AccessToken, session.AccessToken);

        var me = await _service.Send(HttpMethod.Get, "social/me", token: session.AccessToken);
        Assert.Equal(name, me.Json.GetProperty("name").GetString());
        // fields narrows the answer to what was asked for. The id comes along regardless, the full
        // name does not, and first_name is the part before the first space.
        var first = await _service.Send(HttpMethod.Get, "social/me?fields=first_name", token: session.AccessToken);
        Assert.Equal("Ann", first.Json.GetProperty("first_name").GetString());
        Assert.Equal(signUp.Id, first.Json.GetProperty("id").GetString());
        Assert.False(first.Json.TryGetProperty("name", out _));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other value valid: a name of two characters, one with
    /// angle brackets, one of 28 characters, and a password of five.
    /// </summary>
    [Theory]
    [InlineData("ab", "long enough", 400, "bad_request")]
    [InlineData("Name<script>", "long enough", 400, "bad_request")]
    [InlineData("ThisNameIsFarTooLongToBeKept", "long enough", 400, "bad_request")]
    [InlineData("Fine Name", "short", 400, "bad_request")]
    public async Task Sign_up_refuses_bad_names_and_passwords(string name, string password, int status, string error)
    {
        var answer = await _service.Send(HttpMethod.Post, "social/accounts", new { name, password });
        Assert.Equal((HttpStatusCode)status, answer.Status);
        Assert.Equal(error, answer.Error);
    }

    [Fact]
    public async Task A_taken_name_is_refused_whatever_its_case()
    {
        var name = ServiceFixture.NewName("Taken");
        await _service.SignUp(name);
        // The leading space and the lower case must both be ignored when names are compared, or a
        // near copy of a taken name could be registered.
        var again = await _service.Send(HttpMethod.Post, "social/accounts", new { name = " " + name.ToLowerInvariant(), password = "another one" });
        Assert.Equal(HttpStatusCode.Conflict, again.Status);
        Assert.Equal("name_taken", again.Error);
    }

    /// <summary>
    /// These names satisfy the naming rules although they hold quotes or SQL words, so they must
    /// come back character for character.
    /// </summary>
    [Theory]
    [InlineData("x' OR 'a'-'a")]
    [InlineData("DROP TABLE accounts")]
    [InlineData("Bob'--")]
    public async Task Sql_looking_names_are_kept_as_text(string name)
    {
        var session = await _service.SignUp(name);
        var me = await _service.Send(HttpMethod.Get, "social/me", token: session.AccessToken);
        Assert.Equal(name, me.Json.GetProperty("name").GetString());
        // The store still has every table and row: another account signs up and logs in.
        var other = await _service.SignUp();
        // The password here has to equal the one SignUp uses when none is passed; changing that
        // default breaks this login.
        var login = await _service.Send(HttpMethod.Post, "social/login", new { name, password = "correct horse" });
        Assert.Equal(HttpStatusCode.OK, login.Status);
        Assert.NotEqual(other.Id, session.Id);
    }

    [Fact]
    public async Task A_wrong_password_or_an_unknown_name_answers_the_same()
    {
        var name = ServiceFixture.NewName();
        await _service.SignUp(name);
        var wrong = await _service.Send(HttpMethod.Post, "social/login", new { name, password = "not the one" });
        var unknown = await _service.Send(HttpMethod.Post, "social/login", new { name = "Nobody At All", password = "not the one" });
        // Status and error must be the same in both cases, because a difference would tell the
        // caller which names have accounts.
        Assert.Equal((HttpStatusCode.Unauthorized, "wrong_login"), (wrong.Status, wrong.Error));
        Assert.Equal((HttpStatusCode.Unauthorized, "wrong_login"), (unknown.Status, unknown.Error));
    }

    /// <summary>
    /// Refreshing replaces the whole session: the old refresh token is spent and the old access
    /// token stops working as well.
    /// </summary>
    [Fact]
    public async Task A_refresh_token_works_once_and_ends_the_old_session()
    {
        var first = await _service.SignUp();
        var refreshed = await _service.Send(HttpMethod.Post, "social/login/refresh", new { refreshToken = first.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        var second = Session.From(refreshed.Json);
        var again = await _service.Send(HttpMethod.Post, "social/login/refresh", new { refreshToken = first.RefreshToken });
        Assert.Equal(HttpStatusCode.Unauthorized, again.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _service.Send(HttpMethod.Get, "social/me", token: first.AccessToken)).Status);
        // Checked after the spent token was tried again, so this also shows that the failed
        // attempt leaves the new session alone.
        Assert.Equal(HttpStatusCode.OK, (await _service.Send(HttpMethod.Get, "social/me", token: second.AccessToken)).Status);
    }

    [Fact]
    public async Task Logging_out_revokes_the_token_and_its_refresh_token()
    {
        var session = await _service.SignUp();
        // Only the access token is sent, yet the refresh token of the same session must fail
        // afterwards; otherwise a logged-out session could be revived.
        Assert.Equal(HttpStatusCode.NoContent, (await _service.Send(HttpMethod.Post, "social/logout", token: session.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _service.Send(HttpMethod.Get, "social/me", token: session.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _service.Send(HttpMethod.Post, "social/login/refresh", new { refreshToken = session.RefreshToken })).Status);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("forged-token-that-was-never-issued")]
    [InlineData("refresh")]
    public async Task Missing_forged_and_wrong_kind_tokens_are_refused(string? token)
    {
        var session = await _service.SignUp();
        // Attribute arguments must be constants, so the word refresh marks the row that uses the
        // real refresh token. That token is genuine but of the wrong kind for reading a profile.
        if (token == "refresh") token = session.RefreshToken;
        var answer = await _service.Send(HttpMethod.Get, "social/me", token: token);
        Assert.Equal((HttpStatusCode.Unauthorized, "bad_token"), (answer.Status, answer.Error));
    }

    [Fact]
    public async Task A_token_in_the_address_is_not_read()
    {
        var session = await _service.SignUp();
        // The token is valid but travels in the query string and not the way Send passes one, so
        // the request counts as having no token.
        var answer = await _service.Send(HttpMethod.Get, "social/me?access_token=" + session.AccessToken);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
    }

    [Fact]
    public async Task Tokens_expire_after_an_hour_and_refresh_tokens_after_thirty_days()
    {
        var session = await _service.SignUp();
        // The two advances add up to 59 and then 61 minutes, one on each side of the hour.
        _service.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(HttpStatusCode.OK, (await _service.Send(HttpMethod.Get, "social/me", token: session.AccessToken)).Status);
        _service.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(HttpStatusCode.Unauthorized, (await _service.Send(HttpMethod.Get, "social/me", token: session.AccessToken)).Status);
        // The access token has expired by now, but the refresh token still works, which is how a
        // client carries on without a password.
        var refreshed = await _service.Send(HttpMethod.Post, "social/login/refresh", new { refreshToken = session.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        _service.Clock.Advance(TimeSpan.FromDays(31));
        // Uses the refresh token from the second answer. The first one is already spent and would
        // be refused at any age, so it could not show the thirty-day limit.
        var late = await _service.Send(HttpMethod.Post, "social/login/refresh", new { refreshToken = Session.From(refreshed.Json).RefreshToken });
        Assert.Equal(HttpStatusCode.Unauthorized, late.Status);
    }

    [Fact]
    public async Task Renaming_changes_the_name_and_refuses_a_taken_one()
    {
        var taken = await _service.SignUp();
        var session = await _service.SignUp();
        var newName = ServiceFixture.NewName("Renamed");
        var renamed = await _service.Send(HttpMethod.Put, "social/me/name", new { name = newName }, session.AccessToken);
        Assert.Equal(newName, renamed.Json.GetProperty("name").GetString());
        // The name belongs to the other account, so the rename must fail with the same error name
        // as a sign-up with a taken name.
        var clash = await _service.Send(HttpMethod.Put, "social/me/name", new { name = taken.Name }, session.AccessToken);
        Assert.Equal("name_taken", clash.Error);
    }

    [Fact]
    public async Task The_local_login_needs_the_key_and_reopens_the_same_profile()
    {
        var name = ServiceFixture.NewName("Local");
        void WithKey(HttpRequestMessage r) => r.Headers.Add("X-Local-Key", ServiceFixture.LocalKey);
        void WithWrongKey(HttpRequestMessage r) => r.Headers.Add("X-Local-Key", "guess");
        // With two dollar signs, double braces insert a value and single braces stay literal, so
        // this yields plain JSON such as {"name":"Local1"}.
        var body = $$"""{"name":"{{name}}"}""";
        var first = await _service.SendRaw(HttpMethod.Post, "social/login/local", ServiceFixture.Json(body), adjust: WithKey);
        // The same name with the right key opens the existing profile, so both answers must carry
        // one id.
        var second = await _service.SendRaw(HttpMethod.Post, "social/login/local", ServiceFixture.Json(body), adjust: WithKey);
        var wrong = await _service.SendRaw(HttpMethod.Post, "social/login/local", ServiceFixture.Json(body), adjust: WithWrongKey);
        var none = await _service.SendRaw(HttpMethod.Post, "social/login/local", ServiceFixture.Json(body));
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(first.Json.GetProperty("id").GetString(), second.Json.GetProperty("id").GetString());
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
        // Leaving the header out is refused in the same way as sending a wrong key.
        Assert.Equal(HttpStatusCode.Unauthorized, none.Status);
        // A local profile has no password to log in with.
        var withPassword = await _service.Send(HttpMethod.Post, "social/login", new { name, password = "anything at all" });
        Assert.Equal(HttpStatusCode.Unauthorized, withPassword.Status);
        // An account with a password is not a local profile.
        var password = await _service.SignUp();
        // The key is right here, so the conflict comes from the name alone: the local login must
        // not open an account protected by a password.
        var taken = await _service.SendRaw(HttpMethod.Post, "social/login/local", ServiceFixture.Json($$"""{"name":"{{password.Name}}"}"""), adjust: WithKey);
        Assert.Equal(HttpStatusCode.Conflict, taken.Status);
    }

    [Fact]
    public async Task A_standalone_service_has_no_local_login()
    {
        // Starts a second service next to the one from InitializeAsync, with the local login
        // switched off.
        await using var standalone = await ServiceFixture.Start(localLogin: false);
        var answer = await standalone.SendRaw(HttpMethod.Post, "social/login/local", ServiceFixture.Json("""{"name":"Someone"}"""),
            adjust: r => r.Headers.Add("X-Local-Key", ServiceFixture.LocalKey));
        // The request carries the key that works elsewhere, so 404 and not 401 shows that the
        // route itself is absent.
        Assert.Equal(HttpStatusCode.NotFound, answer.Status);
    }

    [Fact]
    public async Task The_log_holds_no_token_or_password()
    {
        var session = await _service.SignUp(password: "password-in-log?");
        await _service.Send(HttpMethod.Get, "social/me", token: session.AccessToken);
        // A failed login is included because a rejected password must stay out of the log just as
        // an accepted one must.
        await _service.Send(HttpMethod.Post, "social/login", new { name = session.Name, password = "wrong-password-in-log?" });
        // Stopping the server first means no request is still being handled when the lines are
        // joined.
        await _service.Server.StopAsync();
        var log = string.Join("\n", _service.LogLines);
        // Proves that log lines were captured at all; with an empty log the checks below would
        // pass without testing anything.
        Assert.Contains("listening", log);
        foreach (var secret in new[] { session.AccessToken, session.RefreshToken, "password-in-log?", "wrong-password-in-log?" })
            Assert.DoesNotContain(secret, log);
    }
}
