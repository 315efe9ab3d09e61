using System.Net;

namespace Services.Tests;

public sealed class FriendsTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    public async Task InitializeAsync() => _service = await ServiceFixture.Start();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task An_invite_makes_both_friends_once_and_only_once()
    {
        var (ann, bob, cid) = (await _service.SignUp(), await _service.SignUp(), await _service.SignUp());
        var invite = await _service.Send(HttpMethod.Post, "social/invites", new { appLink = "https://example.org/cargame", previewImage = "" }, ann.AccessToken);
        var code = invite.Json.GetProperty("code").GetString()!;
        Assert.Matches("^[A-HJ-NP-Z2-9]{8,}$", code);
        Assert.Equal("https://example.org/cargame?invite=" + code, invite.Json.GetProperty("url").GetString());

        var own = await _service.Send(HttpMethod.Post, "social/invites/redeem", new { code }, ann.AccessToken);
        Assert.Equal((HttpStatusCode.BadRequest, "own_invite"), (own.Status, own.Error));
        var redeemed = await _service.Send(HttpMethod.Post, "social/invites/redeem", new { code = code.ToLowerInvariant() }, bob.AccessToken);
        Assert.Equal(HttpStatusCode.OK, redeemed.Status);
        Assert.Equal((ann.Id, ann.Name), (redeemed.Json.GetProperty("friendId").GetString(), redeemed.Json.GetProperty("friendName").GetString()));
        var twice = await _service.Send(HttpMethod.Post, "social/invites/redeem", new { code }, cid.AccessToken);
        Assert.Equal((HttpStatusCode.Conflict, "invite_used"), (twice.Status, twice.Error));
        var unknown = await _service.Send(HttpMethod.Post, "social/invites/redeem", new { code = "ABCDEFGHJK" }, cid.AccessToken);
        Assert.Equal((HttpStatusCode.NotFound, "unknown_invite"), (unknown.Status, unknown.Error));

        foreach (var (me, friend) in new[] { (ann, bob), (bob, ann) })
        {
            var friends = await _service.Send(HttpMethod.Get, "social/me/friends", token: me.AccessToken);
            var only = Assert.Single(friends.Json.GetProperty("data").EnumerateArray());
            Assert.Equal(friend.Id, only.GetProperty("id").GetString());
        }
        Assert.Empty((await _service.Send(HttpMethod.Get, "social/me/friends", token: cid.AccessToken)).Json.GetProperty("data").EnumerateArray());
    }

    [Fact]
    public async Task Redeeming_many_times_at_once_makes_one_friend()
    {
        var owner = await _service.SignUp();
        var code = (await _service.Send(HttpMethod.Post, "social/invites", new { }, owner.AccessToken)).Json.GetProperty("code").GetString();
        var others = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => _service.SignUp()));
        var answers = await Task.WhenAll(others.Select(o => _service.Send(HttpMethod.Post, "social/invites/redeem", new { code }, o.AccessToken)));
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal("invite_used", a.Error));
    }

    [Fact]
    public async Task An_invite_expires_after_seven_days()
    {
        var owner = await _service.SignUp();
        var code = (await _service.Send(HttpMethod.Post, "social/invites", new { }, owner.AccessToken)).Json.GetProperty("code").GetString();
        _service.Clock.Advance(TimeSpan.FromDays(7.01));
        var late = await _service.SignUp();
        var answer = await _service.Send(HttpMethod.Post, "social/invites/redeem", new { code }, late.AccessToken);
        Assert.Equal((HttpStatusCode.Gone, "invite_expired"), (answer.Status, answer.Error));
    }

    [Theory]
    [InlineData("social/{0}")]
    [InlineData("social/{0}/picture")]
    public async Task Only_oneself_and_friends_are_visible(string path)
    {
        var (me, friend, stranger) = (await _service.SignUp(), await _service.SignUp(), await _service.SignUp());
        await _service.BecomeFriends(me, friend);
        Assert.Equal(HttpStatusCode.OK, (await _service.Send(HttpMethod.Get, string.Format(path, me.Id), token: me.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await _service.Send(HttpMethod.Get, string.Format(path, friend.Id), token: me.AccessToken)).Status);
        var refused = await _service.Send(HttpMethod.Get, string.Format(path, stranger.Id), token: me.AccessToken);
        var missing = await _service.Send(HttpMethod.Get, string.Format(path, "0123456789abcdef"), token: me.AccessToken);
        // The same answer whether the id exists or not.
        Assert.Equal((HttpStatusCode.NotFound, "not_found"), (refused.Status, refused.Error));
        Assert.Equal((HttpStatusCode.NotFound, "not_found"), (missing.Status, missing.Error));
    }

    [Fact]
    public async Task A_share_gives_a_post_anyone_can_read()
    {
        var me = await _service.SignUp();
        var share = await _service.Send(HttpMethod.Post, "social/share", new { link = "https://example.org/cargame", title = "I drove 1200 m", description = "Beat it", picture = "" }, me.AccessToken);
        Assert.Equal(HttpStatusCode.OK, share.Status);
        var url = share.Json.GetProperty("url").GetString()!;
        var post = await _service.Send(HttpMethod.Get, new Uri(url).PathAndQuery.TrimStart('/'));
        Assert.Equal("I drove 1200 m", post.Json.GetProperty("title").GetString());
        Assert.Equal(me.Name, post.Json.GetProperty("from").GetString());

        var badLink = await _service.Send(HttpMethod.Post, "social/share", new { link = "javascript:alert(1)", title = "x" }, me.AccessToken);
        Assert.Equal(HttpStatusCode.BadRequest, badLink.Status);
    }
}
