using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Game.Tests;

/// <summary>
/// The transport between the game and the real service. It holds back the answers to chosen paths until the test lets
/// them through, so answers reach the game in the order a test picks (the requests themselves go out at once); it can
/// also make a path answer with a status of the test's choosing, or refuse every connection as a service that is not
/// there would. It counts the requests by path. Paths are written with or without their leading slash.
/// </summary>
internal sealed class GatedHandler : DelegatingHandler
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _gates = new();
    private readonly ConcurrentDictionary<string, (int Status, string Json)> _answers = new();
    private readonly ConcurrentQueue<string> _seen = new();
    private readonly ConcurrentDictionary<string, int> _requests = new();
    private volatile bool _refusing;

    public GatedHandler() : base(new SocketsHttpHandler()) { }

    /// <summary>Every request so far as "METHOD path?query".</summary>
    public IReadOnlyCollection<string> Seen => _seen;

    /// <summary>Holds the answers to requests whose path and query are exactly this ("social/abc").</summary>
    public void Hold(string pathAndQuery) => _gates[pathAndQuery] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string pathAndQuery)
    {
        if (_gates.TryGetValue(pathAndQuery, out var gate)) gate.TrySetResult();
    }

    /// <summary>Makes a path (whatever its query) answer with the service's error shape instead of reaching it.</summary>
    public void Fail(string path, int status, string code) =>
        Answer(path, status, JsonSerializer.Serialize(new { error = code, message = "the service says " + code }));

    /// <summary>Makes a path (whatever its query) answer with this JSON instead of reaching the service.</summary>
    public void Answer(string path, int status, string json) => _answers[Key(path)] = (status, json);

    /// <summary>The path's requests reach the service again.</summary>
    public void PassThrough(string path) => _answers.TryRemove(Key(path), out _);

    /// <summary>Requests so far whose path (without its query) starts with the fragment, e.g. "ads/banner".</summary>
    public int Requests(string pathStart) => _requests.Where(r => r.Key.StartsWith(Key(pathStart), StringComparison.Ordinal)).Sum(r => r.Value);

    /// <summary>Every request from now on fails to connect.</summary>
    public void Refuse() => _refusing = true;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string pathAndQuery = request.RequestUri!.PathAndQuery.TrimStart('/');
        _seen.Enqueue(request.Method.Method + " " + pathAndQuery);
        _requests.AddOrUpdate(Key(request.RequestUri.AbsolutePath), 1, (_, n) => n + 1);
        if (_refusing) throw new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused");
        var answer = _answers.TryGetValue(Key(request.RequestUri.AbsolutePath), out var injected)
            ? new HttpResponseMessage((HttpStatusCode)injected.Status) { RequestMessage = request, Content = new StringContent(injected.Json, Encoding.UTF8, "application/json") }
            : await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (_gates.TryGetValue(pathAndQuery, out var gate)) await gate.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        return answer;
    }

    private static string Key(string path) => path.TrimStart('/');
}
