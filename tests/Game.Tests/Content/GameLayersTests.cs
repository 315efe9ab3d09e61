using Engine.Core;
using Game.Content.Scenes;

namespace Game.Tests.Content;

public class GameLayersTests
{
    // The numbers are the ones stored runs and the collision matrix were made with; a renumbering shows here first.
    [Theory]
    [InlineData("Car", 8)]
    [InlineData("Road", 9)]
    [InlineData("Obstacle", 10)]
    [InlineData("Collectible", 11)]
    [InlineData("Zombie", 12)]
    [InlineData("Wheel", 13)]
    [InlineData("Scenery", 14)]
    [InlineData("Trigger", 15)]
    public void The_game_names_its_layers_when_its_scenes_are_made(string name, int layer)
    {
        GameScenes.CreateRegistry();
        Assert.Equal(layer, Layers.FromName(name));
        Assert.Equal(name, Layers.NameOf(layer));
    }
}
