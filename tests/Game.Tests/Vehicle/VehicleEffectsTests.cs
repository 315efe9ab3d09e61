/*
 * Checks what the driver sees and hears: brake lights, flares, exhaust flames and smoke, needles,
 * engine sounds, steering wheel and speed text. Rules exposed as static functions, such as
 * FlamesShow and NeedleAngle, are tested with plain numbers and no level. The rest build a level,
 * feed it keys or MobileInput, step it in 1/60 s frames and watch the car's fields and scene
 * objects. Effects that last only some frames are sampled after every step, since a look at the
 * end could miss them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Controls;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class VehicleEffectsTests
{
    /// <summary>
    /// Reads the red channel of the one material, picked by the active car's index, that serves as
    /// the brake light. The stored value is gamma encoded, so callers convert their linear 0.2 or
    /// 0.5 before comparing.
    /// </summary>
    private static float Emission(WheelDrive_Ks car) =>
        car.BrakeLightRenderer!.Materials[car.activeCar!.brakeLightsMaterialIndex].GetColour(Material.EmissionColourProperty).R;

    [Fact]
    public void Brake_lights_glow_while_braking_and_go_out_0_3_s_after()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        car.activeCar!.flaresOnBrakeLights = true;
        var flare = car.Transform.Find("Flares/Back")!.SceneObject.GetComponentInChildren<LensFlare>()!;
        // Taken before any braking, because the later checks expect exactly twice this value while
        // braking and this value again afterwards.
        float rest = flare.Brightness;
        Assert.Equal(Colour.LinearToGamma(0.2f), Emission(car), 4);
        Assert.False(car.brakeLightsOn);

        // Two seconds of throttle give the car forward speed, so that Down has something to brake.
        level.Input.Device.SetKey(Key.Up, true);
        level.Step(120);
        level.Input.Device.SetKey(Key.Up, false);
        level.Input.Device.SetKey(Key.Down, true);
        level.Step(30);
        Assert.True(car.m_Wheels![0].BrakeTorque > 0f);
        Assert.True(car.brakeLightsOn);
        Assert.Equal(Colour.LinearToGamma(0.5f), Emission(car), 4);
        Assert.Equal(rest * 2f, flare.Brightness, 4);

        // Let go: once the wheels stop braking the lights stay on for 0.3 s, then rest at 0.2.
        level.Input.Device.SetKey(Key.Down, false);
        // Both hold frame indices, with -1 for not seen yet. If the lights never go out, off stays
        // -1 and the range check below fails.
        int released = -1, off = -1;
        for (int i = 0; i < 120 && off < 0; i++)
        {
            level.Step(1);
            if (released < 0 && car.m_Wheels[0].BrakeTorque == 0f) released = i;
            if (released >= 0 && !car.brakeLightsOn) off = i;
            // Between release and lights out the turn-off must be pending on every frame, except
            // the release frame itself, where it need not be scheduled yet.
            if (released >= 0 && off < 0) Assert.True(car.bTurnoffBrakeLightsPending || i == released);
        }
        // 0.3 s is 18 frames; the range admits 18 or 19.
        Assert.InRange((off - released) / 60f, 0.29f, 0.32f);
        Assert.False(car.bTurnoffBrakeLightsPending);
        Assert.Equal(Colour.LinearToGamma(0.2f), Emission(car), 4);
        Assert.Equal(rest, flare.Brightness, 4);
    }

    /// <summary>
    /// Volume is speed over 100, held between 0 and 0.5: 20 gives 0.2, 120 stops at 0.5 and -10
    /// gives silence.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.2f)]
    [InlineData(50f, 0.5f)]
    [InlineData(120f, 0.5f)]
    [InlineData(-10f, 0f)]
    public void Brake_sound_volume_follows_speed_up_to_a_half(float speed, float volume)
    {
        Assert.Equal(volume, WheelDrive_Ks.BrakeSoundVolume(speed), 5);
    }

    /// <summary>
    /// All conditions must hold together: engine level 2 or more, a forward gear equal to the
    /// previous one, throttle pressed and a speed of at least 10. The rows with 10 and 9 mark the
    /// speed limit, and gears 0 and -1 never flame.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2, 1f, 40, false)]
    [InlineData(2, 2, 2, 1f, 40, true)]
    [InlineData(3, 2, 2, 1f, 10, true)]
    [InlineData(3, 2, 2, 1f, 9, false)]
    [InlineData(2, 0, 0, 1f, 40, false)]
    [InlineData(3, 0, 0, 1f, 40, false)]
    [InlineData(3, 1, 1, 1f, 40, true)]
    [InlineData(3, -1, -1, 1f, 40, false)]
    [InlineData(2, 2, 2, 0f, 40, false)]
    [InlineData(2, 2, 3, 1f, 40, false)]
    public void Flames_show_from_engine_level_2_at_a_forward_shift_under_throttle(int level, int gear, int previous, float gas, int speed, bool shown)
    {
        Assert.Equal(shown, WheelDrive_Ks.FlamesShow(level, gear, previous, gas, speed));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void An_upshift_under_throttle_lights_the_flames_by_engine_level(int engineLevel, bool flames)
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        car.activeCar!.engineUpgradeLevel = engineLevel;
        MobileInput.ins!.OnGasInputClicked();
        var flame = car.Transform.Find("ExhaustSmoke/RightFlame")!.SceneObject;
        bool seen = false;
        for (int i = 0; i < 600 && car.currentGear < 3; i++)
        {
            level.Step(1);
            // The flame is lit only for part of the drive, so any frame with it active counts.
            seen |= flame.ActiveSelf;
        }
        Assert.Equal(flames, seen);
        // A second later the flame must be out, so a shift may not leave it burning.
        level.Step(60);
        Assert.False(flame.ActiveSelf);
    }

    // Judged on the gear the shift starts from: the shift out of neutral never flames, the next one under throttle does.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_shift_under_throttle_at_engine_level_3_flames_only_from_a_forward_gear(int from, bool flames)
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        car.activeCar!.engineUpgradeLevel = 3;
        MobileInput.ins!.OnGasInputClicked();
        var flame = car.Transform.Find("ExhaustSmoke/RightFlame")!.SceneObject;
        bool shifting = false, seen = false;
        // Runs until the car has left the gear under test, for at most 10 s.
        for (int i = 0; i < 600 && car.currentGear <= from; i++)
        {
            level.Step(1);
            // Skips frames outside the shift out of this gear, so flames from another shift cannot
            // count.
            if (car.currentGear != from || !car.changingGear) continue;
            shifting = true;
            // Speed must already meet the flame rule's minimum of 10. Otherwise the missing flame
            // out of neutral could be due to low speed instead of the gear.
            Assert.True(car.currentSpeed >= 10, $"the shift from {from} began at {car.currentSpeed} km/h");
            seen |= flame.ActiveSelf;
        }
        Assert.True(shifting, $"no shift from gear {from}");
        Assert.Equal(from + 1, car.currentGear);
        Assert.Equal(flames, seen);
    }

    /// <summary>
    /// Start speed is 2 + speed / 20 and lifetime is 3 - speed / 10. Neither is clamped in this
    /// range, so at 40 the lifetime value is -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 3f)]
    [InlineData(20f, 3f, 1f)]
    [InlineData(40f, 4f, -1f)]
    public void Exhaust_smoke_follows_speed(float speed, float startSpeed, float lifetime)
    {
        var (s, l) = WheelDrive_Ks.SmokeMultipliers(speed);
        Assert.Equal(startSpeed, s, 5);
        Assert.Equal(lifetime, l, 5);
    }

    /// <summary>
    /// The value's share of its range is applied between the two angles and clamped at both ends:
    /// 100 of 200 is half of -270, or -135, while 250 stays at -270. The last row shows that the
    /// angles may run from positive to negative.
    /// </summary>
    [Theory]
    [InlineData(0f, -270f, 0f, 200f, 100f, -135f)]
    [InlineData(0f, -270f, 0f, 200f, -25f, 0f)]
    [InlineData(0f, -270f, 0f, 200f, 250f, -270f)]
    [InlineData(135f, -135f, 0f, 7000f, 3500f, 0f)]
    public void Needles_stand_between_their_end_angles(float minAngle, float maxAngle, float min, float max, float value, float angle)
    {
        Assert.Equal(angle, DashBoard.NeedleAngle(minAngle, maxAngle, min, max, value), 4);
    }

    [Fact]
    public void The_engine_layers_play_once_the_engine_runs_and_follow_the_throttle()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        Assert.NotNull(car.engineSoundOn);
        Assert.Equal("Engine Sound Idle AudioSource", car.engineSoundIdle!.SceneObject.Name);
        // 2.5 s takes the car past the two-second engine start, so the layers should be playing
        // and idle at full volume.
        level.Step(150);
        Assert.True(car.engineRunning);
        Assert.True(car.engineSoundIdle.IsPlaying && car.engineSoundOn!.IsPlaying && car.engineSoundOff!.IsPlaying);
        Assert.Equal(1f, car.engineSoundIdle.Volume, 2);
        MobileInput.ins!.OnGasInputClicked();
        level.Step(240);
        Assert.True(car.engineSoundOn.Volume > 0.3f, $"throttle layer {car.engineSoundOn.Volume}");
        Assert.True(car.engineSoundIdle.Pitch > car.minEngineSoundPitch);
        Assert.Equal(0f, car.windSound!.Volume);
        Assert.False(car.reversingSound!.IsPlaying);
    }

    [Fact]
    public void The_steering_wheel_and_speed_text_follow_the_car()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        level.World.CreateObject("SpeedText").AddComponent<Engine.UI.Text>();
        // The car writes its speed into this text, so it must be assigned before the steps that
        // are checked.
        car.speedDialText = level.World.Find("SpeedText")!.GetComponent<Engine.UI.Text>();
        level.Input.Device.SetKey(Key.Up, true);
        level.Input.Device.SetKey(Key.Right, true);
        level.Step(120);
        Assert.True(car.currentSpeed > 3, $"speed {car.currentSpeed}");
        Assert.Equal(Math.Abs(car.currentSpeed).ToString(), car.speedDialText!.Value);
        // The wheel model turns by the negated steering input; normalising brings that angle into
        // the form the transform reports.
        Assert.Equal(GameMath.NormalizeAngle(-car.steeringInput), car.steeringWheelPivot!.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void Reversing_keeps_at_most_one_shift_to_reverse_in_flight()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        level.Input.Device.SetKey(Key.Down, true);
        // 300 frames are 5 s, so the bound below allows at most 300 / 12 + 1 = 26 logged shifts.
        int frames = 300, inFlightFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            level.Step(1);
            if (car.ReverseShiftInFlight) inFlightFrames++;
        }
        Assert.Equal(-1, car.currentGear);
        Assert.True(car.currentSpeed < 0);
        int shifts = level.World.Log.Entries.Count(e => e.Message == "Shifted to: -1");
        // One a frame before; now each waits for the last to finish (at least 0.2 s, 12 frames, at the top engine level).
        Assert.InRange(shifts, 1, frames / 12 + 1);
        // Without at least one frame in flight, the flag would say nothing about shifts waiting
        // for each other.
        Assert.True(inFlightFrames > 0);
        Assert.True(car.reversingSound!.IsPlaying);
    }
}
