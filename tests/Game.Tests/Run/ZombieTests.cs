/*
 * Checks how a zombie looks, turns, walks, stops at a car, dies and removes itself. Each test
 * places one through Spawn at an offset from the car, then steps frames and measures its transform
 * or its Animator parameters. The fixture has no real car, so the car stays where a test puts it,
 * and the one test that needs a body to bump into adds a collider itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Run;

namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class ZombieTests : IDisposable
{
    private readonly RunFixture _run = RunFixture.Create(realCar: false);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Steps one frame before returning, so callers measure a zombie that has already had its first
    /// frame.
    /// </summary>
    private ZombieController Spawn(Vector3 at, float yaw = 0f)
    {
        var zombie = _run.Zombie(at);
        zombie.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        _run.Step();
        return zombie.GetComponent<ZombieController>()!;
    }

    [Fact]
    public void A_zombie_shows_exactly_one_head_body_and_legs_whatever_the_template_showed()
    {
        // A single zombie could show the right parts by luck; six make that less likely.
        for (int i = 0; i < 6; i++)
        {
            var z = Spawn(RunFixture.CarStart + new Vector3(i * 3f, 0f, 40f));
            Assert.Single(z.heads, p => p.ActiveSelf);
            Assert.Single(z.bodies, p => p.ActiveSelf);
            Assert.Single(z.legs, p => p.ActiveSelf);
            Assert.InRange(z.GetPace(), 1, 2);
        }
    }

    [Fact]
    public void Each_frame_turns_5_percent_of_the_remaining_angle_towards_the_car()
    {
        var car = _run.Car.Transform.Position;
        // Side on to the car, 90 degrees off: after 20 frames about 36 % of the angle remains.
        var z = Spawn(car + new Vector3(0f, 0f, 200f), yaw: 90f);
        float start = Angle(z);
        // The start angle is taken after the frame Spawn steps, so 19 turns lie between the two
        // readings: 0.95 to the power of 19 is about 0.38.
        _run.Step(19);
        float left = Angle(z);
        Assert.InRange(left / start, 0.33f, 0.39f);
    }

    /// <summary>
    /// Height is left out, so only the heading counts and not a difference in level between zombie
    /// and car.
    /// </summary>
    private float Angle(ZombieController z)
    {
        var to = _run.Car.Transform.Position - z.Transform.Position;
        to.Y = 0f;
        return VectorMath.Angle(z.Transform.Forward, to);
    }

    [Theory]
    [InlineData(1, 3f)]
    [InlineData(2, 6f)]
    public void A_zombie_walks_3_or_6_units_a_second_at_its_pace(int pace, float unitsPerSecond)
    {
        var z = Spawn(_run.Car.Transform.Position + new Vector3(0f, 0f, 100f), yaw: 180f);
        // Replaces the pace the zombie spawned with. 60 steps are one second, so the distance
        // walked is the speed itself.
        z.GetComponent<Animator>()!.SetInteger("Speed", pace);
        var before = z.Transform.Position;
        _run.Step(60);
        Assert.Equal(unitsPerSecond, Vector3.Distance(before, z.Transform.Position), 1);
    }

    // A zombie that stepped into a standing car's body (too slow to knock it down) had the solver throw the car down
    // through the road, to fall for ever: it must stand where it meets the car, however long it walks at it.
    [Fact]
    public void A_zombie_walking_at_a_car_that_stands_still_stops_short_of_its_body()
    {
        var car = _run.Car.SceneObject;
        car.Layer = GameLayers.Car;
        var carBody = car.AddComponent<Engine.Physics.BoxCollider>();
        carBody.Size = new Vector3(1.8f, 1.4f, 4.2f);
        // Half the height, so the box stands on the car's origin rather than being sunk halfway
        // below it.
        carBody.Center = new Vector3(0f, 0.7f, 0f);
        var z = Spawn(car.Transform.Position + new Vector3(0f, 0f, 12f), yaw: 180f);
        z.GetComponent<Animator>()!.SetInteger("Speed", 2);
        // Ten seconds at 6 units a second would cover 60 units, and the car is only 12 away, so
        // the zombie has long arrived and keeps pushing on.
        _run.Step(600);
        float gap = z.Transform.Position.Z - car.Transform.Position.Z;
        // The car's nose is 2.1 m ahead of its centre and the zombie reaches 0.35 m before its own.
        Assert.InRange(gap, 2.1f + 0.35f, 2.1f + 0.35f + 0.3f);
    }

    [Fact]
    public void A_knocked_down_zombie_stops_is_not_removed_by_distance_and_dies_5_s_later()
    {
        var z = Spawn(_run.Car.Transform.Position + new Vector3(0f, 0f, 50f), yaw: 180f);
        z.die();
        var at = z.Transform.Position;
        _run.Step(10);
        Assert.Equal(at.Z, z.Transform.Position.Z, 3);
        // Puts the car about 450 away, well past the 300 at which a walking zombie is removed.
        _run.Car.Transform.Position += new Vector3(0f, 0f, -400f);
        // With the 10 steps above this makes about 4.87 s since die(), just before the 5 s; the
        // 0.2 s further on brings it to about 5.07 s.
        _run.StepSeconds(4.7f);
        Assert.False(z.SceneObject.IsRemoved);
        Assert.False(z.GetComponent<Animator>()!.GetBool("Dead"));
        _run.StepSeconds(0.2f);
        Assert.True(z.GetComponent<Animator>()!.GetBool("Dead"));
    }

    [Fact]
    public void A_zombie_left_300_units_behind_removes_itself()
    {
        var z = Spawn(_run.Car.Transform.Position + new Vector3(0f, 0f, 290f));
        Assert.False(z.SceneObject.IsRemoved);
        // From 290 ahead to 310 behind, so one step is enough for the zombie to find itself out of
        // range.
        _run.Car.Transform.Position += new Vector3(0f, 0f, 600f);
        _run.Step();
        Assert.True(z.SceneObject.IsRemoved);
    }
}
