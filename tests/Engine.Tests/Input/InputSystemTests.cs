/*
 * Tests how InputSystem turns raw device state into axes, key and button edges, triggers and
 * touches. Each test has its own world with the system added to it; it sets state on the Device
 * and then steps the world, since readings change with a step and not when the device is written.
 * Device state stays as set until changed, apart from the wheel, while edges such as pressed,
 * released, found and lost last for one step. Most steps are 1/60 s long, so a key axis moves by
 * 0.05 per frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new();
    private readonly InputSystem _input;

    public InputSystemTests() => _input = _world.AddSystem(new InputSystem());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Leaves the key up on the device, but no step has seen the release yet. Readings taken right
    /// after this call are therefore still those of the last held frame, and a test may set the key
    /// again to continue the hold without a gap.
    /// </summary>
    private void Hold(Key key, int frames)
    {
        _input.Device.SetKey(key, true);
        _world.StepFrames(frames, Frame);
        _input.Device.SetKey(key, false);
    }

    [Theory]
    [InlineData(Key.Right, 10, 0.5f)]      // 3 units/s for 1/6 s
    [InlineData(Key.D, 10, 0.5f)]
    [InlineData(Key.Left, 10, -0.5f)]
    [InlineData(Key.A, 60, -1f)]           // stops at full deflection
    public void Horizontal_ramps_at_three_units_per_second(Key key, int frames, float expected)
    {
        Hold(key, frames);
        Assert.Equal(expected, _input.Horizontal, 4);
        // The raw axis does not ramp: it is already at 1 or -1 while the smoothed one is at half.
        Assert.Equal(MathF.Sign(expected), _input.HorizontalRaw);
    }

    [Fact]
    public void Released_axis_falls_back_to_zero_at_three_units_per_second()
    {
        Hold(Key.Up, 60);
        Assert.Equal(1f, _input.Vertical, 5);
        _world.StepFrames(10, Frame);
        Assert.Equal(0.5f, _input.Vertical, 4);
        // Twenty more frames could lower the axis by 1, but only 0.5 is left, so this checks that
        // it stops at exactly zero without overshooting.
        _world.StepFrames(20, Frame);
        Assert.Equal(0f, _input.Vertical);
    }

    [Fact]
    public void Reversing_snaps_through_zero_instead_of_coasting_back()
    {
        Hold(Key.Right, 60);
        // The release of Right and the press of Left reach the system in the same step. The axis
        // drops from 1 to 0 and moves one frame's worth to -0.05; without the snap it would read
        // 0.95.
        _input.Device.SetKey(Key.Left, true);
        _world.Step(Frame);
        Assert.Equal(-3f * Frame, _input.Horizontal, 5);
    }

    [Fact]
    public void Opposite_keys_together_cancel_and_the_axis_returns_to_zero()
    {
        Hold(Key.W, 30);
        // Hold has just let W go on the device; pressing it again before a step means that the
        // system sees it held throughout, now together with S.
        _input.Device.SetKey(Key.W, true);
        _input.Device.SetKey(Key.S, true);
        _world.StepFrames(30, Frame);
        Assert.Equal(0f, _input.Vertical);
        Assert.Equal(0f, _input.GetAxisRaw("Vertical"));
    }

    [Theory]
    [InlineData(0.1f, 0f)]          // inside the dead zone
    [InlineData(1f, 1f)]
    [InlineData(-0.595f, -0.5f)]    // rescaled past the dead zone
    public void Game_pad_stick_drives_the_axis_directly(float stick, float expected)
    {
        _input.Device.GamepadConnected = true;
        _input.Device.GamepadStick = new Vector2(stick, 0f);
        _world.Step(Frame);
        Assert.Equal(expected, _input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Of_keys_and_stick_the_one_pushed_further_wins()
    {
        _input.Device.GamepadConnected = true;
        _input.Device.GamepadStick = new Vector2(-0.595f, 0f);
        Hold(Key.Right, 12);   // keys at +0.6, stick at −0.5
        Assert.Equal(0.6f, _input.Horizontal, 4);
        // After release the key value falls by 0.05 a frame, from 0.6 to 0.35. That is less than
        // the stick's 0.5, so the axis changes sides to the stick's -0.5.
        _world.StepFrames(5, Frame);   // keys fall to 0.35
        Assert.Equal(-0.5f, _input.Horizontal, 4);
    }

    [Fact]
    public void Unknown_axis_names_are_refused_clearly()
    {
        // The message must carry the rejected name, so that a misspelt axis can be found from the
        // error alone.
        var e = Assert.Throws<ArgumentException>(() => _input.GetAxis("Jump"));
        Assert.Contains("Jump", e.Message);
    }

    [Fact]
    public void Key_edges_last_one_frame_and_back_and_camera_keys_are_esc_and_c()
    {
        _input.Device.SetKey(Key.Escape, true);
        _input.Device.SetKey(Key.C, true);
        _world.Step(Frame);
        Assert.True(_input.BackPressed);
        Assert.True(_input.CameraKeyPressed);
        Assert.True(_input.GetKey(Key.Escape));
        // Both keys are still down on the device, so the pressed readings end by themselves while
        // GetKey goes on reporting the hold.
        _world.Step(Frame);
        Assert.False(_input.BackPressed);
        Assert.False(_input.CameraKeyPressed);
        Assert.True(_input.GetKey(Key.C));
        _input.Device.ReleaseAllKeys();
        // The release edge mirrors the press: GetKeyUp is true in this step alone, and GetKey is
        // already false in it.
        _world.Step(Frame);
        Assert.True(_input.GetKeyUp(Key.C));
        Assert.False(_input.GetKey(Key.C));
        _world.Step(Frame);
        Assert.False(_input.GetKeyUp(Key.C));
    }

    [Fact]
    public void Pad_buttons_have_edges_B_is_back_and_a_disconnected_pad_reads_nothing()
    {
        _input.Device.SetGamepadButton(GamepadButton.B, true);
        _world.Step(Frame);
        Assert.False(_input.GetGamepadButton(GamepadButton.B));   // no pad connected
        Assert.False(_input.BackPressed);

        // B has been down on the device since before the pad was connected. Its first visible
        // frame counts as a press, so it yields the down edge and Back now.
        _input.Device.GamepadConnected = true;
        _world.Step(Frame);
        Assert.True(_input.GetGamepadButtonDown(GamepadButton.B));
        Assert.True(_input.BackPressed);
        _world.Step(Frame);
        Assert.True(_input.GetGamepadButton(GamepadButton.B));
        Assert.False(_input.BackPressed);
    }

    [Theory]
    [InlineData(0.03f, 0f)]            // a trigger resting a little pulled reads as let go
    [InlineData(0.525f, 0.5f)]         // rescaled past the dead zone
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]        // a driver reporting nonsense
    public void Triggers_read_as_far_as_they_are_pulled(float pull, float expected)
    {
        _input.Device.GamepadConnected = true;
        _input.Device.GamepadLeftTrigger = pull;
        _input.Device.GamepadRightTrigger = pull;
        _world.Step(Frame);
        Assert.Equal(expected, _input.LeftTrigger, 4);
        Assert.Equal(expected, _input.RightTrigger, 4);

        // The device still holds the old pull value, so the zero comes from the pad being
        // disconnected.
        _input.Device.GamepadConnected = false;
        _world.Step(Frame);
        Assert.Equal(0f, _input.RightTrigger);
    }

    [Theory]
    [InlineData(GamepadButton.DPadLeft, 0.9f, -1f, 0f)]     // a held D-pad direction wins over the stick
    [InlineData(GamepadButton.DPadUp, 0f, 0f, 1f)]
    [InlineData(GamepadButton.None, 0.595f, 0.5f, 0f)]
    public void The_D_pad_steers_as_the_stick_pushed_all_the_way(GamepadButton held, float stickX, float horizontal, float vertical)
    {
        _input.Device.GamepadConnected = true;
        _input.Device.GamepadStick = new Vector2(stickX, 0f);
        // The row with None presses no direction and so shows the stick alone, rescaled from 0.595
        // to 0.5.
        _input.Device.SetGamepadButton(held, true);
        _world.Step(Frame);
        Assert.Equal(horizontal, _input.Horizontal, 4);
        Assert.Equal(vertical, _input.Vertical, 4);
        // The D-pad is merged into GamepadStick as well as the axes, so code reading either one
        // gets the same direction.
        Assert.Equal(horizontal, _input.GamepadStick.X, 4);
        Assert.Equal(vertical, _input.GamepadStick.Y, 4);
    }

    [Fact]
    public void A_pad_plugged_in_and_pulled_out_while_running_is_seen_for_one_frame_each_way_and_logged()
    {
        _world.Step(Frame);
        Assert.False(_input.GamepadConnected);

        _input.Device.GamepadConnected = true;
        _input.Device.GamepadName = "Test Pad";
        _input.Device.GamepadRightTrigger = 1f;
        // Connection, the found flag, trigger values and the log line all arrive in this one step;
        // the next step clears just the found flag.
        _world.Step(Frame);
        Assert.True(_input.GamepadConnected && _input.GamepadFound && !_input.GamepadLost);
        Assert.Equal(1f, _input.RightTrigger);
        Assert.True(_world.Log.Contains("Game pad connected: Test Pad."));
        _world.Step(Frame);
        Assert.False(_input.GamepadFound);

        _input.Device.GamepadConnected = false;
        // The trigger was never let go on the device, yet it reads 0 in the same step that reports
        // the loss.
        _world.Step(Frame);
        Assert.True(_input.GamepadLost && !_input.GamepadConnected);
        Assert.Equal(0f, _input.RightTrigger);
        Assert.True(_world.Log.Contains("Game pad disconnected."));
        _world.Step(Frame);
        Assert.False(_input.GamepadLost);
    }

    [Fact]
    public void Mouse_acts_as_touch_zero_with_phases()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        // Hides the constant of the same name, hence the qualified InputSystemTests.Frame below.
        // It sets the mouse, steps once and collects what touches there are.
        void Frame(Vector2 at, bool down)
        {
            _input.Device.MousePosition = at;
            _input.Device.SetMouseButton(0, down);
            _world.Step(InputSystemTests.Frame);
            for (int i = 0; i < _input.TouchCount; i++)
            {
                var t = _input.GetTouch(i);
                Assert.Equal(0, t.FingerId);
                phases.Add((t.Phase, t.Position));
            }
        }
        Frame(new(10, 10), true);
        Frame(new(10, 10), true);
        Frame(new(30, 15), true);
        Frame(new(40, 20), false);
        // The button was already up in the frame before, so this fifth frame adds no touch and
        // four entries come from five frames.
        Frame(new(40, 20), false);
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(10, 10)),
            (TouchPhase.Stationary, new Vector2(10, 10)),
            (TouchPhase.Moved, new Vector2(30, 15)),
            (TouchPhase.Ended, new Vector2(40, 20)),
        }, phases);
    }

    [Fact]
    public void Fingers_keep_their_own_phases()
    {
        _input.Device.SetTouch(3, new(100, 100));
        _world.Step(Frame);
        _input.Device.SetTouch(7, new(500, 100));
        _world.Step(Frame);
        Assert.Equal(2, _input.TouchCount);
        Assert.Equal((3, TouchPhase.Stationary), (_input.GetTouch(0).FingerId, _input.GetTouch(0).Phase));
        Assert.Equal((7, TouchPhase.Began), (_input.GetTouch(1).FingerId, _input.GetTouch(1).Phase));

        // An ended touch is still listed for one frame, after those still down. Finger 7 therefore
        // moves to index 0, which means that a touch must be followed by FingerId and not by
        // index.
        _input.Device.LiftTouch(3);
        _input.Device.SetTouch(7, new(520, 110));
        _world.Step(Frame);
        Assert.Equal(2, _input.TouchCount);
        // The third value is the movement since the last frame: (520, 110) - (500, 100) = (20,
        // 10). The lifted finger keeps its last position and reports no movement.
        Assert.Equal(new Touch(7, new(520, 110), new(20, 10), TouchPhase.Moved), _input.GetTouch(0));
        Assert.Equal(new Touch(3, new(100, 100), Vector2.Zero, TouchPhase.Ended), _input.GetTouch(1));

        // While a finger is on the screen the mouse does not add a touch of its own.
        _input.Device.SetMouseButton(0, true);
        _world.Step(Frame);
        Assert.Equal(1, _input.TouchCount);
        Assert.Equal(7, _input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Wheel_and_mouse_buttons_are_per_frame_and_the_accelerometer_is_still()
    {
        _input.Device.MouseWheel = 2f;
        _input.Device.SetMouseButton(1, true);
        _world.Step(Frame);
        Assert.Equal(2f, _input.MouseScrollDelta);
        Assert.True(_input.GetMouseButtonDown(1));
        // Nothing was written to the device in between: the wheel amount is used up by one step,
        // while button 1 stays held and loses just its down edge.
        _world.Step(Frame);
        Assert.Equal(0f, _input.MouseScrollDelta);
        Assert.False(_input.GetMouseButtonDown(1));
        Assert.True(_input.GetMouseButton(1));
        Assert.Equal(Vector3.Zero, _input.Acceleration);
    }
}
