using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Ads;
using Game.Hosting;

namespace Game.Tests.Ads;

/// <summary>
/// A scene of the game built headless against a house-ad server (1280×720, 1/60 s a frame), with presses through the
/// pointer as a player's, and a wait for the server's answers (they come off the frame thread).
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const int FramesPerSecond = 60;

    private readonly HeadlessHost _host;

    private AdsFixture(HeadlessHost host, HouseAdServer server, Log log)
    {
        _host = host;
        Server = server;
        Log = log;
    }

    public HouseAdServer Server { get; }
    public Log Log { get; }
    public World World => _host.World;
    public PreferenceStore Prefs => World.Prefs;
    public InputSystem Input => World.GetSystem<InputSystem>()!;
    public VideoAdPlayer? Video => VideoAdPlayer.Current(World);
    public BannerStrip? Banner => World.Find(BannerStrip.ObjectName)?.GetComponent<BannerStrip>();

    /// <param name="autoplay">the scripted player drives, as in a demo, a soak or a seeded replay.</param>
    public static AdsFixture Create(string scene, Action<PreferenceStore>? prefs = null, Action<HouseAdServer>? server = null, bool autoplay = false)
    {
        var ads = new HouseAdServer();
        server?.Invoke(ads);
        var log = new Log();
        var store = PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var host = new HeadlessHost(new HostOptions { ServicesUrl = ads.Url, Autoplay = autoplay }, prefs: store, log: log);
        Assert.True(host.World.Scenes.LoadNow(scene));
        var fixture = new AdsFixture(host, ads, log);
        fixture.Step(2);
        return fixture;
    }

    public void Step(int frames = 1) => _host.Step(frames);

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * FramesPerSecond));

    /// <summary>Steps frames until the condition holds; the server answers within a few frames, the limit is generous.</summary>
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

    public void Dispose()
    {
        _host.Dispose();
        Server.Dispose();
    }
}
