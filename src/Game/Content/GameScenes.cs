using Engine.Core;

namespace Game.Content;

/// <summary>Every scene of the game, by name, in build order.</summary>
public static class GameScenes
{
    public const string StartScene = "EngineShowcase";

    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Add("EngineShowcase", EngineShowcaseScene.Build);
        registry.Add(Level1.Level1Scene.Name, Level1.Level1Scene.Build);
        registry.Add(TrackMenu.TrackMenuScene.Name, TrackMenu.TrackMenuScene.Build);
        return registry;
    }
}
