using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Game.Tests.Ads;

/// <summary>
/// The transport between the game and the real service in the ad tests. It counts the requests by path and, for a
/// path the test names, answers in the service's place: a placement not ready yet, an ad the service has not got, a
/// failure or a body that is no answer at all. Everything else goes through to the service.
/// </summary>
internal sealed class AdTransport : DelegatingHandler
{
    private readonly ConcurrentDictionary<string, (HttpStatusCode Status, string Body)> _answers = new();
    private readonly ConcurrentDictionary<string, int> _requests = new();

    public AdTransport() : base(new SocketsHttpHandler()) { }

    /// <summary>Requests so far whose path starts with the fragment, e.g. "/ads/banner".</summary>
    public int Requests(string pathStart) => _requests.Where(r => r.Key.StartsWith(pathStart, StringComparison.Ordinal)).Sum(r => r.Value);

    /// <summary>Requests to exactly this path (whatever the query) get this answer instead of the service's.</summary>
    public void Answer(string path, int status, string body) => _answers[path] = ((HttpStatusCode)status, body);

    /// <summary>The path's requests reach the service again.</summary>
    public void PassThrough(string path) => _answers.TryRemove(path, out _);

    public void NotReady(string placement) => Answer($"/ads/placements/{placement}/ready", 200, """{"ready":false}""");

    public void Ready(string placement) => PassThrough($"/ads/placements/{placement}/ready");

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string path = request.RequestUri!.AbsolutePath;
        _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (!_answers.TryGetValue(path, out var injected)) return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        return new HttpResponseMessage(injected.Status)
        {
            RequestMessage = request,
            Content = new StringContent(injected.Body, Encoding.UTF8, "application/json"),
        };
    }
}
