/*
 * Checks how ArrivingMusic hands over a clip that is finished after the menu has opened.
 * MenuWaitingForMusic strips the menu's music source of its clip and gives the component a task
 * that the test itself completes, with a clip or with an exception. The tests then step the menu
 * and look at the source, the log and the stored switch.
 */
using Engine.Audio;
using Engine.Core;
using Game.Audio;

namespace Game.Tests.Audio;

[Collection(SingletonCollection.Name)]
public class ArrivingMusicTests
{
    // The main menu as the very first start builds it when its music is still being rendered: no clip yet.
    private static (MenuFixture Menu, AudioSource Source, TaskCompletionSource<AudioClip> Rendering) MenuWaitingForMusic(int musicSwitch)
    {
        // The switch is stored while the fixture is being created, so the menu already starts with
        // it.
        var menu = MenuFixture.Create("MainMenu", prefs: p => AudioKeys.BackgroundMusic.Write(p, musicSwitch));
        var music = menu.World.Find("MenuAudio/BackgroundMusic")!;
        var source = music.GetComponent<AudioSource>()!;
        source.Stop();
        source.Clip = null;
        var rendering = new TaskCompletionSource<AudioClip>();
        music.AddComponent<ArrivingMusic>().Arriving = rendering.Task;
        return (menu, source, rendering);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Music_still_being_made_joins_the_open_menu_when_ready_as_the_switch_says(int musicSwitch, bool plays)
    {
        var (menu, source, rendering) = MenuWaitingForMusic(musicSwitch);
        // The menu arrives inside a tuple, so it gets a using of its own to be disposed when the
        // test ends.
        using var _ = menu;
        menu.Step(10);
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);

        // 4410 samples at 44100 Hz are a tenth of a second of silence, enough for a real clip.
        var clip = AudioClip.FromSamples("Music_MainMenu", 44100, 1, new float[4410]);
        rendering.SetResult(clip);
        menu.Step(1);
        Assert.Same(clip, source.Clip);
        Assert.Equal(plays, source.IsPlaying);
        // A clip that arrives must not change the player's stored choice.
        Assert.Equal(musicSwitch, AudioKeys.BackgroundMusic.Read(menu.Prefs));
    }

    [Fact]
    public void Music_that_fails_to_render_leaves_the_menu_silent_with_one_warning()
    {
        var (menu, source, rendering) = MenuWaitingForMusic(1);
        using var _ = menu;
        rendering.SetException(new InvalidOperationException("out of notes"));
        // Several steps after the failure, so a warning repeated on every frame would break the
        // count of one.
        menu.Step(3);
        Assert.Null(source.Clip);
        Assert.Equal(1, menu.World.Log.Count(LogLevel.Warning));
        Assert.True(menu.World.Log.Contains("out of notes"));
        Assert.Equal(0, menu.World.Log.Count(LogLevel.Error));
    }
}
