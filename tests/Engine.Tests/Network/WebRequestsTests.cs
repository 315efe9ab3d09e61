/*
 * Runs WebRequests as a system of a World against real HTTP on the loopback address. A test queues
 * requests with Send, then StepUntil steps the world until the callbacks have run, because answers
 * are handed out during a step. LoopbackPage serves one fixed body from a background task and
 * keeps the header and path it saw. Refused connections and oversized bodies are expected as an
 * HttpAnswer with a Problem.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Network;

namespace Engine.Tests.Network;

public sealed class WebRequestsTests
{
    [Fact]
    public void An_answer_reaches_its_callback_on_the_frame_thread_at_a_frame_start()
    {
        using var server = new LoopbackPage("hello");
        using var world = new World();
        var requests = world.AddSystem(new WebRequests());
        HttpAnswer? answer = null;
        int callbackThread = 0;
        // The callback notes its thread so the test can compare it with its own, the one that
        // calls Step. Running there, it can write plain locals without a lock.
        requests.Send(WebRequests.Request(HttpMethod.Get, server.Address, "secret-token"), a => { answer = a; callbackThread = Environment.CurrentManagedThreadId; });

        StepUntil(world, () => answer != null);

        Assert.True(answer!.Succeeded);
        Assert.Equal("hello", answer.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        // The token travels in the header only.
        Assert.Equal("Bearer secret-token", server.LastAuthorization);
        Assert.DoesNotContain("secret", server.LastPath);
        Assert.Equal(0, requests.InFlight);
    }

    [Fact]
    public void A_closed_port_and_an_oversized_answer_are_problems_not_exceptions()
    {
        // The letter takes one byte in UTF-8, so the body is exactly one byte over the limit.
        using var big = new LoopbackPage(new string('x', WebRequests.MaxAnswerBytes + 1));
        using var world = new World();
        var requests = world.AddSystem(new WebRequests(TimeSpan.FromSeconds(5)));
        HttpAnswer? refused = null, tooLarge = null;
        requests.Send(WebRequests.Request(HttpMethod.Get, new Uri($"http://127.0.0.1:{ClosedPort()}/")), a => refused = a);
        requests.Send(WebRequests.Request(HttpMethod.Get, big.Address), a => tooLarge = a);

        // The two answers may come in either order, so the wait covers both.
        StepUntil(world, () => refused != null && tooLarge != null);

        Assert.False(refused!.Succeeded);
        Assert.Equal("the service cannot be reached", refused.Problem);
        Assert.False(tooLarge!.Succeeded);
        Assert.Contains("larger than", tooLarge.Problem);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_answer_still_arrives()
    {
        using var server = new LoopbackPage("ok");
        using var world = new World();
        var requests = world.AddSystem(new WebRequests());
        bool second = false;
        // This handler throws inside a world step, so the exception has to be caught there or
        // StepUntil itself would fail.
        requests.Send(WebRequests.Request(HttpMethod.Get, server.Address), _ => throw new InvalidOperationException("boom"));
        requests.Send(WebRequests.Request(HttpMethod.Get, server.Address), _ => second = true);

        // The second answer may arrive before the first, so the wait also needs InFlight at zero.
        // Otherwise the log could be read before the throwing handler has run.
        StepUntil(world, () => second && requests.InFlight == 0);

        Assert.True(world.Log.Contains("boom"));
    }

    /// <summary>
    /// The condition is tested before each step, so no extra frame runs once it holds. With 500
    /// frames and 10 ms of sleep in each, it gives up after roughly five seconds or more.
    /// </summary>
    private static void StepUntil(World world, Func<bool> done)
    {
        // Bounded by count, not by time: each frame yields briefly to the request threads.
        for (int i = 0; i < 500 && !done(); i++)
        {
            world.Step(1f / 60f);
            Thread.Sleep(10);
        }
        // Tested once more because the last step may have been the one that met the condition.
        Assert.True(done(), "no answer arrived");
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read only while the listener is
    /// started. LoopbackPage uses this as well, since its prefix needs a port number up front.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>One page on 127.0.0.1 of the test's own, remembering what the last request carried.</summary>
    private sealed class LoopbackPage : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Task _loop;

        public LoopbackPage(string body)
        {
            int port = ClosedPort();
            Address = new Uri($"http://127.0.0.1:{port}/page/");
            // HttpListener accepts only prefixes that end in a slash, hence the slash at the end
            // of the address.
            _listener.Prefixes.Add(Address.AbsoluteUri);
            _listener.Start();
            _loop = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext context;
                    // Stopping the listener makes the pending call throw, and that is how the loop
                    // ends.
                    try { context = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // Stored before the body is sent, so a test that has its answer can already
                    // read what the request carried.
                    LastAuthorization = context.Request.Headers["Authorization"];
                    LastPath = context.Request.RawUrl ?? "";
                    var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                    context.Response.ContentLength64 = bytes.Length;
                    // The client may hang up partway through an oversized body. The failed write
                    // then drops this response only, and the loop goes on to the next request.
                    try { await context.Response.OutputStream.WriteAsync(bytes); context.Response.Close(); }
                    catch (Exception) { context.Response.Abort(); }
                }
            });
        }

        public Uri Address { get; }
        public string? LastAuthorization { get; private set; }
        public string LastPath { get; private set; } = "";

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
            // The listener is closed first, which releases the loop. The bounded wait keeps a
            // stuck loop from hanging the test run.
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
    }
}
