using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Garage;
using Game.Hosting;

namespace Game.Tests;

/// <summary>
/// The "Garage" scene built headless with the lineup's five cars (0 Hatchback, 1 Coupe, 2 Muscle, 3 Pickup, 4 Supercar) and a fixed frame time
/// of 1/60 s; prefs seeds the store before the scene loads, scene picks another scene that shows cars.
/// </summary>
internal sealed class GarageFixture : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;

    private readonly HeadlessHost _host;

    private GarageFixture(HeadlessHost host) => _host = host;

    public World World => _host.World;
    public CarSetupManager Setup => CarSetupManager.ins!;
    public CarHolderManager Showroom => CarHolderManager.ins!;
    public SceneObject Canvas => World.Find("CanvasGroup/Canvas")!;
    public PreferenceStore Prefs => World.Prefs;

    public static GarageFixture Create(Action<PreferenceStore>? prefs = null, string scene = "Garage")
    {
        var log = new Log();
        var store = PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var host = new HeadlessHost(prefs: store, log: log);
        host.World.Scenes.LoadNow(scene);
        var fixture = new GarageFixture(host);
        fixture.Step(1);
        return fixture;
    }

    /// <summary>The listed cars owned, besides the first, which every garage owns.</summary>
    public static Action<PreferenceStore> Owning(params string[] names) => p =>
    {
        foreach (var name in names) p.SetInt(name + "_Purchased", 1);
    };

    public void Step(int frames) => _host.Step(frames);

    public void Dispose() => _host.Dispose();

    public SceneObject Ui(string path) =>
        Canvas.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}' under the canvas.");

    public bool Shown(string path) => Ui(path).ActiveSelf;

    public string TextAt(string path) => Ui(path).GetComponent<Text>()!.Value;
}
