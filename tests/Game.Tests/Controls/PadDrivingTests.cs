using Engine.Input;
using Game.Cameras;
using Game.Controls;
using Game.Run;

namespace Game.Tests.Controls;

/// <summary>A pad simulated through the input snapshot drives the player's car: triggers as far as pulled, stick and D-pad steer, Y the camera.</summary>
[Collection(SingletonCollection.Name)]
public class PadDrivingTests
{
    private const int Seconds = 60;

    // The car's speed (km/h) and sideways drift (m) after a while on the given pad.
    private static (float Speed, float Drift) Drive(float throttle, float brake, float stickX = 0f, GamepadButton held = GamepadButton.None, int frames = 4 * Seconds)
    {
        using var run = LevelFixture.Create();
        float startX = run.Car.Transform.Position.X;
        var pad = run.Input.Device;
        pad.GamepadConnected = true;
        pad.GamepadRightTrigger = throttle;
        pad.GamepadLeftTrigger = brake;
        pad.GamepadStick = new System.Numerics.Vector2(stickX, 0f);
        pad.SetGamepadButton(held, true);
        run.Step(frames);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
        return (run.Car.currentSpeedF, run.Car.Transform.Position.X - startX);
    }

    // Up to speed on the full throttle, the triggers let go for a frame, then a second on the given pulls.
    private static float SpeedAfter(int secondsUp, float throttle, float brake)
    {
        using var run = LevelFixture.Create();
        var pad = run.Input.Device;
        pad.GamepadConnected = true;
        pad.GamepadRightTrigger = 1f;
        run.Step(secondsUp * Seconds);
        pad.GamepadRightTrigger = 0f;
        run.Step(1);
        pad.GamepadRightTrigger = throttle;
        pad.GamepadLeftTrigger = brake;
        run.Step(Seconds);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
        return run.Car.currentSpeedF;
    }

    [Theory]
    [InlineData(12, 0.5f, 0f, 1f, 0f)]     // over 100 km/h the throttle builds as fast as the trigger is pulled
    [InlineData(12, 0f, 0f, 0.5f, 0f)]     // half a pull is more than none
    [InlineData(12, 0f, 0.5f, 0f, 0f)]     // a brake pull slows
    [InlineData(3, 0f, 1f, 0f, 0.5f)]      // below 100 km/h the automatic throttle outpulls a light brake, not a full one
    public void The_triggers_drive_and_brake_as_far_as_they_are_pulled(int secondsUp, float slowThrottle, float slowBrake, float fastThrottle, float fastBrake)
    {
        float slow = SpeedAfter(secondsUp, slowThrottle, slowBrake);
        float fast = SpeedAfter(secondsUp, fastThrottle, fastBrake);
        Assert.True(fast > slow + 1f, $"{fast:F1} km/h on throttle {fastThrottle} and brake {fastBrake}, {slow:F1} km/h on throttle {slowThrottle} and brake {slowBrake}");
    }

    [Theory]
    [InlineData(-1f, GamepadButton.None, -1)]
    [InlineData(1f, GamepadButton.None, 1)]
    [InlineData(0f, GamepadButton.DPadLeft, -1)]
    [InlineData(0f, GamepadButton.DPadRight, 1)]
    [InlineData(0.1f, GamepadButton.None, 0)]      // a stick resting a little off centre steers nothing
    public void The_stick_or_the_D_pad_steer(float stickX, GamepadButton held, int side)
    {
        float straight = Drive(1f, 0f, frames: 2 * Seconds).Drift;
        float drift = Drive(1f, 0f, stickX, held, frames: 2 * Seconds).Drift - straight;
        if (side == 0) Assert.Equal(0f, drift, 3);
        else Assert.True(drift * side > 0.5f, $"drifted {drift:F2} m against {straight:F2} m straight on");
    }

    [Fact]
    public void The_stick_steers_as_far_as_it_is_pushed()
    {
        float straight = Drive(1f, 0f, frames: 2 * Seconds).Drift;
        float half = Drive(1f, 0f, 0.6f, frames: 2 * Seconds).Drift - straight;
        float full = Drive(1f, 0f, 1f, frames: 2 * Seconds).Drift - straight;
        Assert.True(half > 0.5f && full > half * 1.5f, $"drifted {half:F2} m on a push of 0.6 and {full:F2} m on a full push");
    }

    [Fact]
    public void Y_changes_the_camera_once_a_press()
    {
        using var run = LevelFixture.Create();
        var camera = RaceCamera.ins!;
        int before = camera.cameraSwitchCount;
        run.Input.Device.GamepadConnected = true;
        run.Input.Device.SetGamepadButton(PadDriving.CameraButton, true);
        run.Step(10);
        Assert.NotEqual(before, camera.cameraSwitchCount);
        int after = camera.cameraSwitchCount;
        run.Input.Device.SetGamepadButton(PadDriving.CameraButton, false);
        run.Step(2);
        Assert.Equal(after, camera.cameraSwitchCount);
    }

    [Fact]
    public void A_pad_plugged_in_mid_run_drives_at_once_and_pulling_it_out_pauses_the_run()
    {
        float rolling = Drive(0f, 0f, frames: 6 * Seconds).Speed;   // no pad: the car stands
        using var run = LevelFixture.Create();
        run.Step(2 * Seconds);
        run.Input.Device.GamepadConnected = true;
        run.Input.Device.GamepadRightTrigger = 1f;
        run.Step(4 * Seconds);
        Assert.True(run.Car.currentSpeedF > rolling + 2f, $"{run.Car.currentSpeedF:F1} km/h with the pad, {rolling:F1} without");
        Assert.True(run.World.Log.Contains("Game pad connected"));

        run.Input.Device.GamepadConnected = false;
        run.Step(1);
        Assert.True(run.UiObject("PauseMenu/PauseWindow").ActiveInHierarchy);
        Assert.Equal(0f, run.World.Time.TimeScale);
        // Plugged back in, the pad's Start resumes.
        run.Input.Device.GamepadConnected = true;
        run.Input.Device.SetGamepadButton(GamepadButton.Start, true);
        run.Step(1);
        run.Input.Device.SetGamepadButton(GamepadButton.Start, false);
        run.Step(1);
        Assert.False(run.UiObject("PauseMenu/PauseWindow").ActiveInHierarchy);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void The_scripted_player_drives_on_when_a_pad_is_pulled_out()
    {
        using var run = LevelFixture.Create();
        run.World.AddSystem(new Autopilot());
        run.Input.Device.GamepadConnected = true;
        run.Step(30);
        run.Input.Device.GamepadConnected = false;
        run.Step(2);
        Assert.False(run.UiObject("PauseMenu/PauseWindow").ActiveInHierarchy);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }
}
