using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Hosting;

namespace Game.Tests;

/// <summary>
/// A menu scene built headless as the game builds it, at 1280×720 and 1/60 s a frame, with helpers to press the
/// menu's buttons through the pointer (as a player does) and to read its labels and keys.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;

    private readonly HeadlessHost _host;

    private MenuFixture(HeadlessHost host) => _host = host;

    public World World => _host.World;
    public InputSystem Input => World.GetSystem<InputSystem>()!;
    public PreferenceStore Prefs => World.Prefs;
    public SceneObject Canvas => World.Find("Canvas")!;

    /// <param name="registry">The scenes the game knows; the game's own by default.</param>
    /// <param name="systems">Adds world systems the executable would add (links, settings) before the scene loads.</param>
    public static MenuFixture Create(string scene, Action<PreferenceStore>? prefs = null, SceneRegistry? registry = null, Action<World>? systems = null)
    {
        var log = new Log();
        var store = PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var host = new HeadlessHost(scenes: registry, prefs: store, log: log);
        systems?.Invoke(host.World);
        Assert.True(host.World.Scenes.LoadNow(scene));
        var fixture = new MenuFixture(host);
        fixture.Step(2);
        return fixture;
    }

    public void Step(int frames) => _host.Step(frames);

    public void Dispose() => _host.Dispose();

    public SceneObject Ui(string path) =>
        Canvas.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}' under the canvas.");

    public string TextAt(string path) => Ui(path).GetComponent<Text>()!.Value;

    public Button ButtonAt(string path) => Ui(path).GetComponent<Button>()!;

    /// <summary>Presses and releases the mouse on the element's centre, a frame each, as a player's click.</summary>
    public void Tap(string path)
    {
        var corners = Ui(path).GetComponent<RectTransform>()!.GetWorldCorners();
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        Input.Device.MousePosition = centre;
        Step(1);
        Input.Device.SetMouseButton(0, true);
        Step(1);
        Input.Device.SetMouseButton(0, false);
        Step(1);
    }

    public void PressBack()
    {
        Input.Device.SetKey(Key.Escape, true);
        Step(1);
        Input.Device.SetKey(Key.Escape, false);
    }

    public IEnumerable<string> Errors => World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
}
