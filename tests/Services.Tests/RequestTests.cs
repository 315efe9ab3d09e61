/*
 * Sends the service bad or excessive requests and checks the status and error code of each
 * refusal. InitializeAsync starts a ServiceFixture with low limits and DisposeAsync stops it;
 * xUnit builds a new class instance per test case, so counts from one case don't reach the next.
 * Requests go through the fixture's Send for objects and SendRaw for hand-made bodies. The limit
 * tests depend on request order, because each attempt adds to counts that the service keeps.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Services.Tests;

/// <summary>Bodies over their cap, bodies that are not what an endpoint reads, and the login limits.</summary>
public sealed class RequestTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    /// <summary>
    /// Small enough to reach in a few requests, and spaced so one limit can be hit without another:
    /// three failures lock an account while the address still has five left of its eight.
    /// </summary>
    private static readonly ServiceLimits Limits = new()
    {
        PasswordIterations = 1000, FailedLoginsPerAccount = 3, FailedLoginsPerAddress = 8, SignUpsPerAddress = 12,
    };

    public async Task InitializeAsync() => _service = await ServiceFixture.Start(Limits);
    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The cases cover an empty body, cut-off JSON, a non-object root, a null root, fields of the
    /// wrong type and plain text, so both parsing and binding failures must end in the same 400.
    /// </summary>
    [Theory]
    [InlineData("social/accounts", "")]
    [InlineData("social/accounts", "{\"name\":")]
    [InlineData("social/accounts", "[1,2,3]")]
    [InlineData("social/accounts", "null")]
    [InlineData("social/accounts", "{\"name\":12,\"password\":true}")]
    [InlineData("social/login", "not json at all")]
    [InlineData("backend/login/social", "{\"titleId\":[\"CarGame\"]}")]
    public async Task Malformed_bodies_are_refused_with_400(string path, string body)
    {
        var answer = await _service.SendRaw(HttpMethod.Post, path, ServiceFixture.Json(body));
        Assert.Equal((HttpStatusCode.BadRequest, "bad_request"), (answer.Status, answer.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_json_body_over_16_KB_is_refused_with_413(bool announced)
    {
        // The name alone is 17,408 bytes, past 16,384. The JSON is otherwise well formed, so the
        // refusal can only come from its size.
        var body = "{\"name\":\"" + new string('a', 17 * 1024) + "\",\"password\":\"long enough\"}";
        // StringContent knows its length and announces it in a header; ChunkedContent doesn't, so
        // the service must count while reading.
        HttpContent content = announced ? ServiceFixture.Json(body) : new ChunkedContent(System.Text.Encoding.UTF8.GetBytes(body)).Typed();
        var answer = await _service.SendRaw(HttpMethod.Post, "social/accounts", content);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "too_large"), (answer.Status, answer.Error));
    }

    [Fact]
    public async Task Failed_logins_are_limited_per_account_and_per_address()
    {
        var victim = await _service.SignUp(password: "the right one");
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await _service.Send(HttpMethod.Post, "social/login", new { name = victim.Name, password = "guess " + i })).Status);
        // Locked now, even with the right password, until the window has passed.
        var locked = await _service.Send(HttpMethod.Post, "social/login", new { name = victim.Name, password = "the right one" });
        Assert.Equal((HttpStatusCode.TooManyRequests, "too_many_attempts"), (locked.Status, locked.Error));
        // The fixture's clock is moved by hand, so no real time is spent. The move also ages the
        // three failures above out of the address's count, which is why eight new ones fit below.
        _service.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.OK, (await _service.Send(HttpMethod.Post, "social/login", new { name = victim.Name, password = "the right one" })).Status);

        // Guessing across many accounts from one address stops at the address's limit.
        var statuses = new List<HttpStatusCode>();
        // Each name is new and never signed up, so no account collects more than one failure and
        // only the address's count can trip.
        for (int i = 0; i < 10; i++)
            statuses.Add((await _service.Send(HttpMethod.Post, "social/login", new { name = ServiceFixture.NewName("Sprayed"), password = "guess guess" })).Status);
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Unauthorized, 8).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 2)), statuses);
    }

    [Fact]
    public async Task Sign_ups_are_limited_per_address()
    {
        var statuses = new List<HttpStatusCode>();
        // Two more than the limit of 12, to show both the last sign-up accepted and the refusals
        // after it.
        for (int i = 0; i < 14; i++)
            statuses.Add((await _service.Send(HttpMethod.Post, "social/accounts", new { name = ServiceFixture.NewName("Many"), password = "long enough" })).Status);
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Created, 12).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 2)), statuses);
    }

    [Fact]
    public async Task The_limits_are_kept_in_the_store_across_a_restart()
    {
        var folder = _service.Folder;
        var victim = await _service.SignUp(password: "the right one");
        for (int i = 0; i < 3; i++) await _service.Send(HttpMethod.Post, "social/login", new { name = victim.Name, password = "guess " + i });
        await _service.Server.StopAsync();
        // Reusing the folder, database and clock leaves the stored failures as the only link to
        // the first server. A fresh clock could put them outside the window.
        await using var restarted = await ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder, Database = _service.Database, Clock = _service.Clock, Limits = Limits });
        // The fixture's own client still points at the stopped server's address.
        using var http = new HttpClient { BaseAddress = restarted.BaseUrl };
        var answer = await http.PostAsync("social/login", ServiceFixture.Json($$"""{"name":"{{victim.Name}}","password":"the right one"}"""));
        Assert.Equal(HttpStatusCode.TooManyRequests, answer.StatusCode);
    }

    [Fact]
    public async Task Unknown_addresses_answer_404_in_the_error_shape()
    {
        var answer = await _service.Send(HttpMethod.Get, "no/such/thing");
        Assert.Equal((HttpStatusCode.NotFound, "not_found"), (answer.Status, answer.Error));
    }

    /// <summary>A body sent without a length, so only reading it finds out how long it is.</summary>
    private sealed class ChunkedContent(byte[] bytes) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(bytes).AsTask();

        /// <summary>
        /// Returning false tells HttpClient the length is unknown, so it sends no Content-Length;
        /// the zero is not used.
        /// </summary>
        protected override bool TryComputeLength(out long length) { length = 0; return false; }

        public ChunkedContent Typed() { Headers.ContentType = new MediaTypeHeaderValue("application/json"); return this; }
    }
}
