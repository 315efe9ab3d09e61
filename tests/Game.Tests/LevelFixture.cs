using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Audio;
using Game.Hosting;
using Game.Vehicle;

namespace Game.Tests;

/// <summary>
/// A driving level built headless, as the game builds it: systems, the "Level1" scene (or another), a fixed frame time of 1/60 s.
/// Gives the tests the player's car, the canvas and small helpers to press buttons and read labels.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;

    private readonly HeadlessHost _host;

    private LevelFixture(HeadlessHost host) => _host = host;

    public World World => _host.World;
    public InputSystem Input => World.GetSystem<InputSystem>()!;
    public WheelDrive_Ks Car => World.FindComponent<WheelDrive_Ks>()!;
    public SceneObject Canvas => World.Find("CanvasGroup/Canvas")!;

    /// <summary>Builds the level; storePath keeps the preferences in a file (for save-and-reopen tests); traffic sets the count of traffic cars (the level's own when null); scene picks another level; seed seeds the world's random generator.</summary>
    public static LevelFixture Create(string? storePath = null, Action<PreferenceStore>? prefs = null, bool start = true, int? traffic = null, string scene = "Level1", int seed = World.DefaultSeed)
    {
        var log = new Log();
        var store = storePath != null ? PreferenceStore.Open(storePath, log) : PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var host = new HeadlessHost(new HostOptions { Traffic = traffic }, seed: seed, prefs: store, log: log);
        host.Load(scene);
        var fixture = new LevelFixture(host);
        if (start) fixture.Step(1);
        return fixture;
    }

    public void Step(int frames) => _host.Step(frames);

    public void Dispose() => _host.Dispose();

    public SceneObject UiObject(string path) =>
        Canvas.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}' under the canvas.");

    public string TextAt(string path) => UiObject(path).GetComponent<Text>()!.Value;

    public string CoinText() => TextAt("TopPanelImage/CoinInfo/CoinText");

    public void Click(string path) => UiObject(path).GetComponent<Button>()!.Clicked.Invoke();

    private const string PanelControls = "CarGameSettingsPanel/MainMenu/BgImage/";

    public Slider Slider(string name) => UiObject(PanelControls + name).GetComponent<Slider>()!;
    public Scrollbar Scrollbar(string name) => UiObject(PanelControls + name).GetComponent<Scrollbar>()!;
    public Toggle Toggle(string name) => UiObject(PanelControls + name).GetComponent<Toggle>()!;
    public string PanelText(string path) => TextAt(PanelControls + path);

    public SceneObject SoundButton(string name) => UiObject("TopPanelImage/SoundSettings/Buttons/" + name);

    /// <summary>A finger (or the mouse) held at a screen point for one frame.</summary>
    public void Touch(System.Numerics.Vector2 screenPoint)
    {
        Input.Device.SetTouch(0, screenPoint);
        Step(1);
    }

    public void Lift()
    {
        Input.Device.LiftTouch(0);
        Step(1);
    }

    public AudioSource SoundSource => SoundManager.ins!.GetComponent<AudioSource>()!;
}
