/*
 * Checks how tyre width and size change grip and wheel mass, and how a car's wheels are measured,
 * swapped and sprung. The first class calls WheelGeometry's arithmetic directly and needs no
 * scene. The second builds a garage, takes car 0 from its setup and works on that car's
 * WheelDrive_Ks, stepping the garage where removal or physics needs frames to take effect. Stored
 * tyre positions live in the garage's preferences, so a test that needs one writes it while the
 * garage is being created.
 */
using Engine.Physics;
using Game.Content.Models;
using Game.Content.Scenes;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

public class WheelGeometryArithmeticTests
{
    /// <summary>
    /// Up to a width of 1.4 the slips stay at their base values; at 1.5 they are 0.05 lower. In
    /// each row the sideways peak lies 0.05 above the forward one and its asymptote 0.1 above.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.4f, 0.45f, 0.5f)]
    [InlineData(1.4f, 0.4f, 0.45f, 0.5f)]
    [InlineData(1.5f, 0.35f, 0.40f, 0.45f)]
    [InlineData(2.2f, 0.025f, 0.075f, 0.125f)]
    public void Wider_tyres_peak_at_smaller_slips(float width, float forward, float sideways, float sidewaysAsymptote)
    {
        var f = WheelGeometry.ForwardCurve(width, 1f);
        var s = WheelGeometry.SidewaysCurve(width, 1f);
        Assert.Equal(forward, f.ExtremumSlip, 5);
        // Compares the whole curve, so width may move the peak slip and nothing else. Passing the
        // computed slip back in keeps rounding out of the comparison.
        Assert.Equal(new FrictionCurve(f.ExtremumSlip, 1f, 0.8f, 0.75f, 1f), f);
        Assert.Equal(sideways, s.ExtremumSlip, 5);
        Assert.Equal(sidewaysAsymptote, s.AsymptoteSlip, 5);
        Assert.Equal(0.75f, s.AsymptoteValue);
    }

    /// <summary>
    /// The total comes to a twentieth of the car's mass times width times size: 1200 / 20 x 1.2 x
    /// 1.1 = 79.2, and 1500 / 20 x 0.8 = 60.
    /// </summary>
    [Theory]
    [InlineData(1200f, 1f, 1f, 60f)]
    [InlineData(1200f, 1.2f, 1.1f, 79.2f)]
    [InlineData(1500f, 0.8f, 1f, 60f)]
    public void Wheel_mass_grows_with_width_and_size(float carMass, float width, float size, float expected)
    {
        float d = WheelGeometry.DefaultWheelMass(carMass);
        Assert.Equal(expected, d + WheelGeometry.ExtraWheelMass(d, width, size), 3);
    }
}

[Collection(SingletonCollection.Name)]
public class WheelGeometryTests
{
    /// <summary>
    /// Both a missing key and a stored -99 mean never measured. Any other value is kept, even one
    /// as implausible as -98, and it coming back unchanged shows that no measurement replaced it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(-99f, true)]
    [InlineData(-98f, false)]
    public void Tyre_positions_are_measured_and_saved_only_when_never_measured(float? stored, bool measured)
    {
        // The value has to be in the preferences before the garage sets up its cars, because that
        // is when positions are read or measured.
        using var garage = GarageFixture.Create(p => { if (stored.HasValue) p.SetFloat("Hatchback_FrontTirePos", stored.Value); });
        var record = garage.Setup.getCar(0);
        var drive = record.physicalCar!.GetComponent<WheelDrive_Ks>()!;
        if (measured)
        {
            float halfTrack = Game.Content.Models.CarDesigns.Hatchback.HalfTrack;
            Assert.Equal(halfTrack, record.frontTirePos, 4);
            Assert.Equal(halfTrack, record.rearTirePos, 4);
            Assert.Equal(halfTrack, garage.Prefs.GetFloat("Hatchback_FrontTirePos", 0f), 4);
            Assert.Equal(halfTrack, garage.Prefs.GetFloat("Hatchback_RearTirePos", 0f), 4);
        }
        else
        {
            Assert.Equal(-98f, record.frontTirePos);
            Assert.Equal(-98f, garage.Prefs.GetFloat("Hatchback_FrontTirePos", 0f));
            // The stored number becomes the first wheel's X, and the wheel opposite gets it with
            // the sign turned.
            Assert.Equal(-98f, drive.m_Wheels![0].Transform.LocalPosition.X);
            Assert.Equal(98f, drive.m_Wheels![1].Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void Mounting_a_rim_set_of_the_current_name_removes_the_copy_and_changes_nothing()
    {
        using var garage = GarageFixture.Create();
        var record = garage.Setup.getCar(0);
        var drive = record.physicalCar!.GetComponent<WheelDrive_Ks>()!;
        var wheels = drive.m_Wheels;
        var mounted = drive.getWheelsParent()!;
        // getWheels hands out a separate set under the same name as the mounted one. The name
        // decides that nothing needs mounting, so the copy must be removed or it would stay in the
        // scene.
        var copy = WheelContainer.ins!.getWheels(record.rimIndex);
        Assert.Equal(mounted.Name, copy.Name);
        drive.setWheelsFromContainer(record, copy);
        garage.Step(1);
        Assert.True(copy.IsRemoved);
        Assert.Same(wheels, drive.m_Wheels);
        Assert.Same(mounted, drive.getWheelsParent());
    }

    [Fact]
    public void Mounting_another_rim_set_keeps_the_cars_wheel_positions_and_tuning()
    {
        using var garage = GarageFixture.Create();
        var record = garage.Setup.getCar(0);
        var drive = record.physicalCar!.GetComponent<WheelDrive_Ks>()!;
        // ToArray reads the positions now. A lazy query would read the old wheels only at the
        // comparison, after the swap.
        var before = drive.m_Wheels!.Select(w => w.Transform.LocalPosition).ToArray();
        var old = drive.getWheelsParent()!;
        // Set 2 must differ from the rims car 0 starts with; with the same name the call would
        // keep the old set and the removal check would fail.
        drive.setWheelsFromContainer(record, WheelContainer.ins!.getWheels(2));
        garage.Step(1);
        Assert.True(old.IsRemoved);
        Assert.Equal(Game.Content.Models.RimLibrary.RootName(Game.Content.Models.RimLibrary.Designs[2]), drive.getWheelsParent()!.Name);
        Assert.Equal(before, drive.m_Wheels!.Select(w => w.Transform.LocalPosition).ToArray());
        Assert.All(drive.m_Wheels!, w => Assert.Equal(WheelGeometry.WheelRadius, w.Radius));
        Assert.Equal(WheelGeometry.DefaultWheelMass(drive.GetComponent<Engine.Physics.RigidBody>()!.Mass), drive.m_Wheels![0].Mass, 3);
    }

    /// <summary>
    /// From a rest target of 0.4, full input moves one axle up by 0.05 and the other down by 0.03,
    /// in proportion to the input: -0.5 gives 0.425 and 0.385. At speed 60 pulling away no longer
    /// has an effect.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 0.45f, 0.37f)]
    [InlineData(-0.5f, 0, 0.425f, 0.385f)]
    [InlineData(1f, 0, 0.37f, 0.45f)]
    [InlineData(1f, 60, 0.4f, 0.4f)]
    public void Braking_dives_the_nose_and_pulling_away_squats_the_tail(float input, int speed, float front, float rear)
    {
        using var garage = GarageFixture.Create();
        var drive = garage.Setup.getCar(0).physicalCar!.GetComponent<WheelDrive_Ks>()!;
        drive.currentSpeed = speed;
        // Both effects run on the same wheels with the same input, so accelerationEffect must
        // leave a dive set by brakeEffect in place.
        drive.brakeEffect(input, false, false);
        drive.accelerationEffect(input);
        var w = drive.m_Wheels!;
        Assert.Equal(front, w[0].SuspensionSpring.TargetPosition, 4);
        Assert.Equal(front, w[1].SuspensionSpring.TargetPosition, 4);
        Assert.Equal(rear, w[2].SuspensionSpring.TargetPosition, 4);
        Assert.Equal(rear, w[3].SuspensionSpring.TargetPosition, 4);
    }

    [Fact]
    public void The_tuner_sets_springs_from_sprung_mass_and_the_car_rests_at_its_ride_height()
    {
        using var garage = GarageFixture.Create();
        var drive = garage.Setup.getCar(0).physicalCar!.GetComponent<WheelDrive_Ks>()!;
        // Three seconds let the car settle, so that sprung mass and height are resting values.
        garage.Step(180);
        foreach (var wheel in drive.m_Wheels!)
        {
            float m = wheel.SprungMass;
            Assert.Equal(m * 100f, wheel.SuspensionSpring.Spring, 1);
            // This is the damper for a damping ratio of 0.7, 2 x 0.7 x sqrt(spring x mass). With a
            // spring of 100 m it comes to 14 m, so 300 kg gives a spring of 30000 and a damper of
            // 4200.
            Assert.Equal(2f * 0.7f * MathF.Sqrt(m * 100f * m), wheel.SuspensionSpring.Damper, 1);
        }
        float height = drive.Transform.Position.Y - Game.Content.Scenes.GarageScene.PlatformTop;
        Assert.InRange(height, Game.Content.Scenes.CarLineup.OriginHeight - 0.04f, Game.Content.Scenes.CarLineup.OriginHeight + 0.04f);
    }
}
