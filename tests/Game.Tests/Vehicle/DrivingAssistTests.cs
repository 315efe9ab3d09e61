using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class DrivingAssistTests
{
    [Theory]
    [InlineData(40f, 2.1f, 3.06f)]
    [InlineData(100f, 3.0f, 3.15f)]
    [InlineData(133.4f, 3.5f, 3.2001f)]
    [InlineData(10f, 1.65f, 3.015f)]
    public void Ray_lengths_grow_with_speed(float speed, float side, float front)
    {
        Assert.Equal(side, WheelDrive_Ks.SideRayLength(speed), 4);
        Assert.Equal(front, WheelDrive_Ks.FrontRayLength(speed), 4);
    }

    /// <summary>
    /// The level's car held at a speed with a wall to its left, stepped one physics step per frame; returns the
    /// sideways move and the turn of that one frame.
    /// </summary>
    private static (float Push, float Yaw, int Speed) OneFrameBesideAWall(float speedKmh, float wallDistance)
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        var body = car.carRigidbody!;
        var wall = level.World.CreateObject("Wall");
        var t = car.Transform;
        wall.Transform.Position = t.Position + new Vector3(-wallDistance - 0.25f, 0.1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 200f);
        // Kinematic, so the frame's move is the assist's alone; the speed comes from the velocity the body reports.
        body.IsKinematic = true;
        body.Velocity = new Vector3(0f, 0f, speedKmh / 3.6f);
        var before = t.Position;
        float yawBefore = t.EulerAngles.Y;
        level.World.StepFrames(1, 0.02f);
        return (t.Position.X - before.X, Engine.Mathematics.GameMath.DeltaAngle(yawBefore, t.EulerAngles.Y), car.currentSpeed);
    }

    [Fact]
    public void At_100_km_h_a_wall_one_metre_to_the_left_pushes_and_turns_the_car_right()
    {
        var (push, yaw, speed) = OneFrameBesideAWall(100f, 1.0f);
        Assert.InRange(speed, 99, 100);
        // e = 3.0 − 1.0 = 2: two pushes of 0.2 m scaled by t20 = 0.4, and 0.5° scaled by t30 = 0.6.
        Assert.Equal(0.16f, push, 2);
        Assert.Equal(0.3f, yaw, 2);
    }

    [Theory]
    [InlineData(39.5f, 1.0f)]
    [InlineData(100f, 1.25f)]
    public void Slow_cars_and_walls_from_1_2_metres_on_are_left_alone(float speed, float wall)
    {
        var (push, yaw, _) = OneFrameBesideAWall(speed, wall);
        Assert.Equal(0f, push, 4);
        Assert.Equal(0f, yaw, 4);
    }

    [Fact]
    public void At_40_km_h_the_assist_acts()
    {
        var (push, _, speed) = OneFrameBesideAWall(40.5f, 1.0f);
        Assert.Equal(40, speed);
        // e = 2.1075 − 1.0: two pushes of e × 0.1 scaled by 0.4.
        Assert.Equal(2f * (WheelDrive_Ks.SideRayLength(40.5f) - 1f) * 0.1f * 0.4f, push, 2);
    }

    [Theory]
    [InlineData(new[] { 0f, 0.02f, 0.5f, 0f }, 1)]
    [InlineData(new[] { 0.01f, 0.01f, 0.011f, 0.9f }, 2)]
    [InlineData(new[] { 0f, 0.01f, 0f, 0f }, -1)]
    public void Traction_control_follows_the_first_slipping_wheel(float[] slips, int first)
    {
        var wheels = slips.Select(s => new WheelController { totalSlip = s }).ToArray();
        Assert.Equal(first, WheelDrive_Ks.FirstSlippingWheel(wheels));
    }

    [Theory]
    [InlineData(10f, 0f, 8f, 0.01f, 9f)]
    [InlineData(10f, 0f, 0f, 0.01f, 9.8f)]
    [InlineData(10f, 0.5f, 8f, 0.1f, 15f)]
    public void Traction_control_pulls_the_steer_angle_towards_the_path(float steer, float sideShare, float driveMode, float dt, float expected)
    {
        // The path's sideways share 0.5 at a 30° maximum asks for 15°.
        Assert.Equal(expected, WheelDrive_Ks.TractionSteer(steer, sideShare, 30f, driveMode, dt), 4);
    }
}
