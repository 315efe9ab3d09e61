using Game.Online;
using Services;

namespace CarGame;

/// <summary>The game service run inside the game: on 127.0.0.1 at a free port, its store in the data folder.</summary>
internal sealed class EmbeddedService : IEmbeddedService
{
    private readonly ServicesServer _server;

    private EmbeddedService(ServicesServer server) => _server = server;

    public Uri BaseUrl => _server.BaseUrl;

    public static EmbeddedServiceStart In(string dataDirectory) => async (localLoginKey, log, cancel) =>
        new EmbeddedService(await ServicesServer.StartAsync(new ServicesOptions
        {
            DataDirectory = dataDirectory,
            Port = 0,
            LocalLoginKey = localLoginKey,
            // A player who never goes online leaves no store behind, and takes no room on a full disk.
            CreateStoreOnFirstUse = true,
            Log = log,
        }, cancel));

    public async ValueTask DisposeAsync() => await _server.StopAsync();
}
