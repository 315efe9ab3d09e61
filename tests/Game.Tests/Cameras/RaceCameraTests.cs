/*
 * Covers the race camera in two ways: its static formulas are checked on plain numbers, and its
 * behaviour in a running level. The level tests take the rig from RaceCamera.ins after creating
 * the fixture, then press keys, hold the gas or hand it made-up collisions. The view selector,
 * cameraSwitchCount, is what the key changes, while cameraMode follows it a frame later, so the
 * number of steps between checks matters. The last test is about CameraManager, which switches
 * between separate follow cameras.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Cameras;
using Game.Controls;
using Game.Garage;

namespace Game.Tests.Cameras;

[Collection(SingletonCollection.Name)]
public class RaceCameraTests
{
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(75f, 67.5f)]
    [InlineData(150f, 75f)]
    [InlineData(200f, 75f)]
    public void The_chase_view_widens_with_speed(float speed, float fieldOfView)
    {
        // The goal runs from 60 at rest to 75 at a speed of 150, each 5 above the limits passed
        // in, and stays there beyond. Halfway, at 75, it is 60 + 7.5 = 67.5.
        Assert.Equal(fieldOfView, RaceCamera.FieldOfViewGoal(speed, 55f, 70f, 0f), 4);
    }

    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(1f, -0.3f)]
    [InlineData(-1f, 0.3f)]
    [InlineData(25f, -7.5f)]
    [InlineData(50f, -15f)]
    [InlineData(-80f, 15f)]
    public void The_view_rolls_into_a_slide_only_from_one_unit_per_second_sideways(float sideways, float roll)
    {
        // The roll is 0.3 degrees per unit of sideways speed, against its sign and limited to 15:
        // 25 gives -7.5, and -80 would give 24 but stops at 15. It doesn't start smoothly, but
        // jumps from 0 to 0.3 at a speed of one.
        Assert.Equal(roll, RaceCamera.RollAngle(sideways, 15f), 4);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, -90f)]
    [InlineData(-10f, -180f)]
    [InlineData(-25f, -180f)]
    public void Reversing_swings_the_view_round_to_look_back(float forwardSpeed, float swing)
    {
        // Each unit of reverse speed adds 18 degrees, so -5 gives -90, and from -10 on the view
        // stays fully turned at -180.
        Assert.Equal(swing, RaceCamera.ReverseSwing(forwardSpeed), 4);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    public void A_view_without_its_mount_moves_the_selector_on(int selector, int next)
    {
        // The hood view, 1, passes on to the fixed view, 3. The wheel and fixed views go back to
        // the chase view, 0.
        Assert.Equal(next, RaceCamera.SkipMissingView(selector));
    }

    [Fact]
    public void The_camera_key_steps_through_the_views_and_skips_those_without_a_mount()
    {
        using var level = LevelFixture.Create();
        var rig = RaceCamera.ins!;
        rig.hoodCam = null;
        level.Step(5);
        level.Input.Device.SetKey(Key.C, true);
        level.Step(1);
        // The key is released after a single frame, so that it counts as one press.
        level.Input.Device.SetKey(Key.C, false);
        // The key selects the hood view; without a hood mount the selector moves to the fixed view...
        Assert.Equal(RaceCamera.CameraMode.FPS, rig.cameraMode);
        // The selector went from 0 to 1 and on to 3 within one frame, while the mode still names
        // the view that was tried.
        Assert.Equal(3, rig.cameraSwitchCount);
        level.Step(1);
        // ...which the level's rig has no mount for either, so the next frame is back behind the car.
        Assert.Equal(RaceCamera.CameraMode.FIXED, rig.cameraMode);
        level.Step(1);
        Assert.Equal(RaceCamera.CameraMode.TPS, rig.cameraMode);

        // With the wheel mount the key rides on it, then returns to the chase view and leaves the mount.
        rig.cameraSwitchCount = 2;
        level.Step(1);
        Assert.Equal(rig.wheelCam!.Transform, rig.Transform.Parent);
        rig.ChangeCamera();
        // Two steps are needed: ChangeCamera moves the selector from 2 to the fixed view, the
        // first frame finds no mount there, and the second is back in the chase view.
        level.Step(2);
        Assert.Null(rig.Transform.Parent);
    }

    [Fact]
    public void The_shake_stays_bounded_at_speed()
    {
        using var level = LevelFixture.Create();
        MobileInput.ins!.OnGasInputClicked();
        var pivot = RaceCamera.ins!.pivot!.Transform;
        float largest = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            level.Step(1);
            largest = MathF.Max(largest, pivot.LocalPosition.Length());
        }
        // Without real speed the bound below would be tested on a barely shaking camera.
        Assert.True(level.Car.currentSpeed > 100, $"speed {level.Car.currentSpeed}");
        // Each frame eases towards a point inside a box of speed × shake scale; it can never leave that box.
        float bound = RaceCamera.ins.SmoothedSpeed * RaceCamera.ins.maxShakeAmount * 1.5f + 1e-3f;
        // The lower limit proves that there was any shake at all. The upper one uses the smoothed
        // speed at the end of the run, so it relies on the car still being fast by then.
        Assert.InRange(largest, 1e-5f, bound);
    }

    [Fact]
    public void A_hard_hit_kicks_the_view_and_the_kick_dies_away()
    {
        using var level = LevelFixture.Create();
        var rig = RaceCamera.ins!;
        level.Step(10);
        var camera = rig.GetComponentInChildren<Camera>()!;
        float before = camera.FieldOfView;
        var wall = level.World.CreateObject("Wall");
        var side = rig.Transform.Right;
        // A hit at a speed of 20 along the rig's side axis. The view narrows by that speed at
        // once, and the phase starts at a fifth of it, 4.
        rig.Collision(new Collision(wall, null, [new ContactPoint(Vector3.Zero, -side, 0f)], side * 20f));
        Assert.Equal(before - 20f, camera.FieldOfView, 3);
        Assert.Equal(4f, rig.CollisionPhase, 3);
        Assert.True(rig.CollisionOffset.Length() > 1f);
        level.Step(120);
        Assert.True(rig.CollisionPhase <= 0f);
        Assert.True(rig.CollisionOffset.Length() < 0.01f);

        // A glancing touch along the rig's up axis, or a slow one, does nothing.
        float settled = camera.FieldOfView;
        rig.Collision(new Collision(wall, null, [new ContactPoint(Vector3.Zero, Vector3.UnitY, 0f)], Vector3.UnitY * 20f));
        // A speed of 4 is too low to count. No step is needed before the check, since a hit that
        // counts changes the view within the call.
        rig.Collision(new Collision(wall, null, [new ContactPoint(Vector3.Zero, -side, 0f)], side * 4f));
        Assert.Equal(settled, camera.FieldOfView);
    }

    [Fact]
    public void The_car_s_own_collisions_reach_the_race_camera()
    {
        using var level = LevelFixture.Create();
        level.Step(5);
        var rig = RaceCamera.ins!;
        var wall = level.World.CreateObject("Wall");
        var side = rig.Transform.Right;
        // The collision is sent to the car and not to the rig, so the phase of 15 / 5 = 3 shows
        // that the car passes it on.
        level.Car.SceneObject.SendCollisionEnter(new Collision(wall, null, [new ContactPoint(Vector3.Zero, -side, 0f)], side * 15f));
        Assert.Equal(3f, rig.CollisionPhase, 3);
    }

    [Fact]
    public void The_camera_manager_keeps_retrying_until_the_car_exists()
    {
        using var level = LevelFixture.Create();
        var world = level.World;
        var holder = CarHolderManager.ins!;
        var car = holder.getSelectedCar()!;
        int index = System.Array.FindIndex(holder.cars, c => c.physicalCar == car);
        var chase1 = world.CreateObject("ChaseCamera_1");
        chase1.AddComponent<FollowCamera>();
        var chase2 = world.CreateObject("ChaseCamera_2");
        chase2.AddComponent<FollowCamera>();
        // Emptying the entry makes the selected car look as if it had not been created yet; the
        // same car is put back later.
        holder.cars[index].physicalCar = null;
        var manager = world.CreateObject("CameraManager").AddComponent<CameraManager>();
        // For two seconds without a car the manager must choose nothing: the index stays at -1 and
        // the first camera stays on.
        level.Step(120);
        Assert.Equal(-1, manager.cameraIndex);
        Assert.True(chase1.ActiveSelf);

        holder.cars[index].physicalCar = car;
        level.Step(3);
        Assert.Equal(0, manager.cameraIndex);
        Assert.True(chase1.ActiveSelf);
        Assert.False(chase2.ActiveSelf);
        Assert.Same(car, chase1.GetComponent<FollowCamera>()!.Target);
        manager.nextCamera();
        manager.nextCamera();
        // Index 2 lies one past the two follow cameras, a position in which both are switched off.
        Assert.Equal(2, manager.cameraIndex);
        Assert.False(chase1.ActiveSelf);
        Assert.False(chase2.ActiveSelf);
    }
}
