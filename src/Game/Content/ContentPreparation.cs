using Game.Content.Models;
using Game.Content.Sounds;


namespace Game.Content;

/// <summary>
/// Starts building, on the thread pool, what scenes share and a first load would otherwise build on the spot: the
/// music loops (the first scene's own first), every engine class's layers, and the car and rim meshes. Started at
/// launch, it runs while the first scene loads and the menu shows; a scene that asks for something not yet ready
/// builds it itself or waits for the one under way, so nothing is built twice and every scene gets the same content.
/// </summary>
public static class ContentPreparation
{
    public static Task Start(string firstScene) => Task.WhenAll(
        SoundLibrary.PrepareMusic(firstScene),
        Task.Run(SoundLibrary.PrepareEngineLayers),
        Task.Run(CarModelLibrary.PrepareMeshes));
}
