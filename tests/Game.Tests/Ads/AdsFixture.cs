using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Ads;
using Game.Hosting;
using Game.Online;
using Services;

namespace Game.Tests.Ads;

/// <summary>
/// A scene of the game built headless against the game's own service, run in this process on a free loopback port
/// with its folder in a temporary one (1280×720, 1/60 s a frame), with presses through the pointer as a player's, and
/// a wait for the service's answers (they come off the frame thread). What the real inventory does not give is
/// answered by <see cref="Transport"/>.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const int FramesPerSecond = 60;

    private readonly HeadlessHost _host;
    private readonly ServicesServer _service;
    private readonly string _serviceFolder;
    private bool _serviceStopped;
    private float _started;

    private AdsFixture(HeadlessHost host, ServicesServer service, string serviceFolder, GatedHandler transport, Log log)
    {
        _host = host;
        _service = service;
        _serviceFolder = serviceFolder;
        Transport = transport;
        Log = log;
    }

    public GatedHandler Transport { get; }
    public Log Log { get; }
    public World World => _host.World;
    public PreferenceStore Prefs => World.Prefs;
    public InputSystem Input => World.GetSystem<InputSystem>()!;
    public VideoAdPlayer? Video => VideoAdPlayer.Current(World);
    public BannerStrip? Banner => World.Find(BannerStrip.ObjectName)?.GetComponent<BannerStrip>();

    /// <param name="autoplay">the scripted player drives, as in a demo, a soak or a seeded replay.</param>
    private const string LocalKey = "ads-tests-local-key-0123456789abcdef";

    public static AdsFixture Create(string scene, Action<PreferenceStore>? prefs = null, Action<GatedHandler>? transport = null, bool autoplay = false)
    {
        string folder = Path.Combine(Path.GetTempPath(), "game-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // House ads need no store: it is made only if a request asks for one.
        var service = Task.Run(() => ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder, Port = 0, CreateStoreOnFirstUse = true, LocalLoginKey = LocalKey }))
            .GetAwaiter().GetResult();
        var between = new GatedHandler();
        transport?.Invoke(between);
        var log = new Log();
        var store = PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var host = new HeadlessHost(new HostOptions { WebHandler = between, Autoplay = autoplay }, prefs: store, log: log);
        // As the game embeds its service: the hub's friends then log in to the local profile, with no login screen
        // holding the clock.
        host.World.GetSystem<GameServices>()!.Started(service.BaseUrl, LocalKey);
        var fixture = new AdsFixture(host, service, folder, between, log);
        try
        {
            Assert.True(host.World.Scenes.LoadNow(scene));
        }
        catch
        {
            fixture.Dispose();
            throw;
        }
        fixture._started = host.World.Time.Time;
        fixture.Step(2);
        return fixture;
    }

    public void Step(int frames = 1) => _host.Step(frames);

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * FramesPerSecond));

    /// <summary>
    /// Steps until the scene has run this long in game time: the service's answers take their own while frames go on,
    /// so a cadence is checked against the scene's clock rather than by counting frames after an answer.
    /// </summary>
    public void SecondsSinceStart(float seconds)
    {
        // Bounded: a clock held still (a window that stops time) fails the test instead of hanging it.
        for (int frames = 0; World.Time.Time < _started + seconds; frames++)
        {
            if (frames > seconds * 600) Assert.Fail($"The scene's clock did not reach {seconds} s.");
            Step();
        }
    }

    /// <summary>Steps frames until the condition holds; the service answers within a few frames, the limit is generous.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
            // Answers come off the frame thread: give them a moment to arrive between frames.
            if (i % 10 == 9) Thread.Sleep(5);
        }
        Assert.Fail($"Still waiting for {what} after {maxFrames} frames.");
    }

    public SceneObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException($"No '{path}'.");

    /// <summary>Presses and releases the mouse on the element's centre, a frame each, as a player's click.</summary>
    public void Tap(SceneObject element)
    {
        var corners = element.GetComponent<RectTransform>()!.GetWorldCorners();
        Input.Device.MousePosition = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        Step();
        Input.Device.SetMouseButton(0, true);
        Step();
        Input.Device.SetMouseButton(0, false);
        Step();
    }

    /// <summary>Stops the service as it would go down under the game: its port refuses from now on.</summary>
    public void StopService()
    {
        if (_serviceStopped) return;
        _serviceStopped = true;
        Task.Run(() => _service.StopAsync()).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _host.Dispose();
        StopService();
        try { Directory.Delete(_serviceFolder, recursive: true); }
        catch (IOException) { }
    }
}
