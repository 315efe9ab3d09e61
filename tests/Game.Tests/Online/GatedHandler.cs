using System.Collections.Concurrent;

namespace Game.Tests.Online;

/// <summary>
/// Sits between the game and a service and holds back the answers to chosen paths until the test lets them through,
/// so answers reach the game in the order a test picks; the requests themselves go out at once.
/// </summary>
internal sealed class GatedHandler : DelegatingHandler
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _gates = new();
    private readonly ConcurrentQueue<string> _seen = new();

    public GatedHandler(HttpMessageHandler inner) : base(inner) { }

    /// <summary>Every request so far as "METHOD path?query".</summary>
    public IReadOnlyCollection<string> Seen => _seen;

    /// <summary>Holds the answers to requests whose path and query are exactly this ("social/abc").</summary>
    public void Hold(string pathAndQuery) => _gates[pathAndQuery] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string pathAndQuery)
    {
        if (_gates.TryGetValue(pathAndQuery, out var gate)) gate.TrySetResult();
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string path = request.RequestUri!.PathAndQuery.TrimStart('/');
        _seen.Enqueue(request.Method.Method + " " + path);
        var answer = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (_gates.TryGetValue(path, out var gate)) await gate.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        return answer;
    }
}
