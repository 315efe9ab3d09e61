/*
 * Checks the in-level driving settings panel: what opening, editing, saving and closing do to the
 * stored preferences, the car, the touch input and the run's clock. The first class calls the
 * panel's methods directly on a level made anew for each test. The second drives it with simulated
 * key presses while a run is under way, and the third saves in one level and reads the result in a
 * second one on the same preferences file. The panel, game manager and touch input are reached
 * through static `ins` fields, so the classes share one xUnit collection and do not run in
 * parallel with each other.
 */
using Engine.Input;
using Engine.UI;
using Game.Controls;
using Game.Run;


namespace Game.Tests.Controls;

[Collection(SingletonCollection.Name)]
public class DrivingSettingsTests : IDisposable
{
    private readonly LevelFixture _level = LevelFixture.Create();
    /// <summary>
    /// Looked up on each use instead of being cached; with no live panel the next member access
    /// throws and the test fails.
    /// </summary>
    private CarGameSettingsPanel Panel => CarGameSettingsPanel.ins!;

    public void Dispose() => _level.Dispose();

    [Fact]
    public void The_panel_starts_hidden_and_opens_from_its_button()
    {
        Assert.False(Panel.SceneObject.ActiveSelf);
        _level.Click("TopPanelImage/SettingsButton");
        Assert.True(Panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Saved_settings_are_stored_applied_and_shown_again()
    {
        Panel.showSettingsPanel();
        _level.Slider("ControlSensitivitySlider").Value = 1.7f;
        // The handler is called directly, so the label check does not depend on the slider raising
        // a change event itself.
        Panel.OnControlSensitivityChanged();
        Assert.Equal("1.70", _level.PanelText("ControlSensitivitySlider/ValueText"));
        // With nothing stored the drive mode starts at 8, so one press on drift gives 6, which the
        // scrollbar shows as 6 / 10 = 0.6.
        Panel.OnDriftButtonClicked();
        Panel.saveSettings();

        var prefs = _level.World.Prefs;
        // The fallback of -1 is none of the expected values, so a key that was never written fails
        // here instead of passing as a default.
        Assert.Equal(1, prefs.GetInt("ControlType", -1));
        Assert.Equal(1.7f, prefs.GetFloat("ControlSensitivity", -1f), 5);
        Assert.Equal(6f, prefs.GetFloat("DriveMode", -1f));
        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.Equal(1.7f, MobileInput.ins!.getControlSensitivity(), 5);
        Assert.Equal(6f, _level.Car.driveMode);

        // Reopening shows that the widgets are filled with the saved values.
        Panel.showSettingsPanel();
        Assert.Equal(1.7f, _level.Slider("ControlSensitivitySlider").Value, 5);
        Assert.Equal(0.6f, _level.Scrollbar("DriveModeScrollbar").Value, 5);
    }

    [Theory]
    [InlineData(8f, 1, 10f)]
    [InlineData(10f, 1, 10f)]
    [InlineData(8f, -1, 6f)]
    [InlineData(0f, -1, 0f)]
    public void Race_and_drift_buttons_step_by_2_within_0_to_10(float stored, int presses, float expected)
    {
        // Written before the panel opens, so that the panel picks up this value and the button
        // steps from it: 8 goes to 10 or 6, while 10 and 0 stay at their ends.
        _level.World.Prefs.SetFloat("DriveMode", stored);
        Panel.showSettingsPanel();
        // Just the sign of presses matters: one click is made in either case.
        if (presses > 0) Panel.OnRaceButtonClicked();
        else Panel.OnDriftButtonClicked();
        Assert.Equal(expected, Panel.DriveMode);
        Assert.Equal(expected / 10f, _level.Scrollbar("DriveModeScrollbar").Value, 5);
    }

    [Fact]
    public void Closing_without_saving_drops_the_edit()
    {
        Panel.showSettingsPanel();
        Panel.OnRaceButtonClicked();
        Panel.closeSettingsPanel();
        Panel.showSettingsPanel();
        Assert.Equal(8f, Panel.DriveMode);
        Assert.Equal(0.8f, _level.Scrollbar("DriveModeScrollbar").Value, 5);
        // The 8 seen above is the default and not a stored value: neither opening nor closing the
        // panel wrote the key.
        Assert.False(_level.World.Prefs.HasKey("DriveMode"));
    }

    [Theory]
    [InlineData(0, "TiltControlToggle")]
    [InlineData(2, "WheelControlToggle")]
    public void Saving_with_another_control_type_stores_buttons_and_shows_them(int stored, string toggle)
    {
        // The toggle first reflects the stored type, 0 or 2; saving then writes 1, the button
        // controls, although no toggle was touched.
        _level.World.Prefs.SetInt("ControlType", stored);
        Panel.showSettingsPanel();
        Assert.True(_level.Toggle(toggle).IsOn);
        Panel.saveSettings();
        Assert.Equal(1, _level.World.Prefs.GetInt("ControlType", -1));
        Assert.True(_level.Canvas.Transform.Find("CarControls/ButtonControls")!.SceneObject.ActiveSelf);
        Assert.False(_level.Canvas.Transform.Find("CarControls/SteeringWheel")!.SceneObject.ActiveSelf);
    }
}

[Collection(SingletonCollection.Name)]
public class DrivingSettingsPauseTests
{
    public enum Closing { BackKey, CloseButton, SaveButton }

    /// <summary>
    /// One frame down and one frame up, so that a later press of the same key counts as a new one.
    /// </summary>
    private static void Press(LevelFixture level, Key key)
    {
        level.Input.Device.SetKey(key, true);
        level.Step(1);
        level.Input.Device.SetKey(key, false);
        level.Step(1);
    }

    /// <summary>
    /// Goes through UI focus and Enter, as a keyboard player would, so the button's own wiring is
    /// tested and not just the panel method behind it.
    /// </summary>
    private static void PressButton(LevelFixture level, string path)
    {
        level.World.GetSystem<UiSystem>()!.SetFocus(level.UiObject(path).GetComponent<Button>());
        Press(level, Key.Enter);
    }

    // The car is driving when the player opens the panel; behind it nothing moves (car, zombies, spawn timers), and the
    // run goes on from where it stood once the panel is closed, whichever way.
    [Theory]
    [InlineData(Closing.BackKey)]
    [InlineData(Closing.CloseButton)]
    [InlineData(Closing.SaveButton)]
    public void The_open_panel_holds_the_run_and_closing_it_lets_the_run_go_on(Closing closing)
    {
        using var level = LevelFixture.Create();
        level.Input.Device.SetKey(Key.Up, true);
        level.Step(180);
        level.Input.Device.SetKey(Key.Up, false);
        Assert.True(level.Car.currentSpeed > 15, $"the car should be driving, at {level.Car.currentSpeed} km/h");

        PressButton(level, "TopPanelImage/SettingsButton");
        Assert.True(level.UiObject("CarGameSettingsPanel").ActiveInHierarchy);
        // Taken once the panel is open, because the frames spent on pressing the button may still
        // move the car.
        var position = level.Car.Transform.Position;
        double clock = level.World.Time.GameTimePrecise;
        int speed = level.Car.currentSpeed;
        // Throttle is held for 300 frames, five seconds, so a car that still listened to input
        // would clearly move.
        level.Input.Device.SetKey(Key.Up, true);
        level.Step(300);
        level.Input.Device.SetKey(Key.Up, false);
        Assert.True(System.Numerics.Vector3.Distance(position, level.Car.Transform.Position) < 0.01f,
            $"the car moved {System.Numerics.Vector3.Distance(position, level.Car.Transform.Position):F2} m behind the panel");
        // Compared without tolerance: a single frame of game time would fail it.
        Assert.Equal(clock, level.World.Time.GameTimePrecise);
        Assert.Equal(speed, level.Car.currentSpeed);
        // The hold comes from the stopped clock; the game state stays Running throughout.
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);

        switch (closing)
        {
            case Closing.BackKey: Press(level, InputSystem.BackKey); break;
            case Closing.CloseButton: PressButton(level, "CarGameSettingsPanel/MainMenu/BgImage/CloseButton"); break;
            case Closing.SaveButton: PressButton(level, "CarGameSettingsPanel/MainMenu/BgImage/SaveButton"); break;
        }
        Assert.False(level.UiObject("CarGameSettingsPanel").ActiveInHierarchy);
        // Half a second is enough: at 15 km/h, about 4.2 m/s, the car rolls some 2 m, well over
        // the 1 m asked for below.
        level.Step(30);
        Assert.True(level.World.Time.GameTimePrecise > clock);
        Assert.True(System.Numerics.Vector3.Distance(position, level.Car.Transform.Position) > 1f, "the run did not go on after the panel closed");
    }

    [Fact]
    public void Leaving_the_level_with_the_panel_open_leaves_the_clock_running()
    {
        using var level = LevelFixture.Create();
        CarGameSettingsPanel.ins!.showSettingsPanel();
        Assert.Equal(0f, level.World.Time.TimeScale);
        // The restart happens while the time scale is 0, so unless leaving the level puts it back
        // to 1 the next run would stand still.
        CarGameManager.ins!.restartLevel();
        level.Step(2);
        Assert.Equal(1f, level.World.Time.TimeScale);
        Assert.False(CarGameSettingsPanel.ins!.SceneObject.ActiveSelf);
    }
}

[Collection(SingletonCollection.Name)]
public class DrivingSettingsPersistenceTests
{
    [Fact]
    public void Saved_settings_come_back_in_the_next_run()
    {
        // A fresh GUID in the name keeps parallel or repeated runs from reading each other's
        // settings.
        var path = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The block disposes the first level before the second opens the same path, so the
            // values can only arrive through the file.
            using (var level = LevelFixture.Create(path))
            {
                var panel = CarGameSettingsPanel.ins!;
                panel.showSettingsPanel();
                level.Slider("ControlSensitivitySlider").Value = 1.5f;
                // Two presses from the default of 8 give 6 and then 4, the drive mode expected
                // below.
                panel.OnDriftButtonClicked();
                panel.OnDriftButtonClicked();
                panel.saveSettings();
            }
            using var again = LevelFixture.Create(path);
            Assert.Equal(1.5f, MobileInput.ins!.getControlSensitivity(), 5);
            Assert.Equal(4f, again.Car.driveMode);
        }
        finally
        {
            // The second level is already disposed when this runs, as its using ends with the try
            // block. The wildcard also removes files whose names merely begin with the database's
            // name.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }
}
