/*
 * Checks that the static `ins` fields follow the life of their level through a reload and a close.
 * Singletons() reads them in a fixed order, so two snapshots can be compared index by index.
 */
using Game.Audio;
using Game.Controls;
using Game.Garage;
using Game.Run;


namespace Game.Tests;

[Collection(SingletonCollection.Name)]
public class SingletonLifetimeTests
{
    private static object?[] Singletons() =>
    [
        GarageManager.ins, CarGameManager.ins, CarHolderManager.ins, MobileInput.ins, AnimationManager.ins, AudioSourceManager.ins,
        SoundManager.ins, BackgroundMusic.ins, SettingsPanel.ins, CarGameSettingsPanel.ins,
    ];

    [Fact]
    public void A_reloaded_level_publishes_its_own_managers_and_a_closed_one_leaves_none()
    {
        var level = LevelFixture.Create();
        var first = Singletons();
        Assert.All(first, Assert.NotNull);

        level.World.Scenes.Load("Level1");
        level.Step(1);
        var second = Singletons();
        for (int i = 0; i < first.Length; i++)
        {
            Assert.NotNull(second[i]);
            Assert.NotSame(first[i], second[i]);
        }

        // Disposed by hand, not with `using`, because the fields are read after the level closes.
        level.Dispose();
        Assert.All(Singletons(), Assert.Null);
    }
}
