using Engine.Core;
using Engine.Storage;
using Game.Progression;

namespace Game.Tests.Progression;

/// <summary>
/// A scene holding only a lives timer, in a world whose device clock the test sets (a player moving the clock) and
/// that keeps time with the world's own monotonic clock: 1/60 s a frame.
/// </summary>
internal sealed class TimerScene : IDisposable
{
    public const string Name = "Timer";
    public const float Frame = 1f / 60f;

    private sealed class DeviceClock : PlatformServices
    {
        public DateTime Utc;
        public override DateTime UtcNow => Utc;
    }

    private readonly DeviceClock _device;

    private TimerScene(World world, DeviceClock device)
    {
        World = world;
        _device = device;
    }

    public World World { get; }
    public PreferenceStore Prefs => World.Prefs;
    public TimeManager Timer => TimeManager.ins!;

    /// <summary>The device clock as the player has set it.</summary>
    public DateTime DeviceUtc
    {
        get => _device.Utc;
        set => _device.Utc = value;
    }

    public static TimerScene Create(DateTime deviceUtc, Action<PreferenceStore>? prefs = null, PreferenceStore? store = null, Log? log = null, string? timeServer = "")
    {
        log ??= new Log();
        store ??= PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var registry = new SceneRegistry();
        registry.Add(Name, w => w.CreateObject("Timer").AddComponent<TimeManager>());
        var world = new World(registry, prefs: store, log: log);
        var device = new DeviceClock { Utc = deviceUtc };
        world.Platform = device;
        world.AddSystem(new NetworkClock(timeServer));
        var scene = new TimerScene(world, device);
        Assert.True(world.Scenes.LoadNow(Name));
        scene.Step(1);
        return scene;
    }

    public void Step(int frames) => World.StepFrames(frames, Frame);

    public void Reload()
    {
        Assert.True(World.Scenes.LoadNow(Name));
        Step(1);
    }

    public NetworkClock Clock => World.GetSystem<NetworkClock>()!;

    /// <summary>Steps frames until the time server has answered or failed; the bound only guards a hung exchange.</summary>
    public void StepUntilSettled()
    {
        var give = DateTime.UtcNow.AddSeconds(60);
        while (!Clock.IsSettled)
        {
            Assert.True(DateTime.UtcNow < give, "The time-server exchange never ended.");
            Thread.Sleep(10);
            Step(1);
        }
        Step(1);
    }

    public void Dispose() => World.Dispose();
}
