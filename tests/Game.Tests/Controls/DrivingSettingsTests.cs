using Game.Controls;


namespace Game.Tests.Controls;

[Collection(SingletonCollection.Name)]
public class DrivingSettingsTests : IDisposable
{
    private readonly LevelFixture _level = LevelFixture.Create();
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
        Panel.OnControlSensitivityChanged();
        Assert.Equal("1.70", _level.PanelText("ControlSensitivitySlider/ValueText"));
        Panel.OnDriftButtonClicked();
        Panel.saveSettings();

        var prefs = _level.World.Prefs;
        Assert.Equal(1, prefs.GetInt("ControlType", -1));
        Assert.Equal(1.7f, prefs.GetFloat("ControlSensitivity", -1f), 5);
        Assert.Equal(6f, prefs.GetFloat("DriveMode", -1f));
        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.Equal(1.7f, MobileInput.ins!.getControlSensitivity(), 5);
        Assert.Equal(6f, _level.Car.driveMode);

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
        _level.World.Prefs.SetFloat("DriveMode", stored);
        Panel.showSettingsPanel();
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
        Assert.False(_level.World.Prefs.HasKey("DriveMode"));
    }

    [Theory]
    [InlineData(0, "TiltControlToggle")]
    [InlineData(2, "WheelControlToggle")]
    public void Saving_with_another_control_type_stores_buttons_and_shows_them(int stored, string toggle)
    {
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
public class DrivingSettingsPersistenceTests
{
    [Fact]
    public void Saved_settings_come_back_in_the_next_run()
    {
        var path = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var level = LevelFixture.Create(path))
            {
                var panel = CarGameSettingsPanel.ins!;
                panel.showSettingsPanel();
                level.Slider("ControlSensitivitySlider").Value = 1.5f;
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
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }
}
