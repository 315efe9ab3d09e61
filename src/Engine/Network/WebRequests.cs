using System.Collections.Concurrent;
using System.Net.Http.Headers;
using Engine.Core;

namespace Engine.Network;

/// <summary>
/// Web requests that never hold up a frame: each is sent off the frame thread and its answer is handed to its
/// callback at the start of a later frame, on the frame thread, so callbacks may change scene objects. Answers that
/// arrive after the world let go of the system are dropped.
/// </summary>
public sealed class WebRequests : WorldSystem
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Larger answers are refused: no answer of the game's services comes near it.</summary>
    public const int MaxAnswerBytes = 4 << 20;

    private readonly HttpClient _http;
    private readonly ConcurrentQueue<(Action<HttpAnswer> Callback, HttpAnswer Answer)> _answers = new();
    private readonly CancellationTokenSource _stopping = new();
    private int _inFlight;

    public WebRequests(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = timeout ?? DefaultTimeout;
    }

    /// <summary>Requests sent whose answers have not yet been handed over.</summary>
    public int InFlight => Volatile.Read(ref _inFlight) + _answers.Count;

    /// <summary>Sends the request; the system owns and disposes it. The callback runs on the frame thread.</summary>
    public void Send(HttpRequestMessage request, Action<HttpAnswer> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onAnswer);
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            var answer = await Exchange(request).ConfigureAwait(false);
            if (!_stopping.IsCancellationRequested) _answers.Enqueue((onAnswer, answer));
            Interlocked.Decrement(ref _inFlight);
        });
    }

    /// <summary>A request with a bearer token in its header (never in the address, where logs would keep it).</summary>
    public static HttpRequestMessage Request(HttpMethod method, Uri address, string? bearerToken = null, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, address) { Content = content };
        if (!string.IsNullOrEmpty(bearerToken)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
        return request;
    }

    protected internal override void OnFrameBegin()
    {
        // Only what had arrived when the frame began: a callback that sends again waits for a later frame.
        for (int n = _answers.Count; n > 0 && _answers.TryDequeue(out var done); n--)
        {
            try { done.Callback(done.Answer); }
            catch (Exception e) { World.Log.Error($"A web answer's handler failed: {e.Message}"); }
        }
    }

    protected internal override void OnDetached()
    {
        _stopping.Cancel();
        _answers.Clear();
        _http.Dispose();
    }

    private async Task<HttpAnswer> Exchange(HttpRequestMessage request)
    {
        try
        {
            using (request)
            using (var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _stopping.Token).ConfigureAwait(false))
            {
                if (response.Content.Headers.ContentLength > MaxAnswerBytes) return HttpAnswer.Failed($"the answer is larger than {MaxAnswerBytes} bytes");
                await using var stream = await response.Content.ReadAsStreamAsync(_stopping.Token).ConfigureAwait(false);
                using var body = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer, _stopping.Token).ConfigureAwait(false)) > 0)
                {
                    if (body.Length + read > MaxAnswerBytes) return HttpAnswer.Failed($"the answer is larger than {MaxAnswerBytes} bytes");
                    body.Write(buffer, 0, read);
                }
                return new HttpAnswer((int)response.StatusCode, body.ToArray(), response.Content.Headers.ContentType?.MediaType, null);
            }
        }
        catch (OperationCanceledException) when (!_stopping.IsCancellationRequested)
        {
            return HttpAnswer.Failed($"no answer within {_http.Timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return HttpAnswer.Failed("the game is closing");
        }
        catch (HttpRequestException e)
        {
            return HttpAnswer.Failed(e.HttpRequestError == HttpRequestError.ConnectionError ? "the service cannot be reached" : e.Message);
        }
        catch (ObjectDisposedException)
        {
            return HttpAnswer.Failed("the game is closing");
        }
    }
}
