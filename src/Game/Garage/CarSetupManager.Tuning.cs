/*
 * Handles the slider, save and cancel events of the tuning panels for selectedCar. A slider event
 * goes through Changed, which finds the slider, writes its label and returns its value for the
 * preview. Saving does not remember those previews: it reads the sliders again through SliderValue
 * and hands the numbers to the car. Controls are looked up by panel and object name on each call,
 * so the strings here must match the names in the canvas. With no car selected, save and cancel
 * still close their panel.
 */
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Cameras;
using Game.Vehicle;

namespace Game.Garage;

/// <summary>
/// The tuning panels' handlers: each slider previews its value on the selected car at once and updates its
/// "ValueText"; save writes through the car record and closes the panel; cancel puts the record's saved values back
/// on the car and closes it.
/// </summary>
public sealed partial class CarSetupManager
{
    /// <summary>
    /// Moving a front tyre slider narrows the garage camera to this angle; the rear tyre sliders,
    /// save and cancel set it back to DefaultFov.
    /// </summary>
    private const float FrontTyreFov = 20f;
    private const float DefaultFov = 60f;

    // ---- ride height and stiffness ----

    public void OnFrontRideHeightChanged()
    {
        // The "is float v" test fails on null, so a missing slider leaves the car alone. Changed
        // runs before the car is checked, so the label follows the slider even with no car
        // selected.
        if (Changed(CustomizePanel.RideHeightPanelName, "FrontRideHeightSlider", TuningText.RideHeight) is float v) selectedCar?.setFrontRideHeight(v);
    }

    public void OnRearRideHeightChanged()
    {
        if (Changed(CustomizePanel.RideHeightPanelName, "RearRideHeightSlider", TuningText.RideHeight) is float v) selectedCar?.setRearRideHeight(v);
    }

    public void OnRideStiffnessChanged()
    {
        var car = selectedCar;
        // Changed stands first in the condition so that the label is written even when no car is
        // selected.
        if (Changed(CustomizePanel.RideHeightPanelName, "RideStiffnessSlider", TuningText.Value) is not float v || car == null) return;
        // Set before the push below, so that the body already settles with the new damping.
        car.setDampingRatio(v);
        // A push down on the body, so the player sees the springs settle with the new damping.
        car.physicalCar?.GetComponent<RigidBody>()?.AddRelativeForce(car.Transform.Up * -200f, ForceMode.Impulse);
    }

    public void saveRideHeight()
    {
        var car = selectedCar;
        if (car != null)
        {
            // Takes the sliders as they stand now, so a height the player never moved is saved
            // along with the one that changed.
            car.saveRideHeight(SliderValue(CustomizePanel.RideHeightPanelName, "FrontRideHeightSlider"),
                SliderValue(CustomizePanel.RideHeightPanelName, "RearRideHeightSlider"));
            car.saveDampingRatio(SliderValue(CustomizePanel.RideHeightPanelName, "RideStiffnessSlider"));
        }
        CustomizePanel.ins?.closeRideHeightPanel();
    }

    public void cancelRideHeight()
    {
        selectedCar?.resetRideHeight();
        selectedCar?.resetDampingRatio();
        CustomizePanel.ins?.closeRideHeightPanel();
    }

    // ---- tyres ----

    public void OnFrontTireWidthChanged()
    {
        // The view changes before the slider is looked up, so it does not depend on the slider
        // being found or a car being selected.
        GarageCamera.ins?.setCameraFov(FrontTyreFov);
        if (Changed(CustomizePanel.TireWidthPanelName, "FrontTireWidthSlider", TuningText.Value) is float v) selectedCar?.setFrontTireWidth(v);
    }

    public void OnFrontTirePositionChanged()
    {
        GarageCamera.ins?.setCameraFov(FrontTyreFov);
        if (Changed(CustomizePanel.TireWidthPanelName, "FrontTirePositionSlider", TuningText.Value) is float v) selectedCar?.setFrontTirePosition(v);
    }

    public void OnRearTireWidthChanged()
    {
        GarageCamera.ins?.setCameraFov(DefaultFov);
        if (Changed(CustomizePanel.TireWidthPanelName, "RearTireWidthSlider", TuningText.Value) is float v) selectedCar?.setRearTireWidth(v);
    }

    public void OnRearTirePositionChanged()
    {
        GarageCamera.ins?.setCameraFov(DefaultFov);
        if (Changed(CustomizePanel.TireWidthPanelName, "RearTirePositionSlider", TuningText.Value) is float v) selectedCar?.setRearTirePosition(v);
    }

    public void saveTireWidth()
    {
        GarageCamera.ins?.setCameraFov(DefaultFov);
        const string Panel = CustomizePanel.TireWidthPanelName;
        // The order is front width, front position, rear width, rear position. All four are
        // floats, so a swapped pair would still compile and save the wrong setting.
        selectedCar?.saveTireWidth(SliderValue(Panel, "FrontTireWidthSlider"), SliderValue(Panel, "FrontTirePositionSlider"),
            SliderValue(Panel, "RearTireWidthSlider"), SliderValue(Panel, "RearTirePositionSlider"));
        CustomizePanel.ins?.closeTireWidthPanel();
    }

    public void cancelTireWidth()
    {
        GarageCamera.ins?.setCameraFov(DefaultFov);
        selectedCar?.resetTireWidth();
        CustomizePanel.ins?.closeTireWidthPanel();
    }

    // ---- wheel size ----

    public void OnFrontWheelSizeChanged()
    {
        if (Changed(CustomizePanel.WheelSizePanelName, "FrontWheelSizeSlider", TuningText.Value) is float v) selectedCar?.setFrontWheelSize(v);
    }

    public void OnRearWheelSizeChanged()
    {
        if (Changed(CustomizePanel.WheelSizePanelName, "RearWheelSizeSlider", TuningText.Value) is float v) selectedCar?.setRearWheelSize(v);
    }

    public void saveWheelSize()
    {
        selectedCar?.saveWheelSize(SliderValue(CustomizePanel.WheelSizePanelName, "FrontWheelSizeSlider"),
            SliderValue(CustomizePanel.WheelSizePanelName, "RearWheelSizeSlider"));
        CustomizePanel.ins?.closeWheelSizePanel();
    }

    /// <summary>Saving a wheel size also stores the ride heights it left, so cancelling restores both.</summary>
    public void cancelWheelSize()
    {
        selectedCar?.resetWheelSize();
        CustomizePanel.ins?.closeWheelSizePanel();
        selectedCar?.resetRideHeight();
    }

    // ---- drive layout and steering ----

    /// <summary>Only the label moves: the angle reaches the car when saved.</summary>
    public void OnMaxSteeringAngleChanged() => Changed(CustomizePanel.DriveTypePanelName, "MaxSteeringAngleSlider", TuningText.Degrees);

    public void saveDriveType()
    {
        const string Panel = CustomizePanel.DriveTypePanelName;
        // The first toggle that is on wins, tested in the order rear, front, all. If RWD and AWD
        // were both on, the result would be rear-wheel drive; if none is on or found, it is
        // front-wheel drive.
        var layout = ToggleOn(Panel, "RWDToggle") ? DriveType_Ks.RearWheelDrive
            : ToggleOn(Panel, "FWDToggle") ? DriveType_Ks.FrontWheelDrive
            : ToggleOn(Panel, "AWDToggle") ? DriveType_Ks.AllWheelDrive
            : DriveType_Ks.FrontWheelDrive;
        var car = selectedCar;
        if (car != null)
        {
            car.saveDriveType(layout);
            car.saveMaxSteeringAngle(SliderValue(Panel, "MaxSteeringAngleSlider"));
        }
        CustomizePanel.ins?.closeDriveTypePanel();
    }

    /// <summary>
    /// Needs no reset on the car: the angle slider moves only its label, and the layout is handed
    /// over in saveDriveType.
    /// </summary>
    public void cancelDriveType() => CustomizePanel.ins?.closeDriveTypePanel();

    // ---- glass ----

    public void OnGlassOpacityChanged()
    {
        // Previews through this class's own setGlassOpacity, not directly on the record; only
        // saveGlassOpacity passes the value to the car to be kept.
        if (Changed(CustomizePanel.GlassOpacityPanelName, "GlassOpacitySlider", TuningText.Value) is float v) setGlassOpacity(v);
    }

    public void saveGlassOpacity()
    {
        selectedCar?.saveGlassOpacity(SliderValue(CustomizePanel.GlassOpacityPanelName, "GlassOpacitySlider"));
        CustomizePanel.ins?.closeGlassOpacityPanel();
    }

    public void cancelGlassOpacity()
    {
        // Called without a value, so the car goes back to its own saved opacity and not to the
        // slider's.
        selectedCar?.setGlassOpacity();
        CustomizePanel.ins?.closeGlassOpacityPanel();
    }

    // ---- controls, found along "CustomizePanel" / panel / "BgImage" on every call ----

    private SceneObject? TuningControl(string panel, string name) =>
        GarageManager.ins?.getCanvas()?.Transform.Find(CustomizePanel.PanelName + "/" + panel + "/BgImage/" + name)?.SceneObject;

    /// <summary>
    /// Gives 0 when the canvas, the control or its Slider is missing, so the caller can't tell that
    /// from a slider standing at 0. Changed returns null for that case instead.
    /// </summary>
    private float SliderValue(string panel, string slider) => TuningControl(panel, slider)?.GetComponent<Slider>()?.Value ?? 0f;

    /// <summary>
    /// A toggle that can't be found counts as off, which lets saveDriveType fall through to its
    /// next choice.
    /// </summary>
    private bool ToggleOn(string panel, string toggle) => TuningControl(panel, toggle)?.GetComponent<Toggle>()?.IsOn ?? false;

    // The slider's value, after writing it to its label; null when the panel has no such slider.
    private float? Changed(string panel, string name, Func<float, string> text)
    {
        // Null is kept apart from 0 because 0 is a value a slider can hold and must still reach
        // the car. With the slider at 0.7, the label gets text(0.7) and the caller gets 0.7
        // itself, not the formatted text.
        var slider = TuningControl(panel, name)?.GetComponent<Slider>();
        if (slider == null) return null;
        TuningText.Write(slider, text(slider.Value));
        return slider.Value;
    }
}
