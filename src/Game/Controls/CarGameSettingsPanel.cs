using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Garage;
using Game.Vehicle;

namespace Game.Controls;

/// <summary>
/// The driving-settings panel: control type toggles, the sensitivity slider and the drive-mode bar with its race and
/// drift buttons. Shown values come from the preference store each time, so unsaved edits are dropped on close.
/// </summary>
public sealed class CarGameSettingsPanel : Behaviour
{
    private int controlType;
    private float controlSensitivity;
    private float driveMode;
    public static CarGameSettingsPanel? ins;

    internal float DriveMode => driveMode;

    protected override void OnCreate()
    {
        ins = this;
        loadSettings();
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart() => SceneObject.SetActive(false);

    private void loadSettings()
    {
        controlType = World.Prefs.GetInt("ControlType", MobileInput.ButtonControls);
        controlSensitivity = World.Prefs.GetFloat("ControlSensitivity", 1f);
        driveMode = World.Prefs.GetFloat("DriveMode", 8f);
    }

    public void showSettingsPanel()
    {
        SceneObject.SetActive(true);
        loadSettings();
        string? toggleName = controlType switch
        {
            MobileInput.WheelControls => "WheelControlToggle",
            MobileInput.ButtonControls => "ButtonControlToggle",
            MobileInput.TiltControls => "TiltControlToggle",
            _ => null,
        };
        var toggle = toggleName != null ? Control<Toggle>(toggleName) : null;
        if (toggle != null) toggle.IsOn = true;
        var slider = Control<Slider>("ControlSensitivitySlider");
        if (slider != null) slider.Value = controlSensitivity;
        ShowSensitivity(controlSensitivity);
        refreshDriveModeBar();
    }

    public void closeSettingsPanel() => SceneObject.SetActive(false);

    public void saveSettings()
    {
        controlType = MobileInput.ButtonControls;
        var slider = Control<Slider>("ControlSensitivitySlider");
        if (slider != null) controlSensitivity = slider.Value;
        var prefs = World.Prefs;
        prefs.SetInt("ControlType", controlType);
        prefs.Flush();
        prefs.SetFloat("ControlSensitivity", controlSensitivity);
        prefs.Flush();
        prefs.SetFloat("DriveMode", driveMode);
        prefs.Flush();
        MobileInput.ins?.OnControlSettingsChanged(controlType, controlSensitivity);
        CarHolderManager.ins?.getSelectedCar()?.GetComponent<WheelDrive_Ks>()?.OnDriveModeChanged();
        closeSettingsPanel();
    }

    public void OnControlSensitivityChanged()
    {
        var slider = Control<Slider>("ControlSensitivitySlider");
        if (slider != null) ShowSensitivity(slider.Value);
    }

    public void OnRaceButtonClicked()
    {
        driveMode = GameMath.Clamp(driveMode + 2f, 0f, 10f);
        refreshDriveModeBar();
    }

    public void OnDriftButtonClicked()
    {
        driveMode = GameMath.Clamp(driveMode - 2f, 0f, 10f);
        refreshDriveModeBar();
    }

    public int getControlType() => controlType;

    private void refreshDriveModeBar()
    {
        var bar = Control<Scrollbar>("DriveModeScrollbar");
        if (bar != null) bar.Value = driveMode * 0.5f / 5f;
    }

    private void ShowSensitivity(float value)
    {
        var text = Control<Slider>("ControlSensitivitySlider")?.SceneObject.Transform.Find("ValueText")?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = value.ToString("F2", CultureInfo.InvariantCulture);
    }

    private T? Control<T>(string name) where T : class =>
        Transform.Find("MainMenu/BgImage/" + name)?.SceneObject.GetComponent<T>();
}
