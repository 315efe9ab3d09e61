/*
 * Checks that a level loaded while background preparation is still running ends up with the same
 * shared content as a level loaded later. The first level is created without awaiting the
 * preparation, and its music and engine clips are kept past its disposal. Once the preparation is
 * awaited, a second level must hand out those very instances.
 */
using Engine.Audio;
using Engine.Core;
using Game.Content.Data;
using Game.Content.Sounds;
using Game.Content;

namespace Game.Tests.Content;

[Collection(SingletonCollection.Name)]
public class ContentPreparationTests
{
    [Fact]
    public async Task Levels_loading_while_content_is_prepared_get_the_prepared_content_and_log_no_error()
    {
        // As at launch: preparation starts and the first scene loads at once, racing for the same loops and meshes.
        var preparing = ContentPreparation.Start("Level1");
        AudioClip music, engine;
        using (var first = LevelFixture.Create())
        {
            first.Step(5);
            Assert.Equal(0, first.World.Log.Count(LogLevel.Error));
            music = first.World.Find("GameManagers/BackgroundMusic")!.GetComponent<AudioSource>()!.Clip!;
            engine = first.Car.engineClipOn!;
        }
        await preparing;

        using var second = LevelFixture.Create();
        second.Step(5);
        Assert.Equal(0, second.World.Log.Count(LogLevel.Error));
        // Same compares references, so a clip rendered a second time would fail even with equal
        // samples.
        Assert.Same(music, second.World.Find("GameManagers/BackgroundMusic")!.GetComponent<AudioSource>()!.Clip);
        Assert.Same(SoundLibrary.ThemeMusic(LevelTable.Of(1).Theme), music);
        Assert.Same(engine, second.Car.engineClipOn);
    }
}
