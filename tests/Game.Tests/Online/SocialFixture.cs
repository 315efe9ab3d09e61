using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Hosting;
using Game.Online;

namespace Game.Tests.Online;

/// <summary>
/// The hub ("GameScreen") headless against the game's real service on loopback, reached through a
/// <see cref="GatedHandler"/> so a test picks the order the answers arrive in and which of them fail. The embedded
/// service's local login, or a standalone service's name and password.
/// </summary>
internal sealed class SocialFixture : IDisposable
{
    public static readonly Uri Address = new("http://127.0.0.1:9/");

    private readonly HeadlessHost _host;

    private SocialFixture(HeadlessHost host, GatedHandler gate)
    {
        _host = host;
        Gate = gate;
    }

    public GatedHandler Gate { get; }
    public World World => _host.World;
    public PreferenceStore Prefs => World.Prefs;
    public GameServices Services => World.GetSystem<GameServices>()!;
    public SocialNetworkClient Social => SocialNetworkClient.Of(World)!;
    public FacebookAndPlayFabFunctions Functions => FacebookAndPlayFabFunctions.Instance!;
    public FriendsPanel Panel => World.FindComponent<FriendsPanel>()!;

    /// <param name="service">The service the game reaches; null for none at all (nothing listens at <see cref="Address"/>).</param>
    /// <param name="standalone">A service named on the command line (name and password), else the embedded one (local login).</param>
    /// <param name="start">Tells the embedded service is up; false leaves it starting.</param>
    /// <param name="transport">Sets the gate up (failures, held answers) before the first request goes out.</param>
    public static SocialFixture Create(RealService? service, bool standalone = false, Action<PreferenceStore>? prefs = null, bool start = true, string scene = "GameScreen", Action<World>? systems = null, Action<GatedHandler>? transport = null)
    {
        FacebookAndPlayFabInfo.Reset();
        var log = new Log();
        var store = PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var gate = new GatedHandler();
        transport?.Invoke(gate);
        var url = service?.BaseUrl ?? Address;
        var host = new HeadlessHost(new HostOptions { WebHandler = gate, ServicesUrl = standalone ? url : null }, prefs: store, log: log);
        systems?.Invoke(host.World);
        if (!standalone && start) host.World.GetSystem<GameServices>()!.Started(url, RealService.LocalKey);
        host.Load(scene);
        return new SocialFixture(host, gate);
    }

    public void Step(int frames = 1) => _host.Step(frames);

    /// <summary>Steps frames until the condition holds, letting the answers come in between; fails after a generous bound.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < 3000; i++)
        {
            if (condition()) return;
            Step();
            if (i > 2) Thread.Sleep(2);
        }
        Assert.Fail("Never happened: " + what + "\n" + string.Join("\n", World.Log.Entries.Select(e => e.Message)));
    }

    /// <summary>Waits until the log has the line (exactly), stepping frames.</summary>
    public void WaitForLine(string line) => StepUntil(() => HasLine(line), $"the line \"{line}\"");

    public bool HasLine(string line) => World.Log.Entries.Any(e => e.Message == line);

    public int IndexOf(string line) => World.Log.Entries.ToList().FindIndex(e => e.Message == line);

    public SceneObject Ui(string path) => World.Find("Canvas")!.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}' under the canvas.");

    public SceneObject Row(int rank) => Ui("FriendsWindow/Image/Leaderboard/ScrollScoreList/Viewport/ScrollContent/Player (" + rank + ")");

    public string RowText(int rank, string child) => Row(rank).Transform.Find(child)!.SceneObject.GetComponent<Text>()!.Value;

    public void Dispose()
    {
        _host.Dispose();
        FacebookAndPlayFabInfo.Reset();
    }
}
