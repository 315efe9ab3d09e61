using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Content.Scenes;

namespace Game.Tests.Content;

/// <summary>A headless world with the game's systems and scenes, as the executable makes one.</summary>
internal static class ContentWorld
{
    public static World Create()
    {
        var world = new World(GameScenes.CreateRegistry());
        PhysicsWorld.AddTo(world);
        world.AddSystem(new InputSystem());
        world.AddSystem(new UiSystem());
        world.AddSystem(new AudioSystem());
        return world;
    }
}
