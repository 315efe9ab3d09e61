using Engine.Core;
using Engine.Storage;
using Game.Content.Scenes;

namespace Game.Hosting;

/// <summary>
/// The game without a window: a world with the game's systems (rendering without a renderer, audio without a device)
/// and its scenes, stepped on a fixed frame so a run replays the same. Tests, the benchmarks and the executable's
/// headless mode run the game this way; the windowed host adds the same systems to its world.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <param name="scenes">The scenes the world knows; the game's own by default.</param>
    public HeadlessHost(HostOptions? options = null, SceneRegistry? scenes = null, int seed = World.DefaultSeed, PreferenceStore? prefs = null, Log? log = null)
    {
        World = new World(scenes ?? GameScenes.CreateRegistry(), seed, prefs, log);
        GameSystems.AddTo(World, options ?? new HostOptions());
    }

    public World World { get; }

    public void Load(string scene)
    {
        if (!World.Scenes.LoadNow(scene)) throw new InvalidOperationException($"The scene '{scene}' did not load.");
    }

    public void Step(int frames = 1) => World.StepFrames(frames, FrameSeconds);

    public void Dispose() => World.Dispose();
}
