using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Services.Endpoints;
using Services.Storage;

namespace Services;

/// <summary>
/// The game service in this process: listens where <see cref="ServicesOptions"/> says, keeps its store in the data
/// folder, and stops when asked (or disposed). The game embeds one; the standalone entry point runs one.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IServicesStore _store;
    private readonly Action<string>? _log;
    private int _stopped;

    private ServicesServer(WebApplication app, IServicesStore store, Uri baseUrl, Action<string>? log)
    {
        _app = app;
        _store = store;
        BaseUrl = baseUrl;
        _log = log;
    }

    /// <summary>The root address clients use (the first one listened on, with a trailing slash).</summary>
    public Uri BaseUrl { get; }

    public static async Task<ServicesServer> StartAsync(ServicesOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var store = ServicesDatabase.Open(options);
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(ServicesServer).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, QuietLifetime>();
            builder.Logging.ClearProviders();
            if (options.Log != null) builder.Logging.AddProvider(new LineLoggerProvider(options.Log));
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = RequestBody.MaxPictureBytes + 1;
                kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
                kestrel.Limits.MaxConcurrentConnections = 2048;
                if (options.Urls == null) kestrel.Listen(IPAddress.Loopback, options.Port);
            });
            if (options.Urls != null) builder.WebHost.UseUrls(options.Urls);
            // https addresses take their certificate from ASP.NET Core's usual settings, e.g. the environment's
            // ASPNETCORE_Kestrel__Certificates__Default__Path and __Password.
            if (options.Urls?.Contains("https://", StringComparison.OrdinalIgnoreCase) == true) builder.WebHost.UseKestrelHttpsConfiguration();
            app = builder.Build();
            var service = new ServiceContext(store, options);
            app.Use(async (http, next) =>
            {
                try { await next(http); }
                catch (ApiError e) when (!http.Response.HasStarted) { await e.ToResult().ExecuteAsync(http); }
                catch (BadHttpRequestException e) when (!http.Response.HasStarted)
                {
                    await new ApiError(e.StatusCode, e.StatusCode == 413 ? "too_large" : "bad_request", "the request is malformed or too large").ToResult().ExecuteAsync(http);
                }
                catch (Exception e) when (!http.Response.HasStarted && e is not OperationCanceledException)
                {
                    // The type and the endpoint only: an exception's text could echo what a client sent.
                    options.Log?.Invoke($"Services: {http.Request.Method} {http.Request.Path} failed with {e.GetType().Name}.");
                    await new ApiError(500, "server_error", "the service failed; try again later").ToResult().ExecuteAsync(http);
                }
            });
            app.MapGet("/", () => Results.Json(new { service = "CarGame", title = BackendEndpoints.TitleId }));
            SocialEndpoints.Map(app, service);
            BackendEndpoints.Map(app, service);
            AdsEndpoints.Map(app);
            app.MapFallback(() => ApiError.NotFound().ToResult());
            await app.StartAsync(cancel);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("the service listens on no address");
            var baseUrl = new Uri(address.EndsWith('/') ? address : address + "/");
            options.Log?.Invoke($"Services: listening on {baseUrl}, store in {ServicesDatabase.Describe(options)}.");
            return new ServicesServer(app, store, baseUrl, options.Log);
        }
        catch
        {
            // A start that failed or was cancelled half-way leaves nothing listening and the store closed.
            if (app != null) await app.DisposeAsync();
            store.Dispose();
            throw;
        }
    }

    /// <summary>Stops listening, lets requests in flight finish (at most the timeout), and closes the store.</summary>
    public async Task StopAsync(TimeSpan? timeout = null)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        using var limit = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(3));
        try { await _app.StopAsync(limit.Token); }
        finally
        {
            await _app.DisposeAsync();
            _store.Dispose();
            _log?.Invoke("Services: stopped.");
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
