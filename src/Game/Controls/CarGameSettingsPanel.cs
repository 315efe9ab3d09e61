/*
 * Keeps a working copy of the driving settings while the panel is open and writes it back on save.
 * showSettingsPanel activates the object, holds the run's clock and fills the controls from the
 * store; the race and drift buttons then change the copy, while the slider's value is read at save
 * time. saveSettings stores the values, then tells MobileInput and the selected car. Closing just
 * deactivates the object, and OnDisable lets the clock go.
 */
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Garage;
using Game.Run;
using Game.Vehicle;

namespace Game.Controls;

/// <summary>
/// The driving-settings panel: control type toggles, the sensitivity slider and the drive-mode bar with its race and
/// drift buttons. Shown values come from the preference store each time, so unsaved edits are dropped on close.
/// In a run the panel holds the game clock while it is open, so the car does not drive on behind it; the back key
/// closes it like its Close button.
/// </summary>
public sealed class CarGameSettingsPanel : Behaviour
{
    private int controlType;
    private float controlSensitivity;
    private float driveMode;
    public static CarGameSettingsPanel? ins;

    internal float DriveMode => driveMode;

    // Restored however the panel goes (button, back key, scene change).
    [NotCloned] private readonly RunClockHold _clock = new();

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    protected override void OnCreate()
    {
        ins = this;
        LoadSettings();
    }

    protected override void OnRemove()
    {
        ReleaseRun();
        // A newer panel may have taken ins in its own OnCreate; clearing it without the check
        // would unregister that one.
        if (ins == this) ins = null;
    }

    protected override void OnStart() => SceneObject.SetActive(false);

    protected override void OnDisable() => ReleaseRun();

    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.BackPressed == true) closeSettingsPanel();
    }

    private void HoldRun() => _clock.Hold(World);

    private void ReleaseRun() => _clock.Release(World);

    private void LoadSettings()
    {
        controlType = ControlKeys.ControlType.Read(World.Prefs);
        controlSensitivity = ControlKeys.ControlSensitivity.Read(World.Prefs);
        driveMode = ControlKeys.DriveMode.Read(World.Prefs);
    }

    public void showSettingsPanel()
    {
        SceneObject.SetActive(true);
        HoldRun();
        // A race or drift press left unsaved still sits in driveMode, so the fields are read again
        // before the controls are filled.
        LoadSettings();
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
        RefreshDriveModeBar();
    }

    public void closeSettingsPanel() => SceneObject.SetActive(false);

    public void saveSettings()
    {
        // The toggles are not read: the stored type becomes ButtonControls whichever one is on.
        controlType = MobileInput.ButtonControls;
        var slider = Control<Slider>("ControlSensitivitySlider");
        // Without a slider the sensitivity loaded earlier is written back unchanged.
        if (slider != null) controlSensitivity = slider.Value;
        var prefs = World.Prefs;
        ControlKeys.ControlType.Write(prefs, controlType);
        prefs.Flush();
        ControlKeys.ControlSensitivity.Write(prefs, controlSensitivity);
        prefs.Flush();
        ControlKeys.DriveMode.Write(prefs, driveMode);
        prefs.Flush();
        MobileInput.ins?.OnControlSettingsChanged(controlType, controlSensitivity);
        // The car is told without being given the value, after the store already holds it.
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
        // From the default 8 one press gives 10, and a further press stays at 10.
        driveMode = ControlKeys.DriveMode.Clamp(driveMode + ControlKeys.DriveModeStep);
        RefreshDriveModeBar();
    }

    public void OnDriftButtonClicked()
    {
        driveMode = ControlKeys.DriveMode.Clamp(driveMode - ControlKeys.DriveModeStep);
        RefreshDriveModeBar();
    }

    public int getControlType() => controlType;

    private void RefreshDriveModeBar()
    {
        var bar = Control<Scrollbar>("DriveModeScrollbar");
        // Maps 0 to 10 onto the bar's 0 to 1: a drive mode of 8 gives 8 * 0.5 / 5 = 0.8.
        if (bar != null) bar.Value = driveMode * 0.5f / 5f;
    }

    private void ShowSensitivity(float value)
    {
        var text = Control<Slider>("ControlSensitivitySlider")?.SceneObject.Transform.Find("ValueText")?.SceneObject.GetComponent<Text>();
        // Invariant culture keeps the point as decimal sign, so 1.5 reads 1.50 in every locale.
        if (text != null) text.Value = value.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Looks a control up by its path below the panel, so renaming a scene object makes this return
    /// null; callers then skip that control.
    /// </summary>
    private T? Control<T>(string name) where T : class =>
        Transform.Find("MainMenu/BgImage/" + name)?.SceneObject.GetComponent<T>();
}
