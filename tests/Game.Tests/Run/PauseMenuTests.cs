/*
 * Checks the pause menu of a full level: opening and closing it by key, pad and loss of window
 * focus, its buttons, and its order of precedence with the settings and level-end windows. Input
 * goes through the simulated device, and the helpers step frames so the game sees it. Results are
 * read from the window's visibility, the time scale and, for the strictest test, a hash of the
 * physics state. That test relies on two levels created alike and driven alike reaching the same
 * hash at the same game time.
 */
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Audio;
using Game.Controls;
using Game.Run;
using Game.Settings;

namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class PauseMenuTests
{
    private const string Window = "PauseMenu/PauseWindow";

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that two calls in a row count as
    /// two separate presses. A call therefore costs two frames.
    /// </summary>
    private static void PressKey(LevelFixture run, Key key)
    {
        run.Input.Device.SetKey(key, true);
        run.Step(1);
        run.Input.Device.SetKey(key, false);
        run.Step(1);
    }

    private static void PressPad(LevelFixture run, GamepadButton button)
    {
        // The pad stays connected after the call; only the button is released.
        run.Input.Device.GamepadConnected = true;
        run.Input.Device.SetGamepadButton(button, true);
        run.Step(1);
        run.Input.Device.SetGamepadButton(button, false);
        run.Step(1);
    }

    /// <summary>
    /// Looks at the whole hierarchy, so the window counts as open only if its parents are active
    /// too.
    /// </summary>
    private static bool Paused(LevelFixture run) => run.UiObject(Window).ActiveInHierarchy;

    private static ulong Hash(LevelFixture run) => run.World.GetSystem<PhysicsWorld>()!.StateHash();

    // Drives on the throttle to a given game time, in whole frames.
    private static void DriveTo(LevelFixture run, double gameTime)
    {
        // The throttle is still held when this returns. Stopping half a frame short of the target
        // absorbs rounding in the clock, which could otherwise cost one frame too many. The guard
        // ends the loop if the clock stands still, and the assertion below then fails.
        run.Input.Device.SetKey(Key.Up, true);
        for (int guard = 0; run.World.Time.GameTimePrecise < gameTime - LevelFixture.Frame / 2 && guard < 10_000; guard++) run.Step(1);
        Assert.Equal(gameTime, run.World.Time.GameTimePrecise, 4);
    }

    [Fact]
    public void A_pause_holds_the_world_still_and_resuming_drives_on_as_a_run_that_never_paused()
    {
        double pauseAt, checkAt;
        ulong unpaused;
        // The reference run drives one second, notes the time, then drives two more and keeps its
        // hash. Its block disposes the level before the second is created, since managers such as
        // CarGameManager are reached through a static ins.
        using (var straight = LevelFixture.Create())
        {
            DriveTo(straight, straight.World.Time.GameTimePrecise + 1.0);
            pauseAt = straight.World.Time.GameTimePrecise;
            checkAt = pauseAt + 2.0;
            DriveTo(straight, checkAt);
            unpaused = Hash(straight);
        }

        using var run = LevelFixture.Create();
        DriveTo(run, pauseAt);
        var music = BackgroundMusic.ins!.GetComponent<AudioSource>()!;
        float musicVolume = music.Volume;
        var engine = run.Car.engineSoundOn!;
        PressKey(run, Key.Escape);
        Assert.True(Paused(run));
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(music.Volume < musicVolume);

        // Throttle held, seconds of frames: nothing moves, no clock runs, no sound of the world goes on.
        var pose = run.Car.Transform.Position;
        // Taken once the pause is in force, so frames simulated while the key went down cannot
        // upset the comparison.
        ulong held = Hash(run);
        double time = run.World.Time.GameTimePrecise;
        float engineTime = engine.Time;
        run.Input.Device.SetKey(Key.Up, true);
        // Three seconds of frames at 60 a second.
        run.Step(180);
        Assert.Equal(held, Hash(run));
        Assert.Equal(pose, run.Car.Transform.Position);
        Assert.Equal(time, run.World.Time.GameTimePrecise);
        Assert.True(engine.Paused);
        Assert.Equal(engineTime, engine.Time);
        // Music is only turned down during a pause, whereas the engine sound stops at its
        // position.
        Assert.False(music.Paused);

        PressKey(run, Key.Escape);
        Assert.False(Paused(run));
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.Equal(musicVolume, music.Volume);
        Assert.False(engine.Paused);
        // Drives to an absolute game time, not for a duration. The paused frames added nothing to
        // that clock, so both runs have simulated the same stretch when their hashes are compared.
        DriveTo(run, checkAt);
        Assert.Equal(unpaused, Hash(run));
    }

    [Theory]
    [InlineData("ResumeButton", 0, "running 1")]
    [InlineData("RestartButton", 1, "Level1 Running 1")]
    [InlineData("SettingsButton", 2, "settings over paused")]
    [InlineData("GarageButton", 3, "Garage 1")]
    [InlineData("QuitButton", 4, "GameScreen 1")]
    public void Each_button_of_the_pause_window_reached_with_the_keys_does_what_it_says(string button, int place, string expected)
    {
        using var run = LevelFixture.Create();
        run.Step(30);
        var session = CarGameManager.ins;
        var ui = run.World.GetSystem<UiSystem>()!;
        PressKey(run, Key.Escape);
        // The arrows work the open window (not the steering), from Resume down.
        PressKey(run, Key.Down);
        // The first press only puts the focus on Resume, so a button at place n takes n + 1
        // presses: Quit, at place 4, takes five.
        Assert.Equal("ResumeButton", ui.Focused?.Name);
        for (int i = 0; i < place; i++) PressKey(run, Key.Down);
        Assert.Equal(button, ui.Focused?.Name);
        PressKey(run, Key.Enter);
        // Gives a scene change a few frames to finish before the state is read.
        run.Step(3);
        // Sums up the outcome as one string to match the row. For buttons that leave or restart
        // the level it includes the time scale, which must be back at 1 and not carried over from
        // the pause.
        string state = button switch
        {
            "ResumeButton" => Paused(run) ? "paused" : "running " + run.World.Time.TimeScale,
            "SettingsButton" => (SettingsScreen.Instance!.IsOpen ? "settings over " : "") + (Paused(run) ? "paused" : "running"),
            "RestartButton" => run.World.Scenes.CurrentName + " " + CarGameManager.ins!.gameState + " " + run.World.Time.TimeScale,
            _ => run.World.Scenes.CurrentName + " " + run.World.Time.TimeScale,
        };
        Assert.Equal(expected, state);
        // Scene name, state and time scale would read the same after a plain resume; only a
        // different session object proves the restart.
        if (button == "RestartButton") Assert.NotSame(session, CarGameManager.ins);
    }

    [Fact]
    public void Back_closes_the_settings_opened_from_the_pause_window_first_and_then_resumes()
    {
        using var run = LevelFixture.Create();
        run.Step(30);
        PressKey(run, Key.Escape);
        run.Click(Window + "/Panel/SettingsButton");
        run.Step(1);
        Assert.True(SettingsScreen.Instance!.IsOpen);
        PressKey(run, Key.Escape);
        Assert.False(SettingsScreen.Instance!.IsOpen);
        // The first Escape is used up by the settings, so the run stays paused beneath them with
        // its clock at 0.
        Assert.True(Paused(run));
        Assert.Equal(0f, run.World.Time.TimeScale);
        PressKey(run, Key.Escape);
        Assert.False(Paused(run));
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void The_pad_Start_pauses_B_resumes_and_a_window_losing_the_focus_pauses()
    {
        using var run = LevelFixture.Create();
        run.Step(30);
        PressPad(run, GamepadButton.Start);
        Assert.True(Paused(run));
        PressPad(run, GamepadButton.B);
        Assert.False(Paused(run));

        run.Input.Device.WindowFocused = false;
        // No key is pressed here: losing the focus is enough to pause.
        run.Step(2);
        Assert.True(Paused(run));
        Assert.Equal(0f, run.World.Time.TimeScale);
        // Coming back leaves the run paused until the player resumes it.
        run.Input.Device.WindowFocused = true;
        run.Step(2);
        Assert.True(Paused(run));
        PressKey(run, Key.Escape);
        Assert.Equal(1f, run.World.Time.TimeScale);

        // Focus lost under the driving settings: they hold the run already, and closing them gives the clock back.
        run.Click("TopPanelImage/SettingsButton");
        run.Step(1);
        run.Input.Device.WindowFocused = false;
        run.Step(2);
        run.Input.Device.WindowFocused = true;
        PressKey(run, Key.Escape);
        Assert.False(CarGameSettingsPanel.ins!.IsOpen);
        // One Escape brings the clock back to 1, which shows that the lost focus put no second
        // pause on top of the settings.
        Assert.Equal(1f, run.World.Time.TimeScale);
        // Pauses and resumes once more, to show that the menu still works and the clock is not
        // left stopped after the two holds overlapped.
        PressKey(run, Key.Escape);
        PressKey(run, Key.Escape);
        Assert.False(Paused(run));
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    public void On_the_level_end_window_the_back_key_and_Start_do_not_pause(Key key)
    {
        using var run = LevelFixture.Create();
        run.Step(30);
        CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
        run.Step(2);
        // The scale is recorded, not assumed to be 1, because the test only asks that the press
        // leaves it unchanged.
        float scale = run.World.Time.TimeScale;
        // Key.None is the row that stands for the pad's Start button.
        if (key == Key.None) PressPad(run, GamepadButton.Start);
        else PressKey(run, key);
        Assert.False(Paused(run));
        Assert.True(run.UiObject("LevelEndWindow").ActiveInHierarchy);
        Assert.Equal(scale, run.World.Time.TimeScale);
    }
}
