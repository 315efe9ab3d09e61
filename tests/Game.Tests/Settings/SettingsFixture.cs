using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Hosting;
using Game.Settings;

namespace Game.Tests.Settings;

/// <summary>
/// A scene (the hub by default) built headless with the settings screen in it, its log kept for the warnings, the
/// store in a file when a test reopens it, and keys and pad buttons pressed through the input snapshot.
/// </summary>
internal sealed class SettingsFixture : IDisposable
{
    private readonly HeadlessHost _host;

    private SettingsFixture(HeadlessHost host, Log log)
    {
        _host = host;
        Log = log;
    }

    public Log Log { get; }
    public World World => _host.World;
    public InputSystem Input => World.GetSystem<InputSystem>()!;
    public SettingsScreen Screen => SettingsScreen.Instance!;
    public PlayerSettings Settings => PlayerSettings.Of(World)!;
    public UiSystem Ui => World.GetSystem<UiSystem>()!;

    public static SettingsFixture Create(string scene = "GameScreen", Action<PreferenceStore>? prefs = null, string? storePath = null,
        DisplayOverrides? commandLine = null)
    {
        var log = new Log();
        var store = storePath != null ? PreferenceStore.Open(storePath, log) : PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var host = new HeadlessHost(new HostOptions { CommandLineDisplay = commandLine }, prefs: store, log: log);
        host.Load(scene);
        host.Step(2);
        return new SettingsFixture(host, log);
    }

    public void Step(int frames = 1) => _host.Step(frames);

    public void Dispose() => _host.Dispose();

    /// <summary>A key held for one frame and let go the next.</summary>
    public void Press(Key key)
    {
        Input.Device.SetKey(key, true);
        Step();
        Input.Device.SetKey(key, false);
        Step();
    }

    public void PressPad(GamepadButton button)
    {
        Input.Device.GamepadConnected = true;
        Input.Device.SetGamepadButton(button, true);
        Step();
        Input.Device.SetGamepadButton(button, false);
        Step();
    }

    public SceneObject Page(string path) =>
        Screen.Window!.Transform.Find("Panel/" + path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}' on the settings panel.");

    public T Control<T>(string path) where T : Component => Page(path).GetComponent<T>()!;

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
}
