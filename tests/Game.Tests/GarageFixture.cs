using System.Numerics;
using Engine.Core;
using Engine.Input;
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
    public GarageManager Wallet => GarageManager.ins!;
    public InputSystem Input => World.GetSystem<InputSystem>()!;

    /// <param name="storePath">keeps the preferences in a file, for tests that reopen them; traffic is the count a level loaded later drives with.</param>
    public static GarageFixture Create(Action<PreferenceStore>? prefs = null, string scene = "Garage", string? storePath = null, int? traffic = null)
    {
        var log = new Log();
        var store = storePath != null ? PreferenceStore.Open(storePath, log) : PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var host = new HeadlessHost(new HostOptions { Traffic = traffic }, prefs: store, log: log);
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

    /// <summary>Shown, and every parent up to the canvas too: what the player can actually see.</summary>
    public bool Visible(string path) => Ui(path).ActiveInHierarchy;

    /// <summary>Presses and releases the mouse on the element's centre, a frame each, as a player's click.</summary>
    public void Tap(string path)
    {
        var corners = Ui(path).GetComponent<RectTransform>()!.GetWorldCorners();
        Click(new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
    }

    /// <summary>Presses a slider's track where its handle would stand at fraction (0 at the left, 1 at the right) and lets go.</summary>
    public void Slide(string path, float fraction)
    {
        var area = Ui(path).Transform.Find("Handle Slide Area")!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners();
        float y = (area[0].Y + area[1].Y) * 0.5f;
        Click(new Vector2(area[0].X + (area[2].X - area[0].X) * fraction, y));
    }

    private void Click(Vector2 at)
    {
        Input.Device.MousePosition = at;
        Step(1);
        Input.Device.SetMouseButton(0, true);
        Step(1);
        Input.Device.SetMouseButton(0, false);
        Step(1);
    }

    public string TextAt(string path) => Ui(path).GetComponent<Text>()!.Value;
}
