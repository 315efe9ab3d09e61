/*
 * Turns the on-screen controls' press and release events into values a car can read. The pedal
 * handlers set throttle and brake directly, while the left and right handlers set flags that
 * OnFrameStep converts to a steering value kept within -1 to 1. OnCreate reads the saved settings,
 * and OnStart either hides the controls in the garage or applies those settings for a run. Later
 * changes arrive through OnControlSettingsChanged.
 */
using Engine.Core;
using Engine.Input;
using Game.Garage;

namespace Game.Controls;

/// <summary>
/// The touch controls' current values (throttle, brake, steering, how long the brake has been held) and the control
/// settings in force. The player's car pulls these every frame; in the garage the on-screen controls are only hidden.
/// </summary>
public sealed class MobileInput : Behaviour
{
    /// <summary>
    /// These numbers are what the ControlType preference stores, so renumbering them would change
    /// the meaning of saved settings.
    /// </summary>
    public const int TiltControls = 0;
    public const int ButtonControls = 1;
    public const int WheelControls = 2;

    public float gasInputMobile;
    public float steeringInputMobile;
    public float brakeInputMobile;
    public float brakeDurationForReverseGear;
    private bool leftButtonPressed;
    private bool rightButtonPressed;
    private SceneObject? steeringWheel;
    private SteeringWheelTouch? _steeringWheelTouch;
    [NotCloned] private SceneObject? _carControls;
    private int controlType;
    private float controlSensitivity;
    private SceneObject? playerCar;
    public static MobileInput? ins;

    protected override void OnCreate()
    {
        ins = this;
        controlType = ControlKeys.ControlType.Read(World.Prefs);
        controlSensitivity = ControlKeys.ControlSensitivity.Read(World.Prefs);
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        var garage = GarageManager.ins;
        var carControls = CarControls();
        if (garage != null && garage.isGarage)
        {
            carControls?.SetActive(false);
        }
        else
        {
            steeringWheel = carControls?.Transform.Find("SteeringWheel")?.SceneObject;
            OnControlSettingsChanged(controlType, controlSensitivity);
        }
        leftButtonPressed = false;
        rightButtonPressed = false;
        gasInputMobile = 0f;
        steeringInputMobile = 0f;
        brakeInputMobile = 0f;
        brakeDurationForReverseGear = 0f;
    }

    public void OnGasInputClicked() => gasInputMobile = 1f;
    public void OnGasInputCancelled() => gasInputMobile = 0f;
    public void OnBrakeInputClicked() => brakeInputMobile = 1f;
    public void OnBrakeInputCancelled() => brakeInputMobile = 0f;
    public void OnLeftButtonClicked() => leftButtonPressed = true;
    public void OnLeftButtonCancelled() => leftButtonPressed = false;
    public void OnRightButtonClicked() => rightButtonPressed = true;
    public void OnRightButtonCancelled() => rightButtonPressed = false;

    /// <summary>Applies new settings. The driving scenes always use the buttons, whatever type is passed.</summary>
    public void OnControlSettingsChanged(int type, float sensitivity)
    {
        // Replaces both the argument and the type read in OnCreate, so from here on OnFrameStep
        // takes its ButtonControls case.
        controlType = ButtonControls;
        controlSensitivity = sensitivity;
        var carControls = CarControls();
        if (carControls == null) return;
        carControls.Transform.Find("ButtonControls")?.SceneObject.SetActive(true);
        carControls.Transform.Find("SteeringWheel")?.SceneObject.SetActive(false);
    }

    /// <summary>Shows or hides the on-screen driving controls of a run; the garage keeps them hidden.</summary>
    public void ShowDrivingButtons(bool shown)
    {
        if (GarageManager.ins is { isGarage: true }) return;
        _carControls ??= CarControls();
        // DrivingButtonsVisibility passes the wanted state every frame, so the object is switched
        // only when that differs from its own.
        if (_carControls != null && _carControls.ActiveSelf != shown) _carControls.SetActive(shown);
    }

    public float getControlSensitivity() => controlSensitivity;

    internal int getControlType() => controlType;

    protected override void OnFrameStep()
    {
        float f = Time.DeltaTime;
        float s = controlSensitivity;
        // Steering and brake timing wait for a car; the frame that looks it up still returns, so
        // they begin on the next one at the earliest.
        if (playerCar == null)
        {
            playerCar = CarHolderManager.ins?.getSelectedCar();
            return;
        }
        switch (controlType)
        {
            case WheelControls:
                if (steeringWheel == null)
                {
                    steeringWheel = World.Find("CanvasGroup/Canvas/CarControls/SteeringWheel");
                    return;
                }
                _steeringWheelTouch ??= steeringWheel.GetComponent<SteeringWheelTouch>();
                if (_steeringWheelTouch != null) steeringInputMobile = _steeringWheelTouch.getSteeringInput();
                break;
            case ButtonControls:
                // At sensitivity 1 a held button moves the value by 1.5 per second, from straight
                // to full lock in about 0.67 s. Both buttons held cancel out, and with neither the
                // value eases back towards 0.
                steeringInputMobile = ButtonSteering.Step(steeringInputMobile, leftButtonPressed, rightButtonPressed, f, s);
                break;
            case TiltControls:
                float tilt = World.GetSystem<InputSystem>()?.Acceleration.X ?? 0f;
                steeringInputMobile = ButtonSteering.Tilt(tilt, f, s);
                break;
        }
        // Button steering is already bounded, but wheel and tilt values are not: a tilt of 0.1 g
        // at sensitivity 1 and a frame of 1/60 s gives 0.1 * 25 * 0.5 * 2 = 2.5, cut to 1 here.
        steeringInputMobile = Math.Clamp(steeringInputMobile, -1f, 1f);
        // Releasing the brake sets the time back to 0, so separate taps do not add up to one long
        // hold.
        if (brakeInputMobile > 0f) brakeDurationForReverseGear += f;
        else brakeDurationForReverseGear = 0f;
    }

    /// <summary>
    /// Null without a garage manager, a canvas or that child, so callers check before use.
    /// </summary>
    private static SceneObject? CarControls() => GarageManager.ins?.canvas?.Transform.Find("CarControls")?.SceneObject;
}
