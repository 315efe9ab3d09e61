using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Content.Scenes;
using Game.Hosting;
using Game.Run;
using Game.Settings;

namespace Bench;

/// <summary>
/// A world with the systems the game runs with (as the executable sets them up), on one of the game's scenes:
/// traffic as <c>--traffic</c> sets it, and optionally the scripted player of <c>--autoplay</c>.
/// </summary>
public static class LevelWorld
{
    public const float Frame = 1f / 60f;
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>A seed whose scripted run of "Level1" drives the whole measured stretch with 0 and with 10 traffic cars.</summary>
    public const int Seed = 3;

    /// <param name="quality">The graphics preset a window draws at: every scene as built (High) unless a suite asks for
    /// another; null leaves the renderer's own pick.</param>
    public static World Create(string scene, int traffic, bool autopilot, bool headless = true, int seed = Seed, FramePhases? phases = null,
        GraphicsQuality? quality = GraphicsQuality.High)
    {
        var world = new World(GameScenes.CreateRegistry(), seed);
        phases?.Open(world);
        GameSystems.AddTo(world, new HostOptions
        {
            ScreenWidth = Width,
            ScreenHeight = Height,
            Headless = headless,
            Traffic = traffic,
            Autoplay = autopilot,
            SystemAdded = phases == null ? null : system => phases.After(world, system),
        });
        if (quality is { } preset)
        {
            DisplayKeys.GraphicsQuality.Write(world.Prefs, (int)preset);
            PlayerSettings.Of(world)!.ApplyQuality();
        }
        if (!world.Scenes.LoadNow(scene)) throw new InvalidOperationException($"Scene '{scene}' did not load.");
        return world;
    }

    /// <summary>Whether the player's run is on (not crashed, not waiting on a menu).</summary>
    public static bool Driving => CarGameManager.ins?.gameState == CarGameManager.GameState.Running;
}
