/*
 * Checks how the game starts, reports and stops the service it runs inside itself, with a fake
 * start function handed in through the host options. The fake counts the call and then waits on
 * Release, so a test decides when the start completes and can look at the state in between. Frames
 * are stepped on the test's thread while the fake completes on the thread pool, so tests wait for
 * a condition with StepUntil instead of relying on a frame count.
 */
using Engine.Core;
using Engine.Storage;
using Game.Hosting;
using Game.Online;

namespace Game.Tests.Online;

public sealed class EmbeddedServicesTests
{
    /// <summary>A service that starts when the test says so, on the thread pool, and records what happened to it.</summary>
    private sealed class FakeService : IEmbeddedService
    {
        public Uri BaseUrl { get; } = new("http://127.0.0.1:45678/");
        public bool Disposed { get; private set; }
        public ValueTask DisposeAsync() { Disposed = true; return ValueTask.CompletedTask; }
    }

    private sealed class FakeStart
    {
        /// <summary>
        /// Continuations run asynchronously so that SetResult does not carry on with the rest of
        /// Start inside the test's own call.
        /// </summary>
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly FakeService Service = new();
        public int Calls;
        public int? ThreadId;
        public string? Key;
        public CancellationToken Cancel;
        public Exception? Failure;

        /// <summary>
        /// An async method runs on its caller's thread up to the first unfinished await, so the
        /// recorded ThreadId tells which thread the game made the call from.
        /// </summary>
        public async Task<IEmbeddedService> Start(string key, Action<string> log, CancellationToken cancel)
        {
            Interlocked.Increment(ref Calls);
            (ThreadId, Key, Cancel) = (Environment.CurrentManagedThreadId, key, cancel);
            log("Services: listening (from the service's thread).");
            await Release.Task;
            // Read only after the release; thrown in an async method, it reaches the game as a
            // failed task and not as an exception from the call itself.
            if (Failure != null) throw Failure;
            return Service;
        }
    }

    private static HeadlessHost Host(FakeStart start, Uri? url = null, PreferenceStore? prefs = null, Log? log = null) =>
        new(new HostOptions { ServicesUrl = url, EmbeddedService = start.Start }, prefs: prefs, log: log);

    /// <summary>Steps frames until the condition holds (the fake completes on the thread pool), at most a few seconds of frames.</summary>
    private static void StepUntil(HeadlessHost host, Func<bool> condition)
    {
        // The condition may be evaluated several times a frame, so it must have no side effects.
        // Yielding gives the pool a chance to run, and running out of frames fails the assertion
        // below.
        for (int i = 0; i < 5000 && !condition(); i++)
        {
            host.Step();
            if (!condition()) Thread.Yield();
        }
        Assert.True(condition());
    }

    [Fact]
    public void The_service_starts_off_the_frame_thread_after_the_first_frame_and_is_announced()
    {
        var start = new FakeStart();
        var log = new Log();
        using var host = Host(start, log: log);
        var services = GameServices.Of(host.World)!;
        host.Step();
        // The first frame must pass without a start; the call comes later and on another thread,
        // so its arrival is waited for.
        Assert.Equal(0, start.Calls);
        host.Step();
        StepUntil(host, () => start.Calls == 1);
        Assert.NotEqual(Environment.CurrentManagedThreadId, start.ThreadId);
        Assert.Equal(ServicesState.Starting, services.State);
        // The menu keeps running while the service starts.
        host.Step(10);

        start.Release.SetResult();
        StepUntil(host, () => services.State == ServicesState.Ready);
        Assert.Equal(start.Service.BaseUrl, services.BaseUrl);
        // 64 hex digits are 32 bytes; the key the game shows must also be the one it passed to the
        // start.
        Assert.Matches("^[0-9a-f]{64}$", services.LocalLoginKey);
        Assert.Equal(start.Key, services.LocalLoginKey);
        Assert.True(log.Contains("Services: listening (from the service's thread)."));
        // Only the beginning is matched, because the time that follows differs from run to run.
        Assert.True(log.Contains("The game services run in the game at http://127.0.0.1:45678/ (up in "));
        Assert.Equal(1, start.Calls);

        // Closed by hand so that the shutdown can be checked; the using declaration disposes the
        // host a second time, which it has to tolerate.
        host.Dispose();
        Assert.True(start.Service.Disposed);
        Assert.True(log.Contains("The game services stopped."));
    }

    [Fact]
    public void A_service_that_fails_to_start_leaves_the_game_offline_with_one_warning()
    {
        var start = new FakeStart { Failure = new IOException("address already in use") };
        var log = new Log();
        using var host = Host(start, log: log);
        var services = GameServices.Of(host.World)!;
        start.Release.SetResult();
        StepUntil(host, () => services.State == ServicesState.Offline);
        Assert.Equal("address already in use", services.Problem);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains("The game services could not start: address already in use."));
        // The game has to keep stepping after the failure without throwing.
        host.Step(5);
    }

    [Fact]
    public void A_game_that_closes_while_the_service_starts_calls_the_start_off_and_stops_what_comes_up()
    {
        var start = new FakeStart();
        var host = Host(start);
        StepUntil(host, () => start.Calls == 1);
        host.Dispose();
        Assert.True(start.Cancel.IsCancellationRequested);
        // The fake ignores the cancelled token and still returns a service after the host is gone.
        // That late service must be disposed too, which happens on another thread, hence the wait
        // of up to five seconds.
        start.Release.SetResult();
        SpinWait.SpinUntil(() => start.Service.Disposed, TimeSpan.FromSeconds(5));
        Assert.True(start.Service.Disposed);
    }

    /// <summary>
    /// The option wins over the setting, and an ftp address or a blank setting counts as no
    /// address, so the game embeds its own service.
    /// </summary>
    [Theory]
    [InlineData("http://10.0.0.5:5080/", "", false, "http://10.0.0.5:5080/")]
    [InlineData(null, "https://services.example.org/", false, "https://services.example.org/")]
    [InlineData("http://10.0.0.5:5080/", "https://services.example.org/", false, "http://10.0.0.5:5080/")]
    [InlineData(null, "ftp://nope.example.org/", true, null)]
    [InlineData(null, "  ", true, null)]
    public void A_standalone_service_from_the_option_or_the_setting_embeds_none(string? option, string setting, bool embedded, string? address)
    {
        var prefs = PreferenceStore.OpenInMemory(new Log());
        ServicesKeys.ServicesUrl.Write(prefs, setting);
        var start = new FakeStart();
        using var host = Host(start, option == null ? null : new Uri(option), prefs);
        var services = GameServices.Of(host.World)!;
        host.Step(3);
        Assert.Equal(embedded, services.IsEmbedded);
        if (embedded) StepUntil(host, () => start.Calls == 1);
        Assert.Equal(embedded ? 1 : 0, start.Calls);
        // In the embedded rows both sides are null, so the address is compared only in the
        // standalone ones.
        Assert.Equal(address, embedded ? null : services.BaseUrl?.AbsoluteUri);
        Assert.Equal(embedded ? ServicesState.Starting : ServicesState.Ready, services.State);
        // Lets a start that is still waiting run to its end; in the standalone rows nothing waits
        // on it.
        start.Release.SetResult();
    }
}
