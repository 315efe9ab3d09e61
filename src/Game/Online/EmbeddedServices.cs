using System.Collections.Concurrent;
using System.Security.Cryptography;
using Engine.Core;

namespace Game.Online;

/// <summary>A game service running inside this process.</summary>
public interface IEmbeddedService : IAsyncDisposable
{
    Uri BaseUrl { get; }
}

/// <summary>
/// Starts a service in this process with the per-run local-login key; its lines go to the log callback, from any
/// thread.
/// </summary>
public delegate Task<IEmbeddedService> EmbeddedServiceStart(string localLoginKey, Action<string> log, CancellationToken cancel);

/// <summary>
/// Runs the game's own service when no standalone one is named: started on the thread pool once the first frame has
/// been shown (the main menu never waits for it), announced through <see cref="GameServices"/>, and stopped when the
/// world closes, however the game ends. The service's lines are written to the log on the frame thread.
/// </summary>
public sealed class EmbeddedServices(EmbeddedServiceStart start) : WorldSystem
{
    /// <summary>At exit the game waits at most this long for the service to stop.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(3);

    private readonly ConcurrentQueue<string> _lines = new();
    private readonly CancellationTokenSource _cancel = new();
    private Task<IEmbeddedService>? _starting;
    private IEmbeddedService? _service;
    private string? _localLoginKey;
    private int _framesBegun;
    private long _startedAt;

    /// <summary>The service once it runs; null before, and after it stopped or failed.</summary>
    public IEmbeddedService? Service => _service;

    protected override void OnFrameBegin()
    {
        DrainLines();
        // The second frame begins once the first has been drawn and shown.
        if (++_framesBegun == 2) Begin();
        if (_starting is { IsCompleted: true } done)
        {
            _starting = null;
            Finish(done);
        }
    }

    private void Begin()
    {
        var services = GameServices.Of(World);
        if (services is not { IsEmbedded: true, State: ServicesState.Starting }) return;
        _localLoginKey = NewLocalLoginKey();
        var key = _localLoginKey;
        var token = _cancel.Token;
        _startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _starting = Task.Run(() => start(key, _lines.Enqueue, token), token);
    }

    private void Finish(Task<IEmbeddedService> done)
    {
        var services = GameServices.Of(World);
        if (done.IsCompletedSuccessfully)
        {
            _service = done.Result;
            services?.Started(_service.BaseUrl, _localLoginKey!);
            var took = System.Diagnostics.Stopwatch.GetElapsedTime(_startedAt).TotalMilliseconds;
            World.Log.Info($"The game services run in the game at {_service.BaseUrl} (up in {took:0} ms).");
            return;
        }
        var problem = done.Exception?.GetBaseException().Message ?? "the start was cancelled";
        services?.WentOffline(problem);
        World.Log.Warning($"The game services could not start: {problem}. Logins, friends and the leaderboard are offline this session.");
    }

    protected override void OnDetached()
    {
        _cancel.Cancel();
        // A start still under way is not waited for (a short run would wait on it for nothing): it is cancelled, and a
        // service that comes up all the same is stopped at once. The process ending takes it along in any case.
        var starting = _starting;
        _starting = null;
        if (starting != null)
        {
            World.Log.Debug("The game services were still starting when the game closed; the start is called off.");
            _ = starting.ContinueWith(t => t.Result.DisposeAsync().AsTask(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap();
        }
        if (_service != null)
        {
            var service = _service;
            _service = null;
            var stopping = Task.Run(async () => await service.DisposeAsync());
            bool stopped = WaitFor(stopping, StopWait) && stopping.IsCompletedSuccessfully;
            DrainLines();
            if (stopped) World.Log.Info("The game services stopped.");
            else World.Log.Warning($"The game services did not stop within {StopWait.TotalSeconds:0} s; the game exits without waiting longer.");
        }
        DrainLines();
    }

    private void DrainLines()
    {
        while (_lines.TryDequeue(out var line)) World.Log.Info(line);
    }

    /// <summary>Blocks the closing frame thread until the task ends or the time is up; true when it ended.</summary>
    private static bool WaitFor(Task task, TimeSpan limit) => ((IAsyncResult)task).AsyncWaitHandle.WaitOne(limit);

    /// <summary>256 random bits: the password-free local login works only for this process.</summary>
    private static string NewLocalLoginKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
}
