/*
 * Pairs scene names with build methods in a new SceneRegistry on each call; the methods are handed
 * over as delegates, not run here.
 */
using Engine.Core;

namespace Game.Content;

/// <summary>Every scene of the game, by name, in build order.</summary>
public static class GameScenes
{
    public const string StartScene = Menus.MainMenuScene.Name;

    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Add(Menus.MainMenuScene.Name, Menus.MainMenuScene.Build);
        registry.Add(Menus.GameScreenScene.Name, Menus.GameScreenScene.Build);
        registry.Add(Menus.LevelMenuScene.Name, Menus.LevelMenuScene.Build);
        // Register receives the registry itself, so the names and entries are decided in these two
        // classes.
        Level1.LevelScene.Register(registry);
        Models.ContentGalleryScene.Register(registry);
        registry.Add(Garage.GarageScene.Name, Garage.GarageScene.Build);
        registry.Add(TrackMenu.TrackMenuScene.Name, TrackMenu.TrackMenuScene.Build);
        // The name is a literal, so renaming it means finding its other uses by text.
        registry.Add("EngineShowcase", EngineShowcaseScene.Build);
        return registry;
    }
}
