using Engine.Core;

namespace Game.Content.Scenes;

/// <summary>Every scene of the game, by name, in build order.</summary>
public static class GameScenes
{
    public const string StartScene = MainMenuScene.Name;

    /// <summary>The game's scenes; also names the game's layers for the engine, as every start of the game needs.</summary>
    public static SceneRegistry CreateRegistry()
    {
        GameLayers.Register();
        var registry = new SceneRegistry();
        registry.Add(MainMenuScene.Name, MainMenuScene.Build);
        registry.Add(GameScreenScene.Name, GameScreenScene.Build);
        registry.Add(LevelMenuScene.Name, LevelMenuScene.Build);
        LevelScene.Register(registry);
        ContentGalleryScene.Register(registry);
        registry.Add(GarageScene.Name, GarageScene.Build);
        registry.Add(TrackMenuScene.Name, TrackMenuScene.Build);
        registry.Add("EngineShowcase", EngineShowcaseScene.Build);
        return registry;
    }
}
