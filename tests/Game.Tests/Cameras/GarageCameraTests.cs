/*
 * Drives the showroom camera through its orbit, zoom, flights and swipes, then checks the map
 * camera's pan limits and the turntable's speed. Each test creates a GarageFixture, changes the
 * camera or the simulated input device, and steps frames before it looks at the result. Orbit,
 * zoom and flight influence one another: asking for a zoom or a flight switches the orbit off, and
 * switching the orbit on cuts a flight short. Tests of swipes therefore turn the orbit off first,
 * so that it doesn't add to the motion.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Cameras;

namespace Game.Tests.Cameras;

[Collection(SingletonCollection.Name)]
public class GarageCameraTests
{
    private static GarageCamera Camera(GarageFixture g) => GarageCamera.ins!;

    [Fact]
    public void The_automatic_orbit_circles_the_target_at_twenty_degrees_a_second()
    {
        using var garage = GarageFixture.Create();
        var cam = Camera(garage);
        var centre = cam.target!.Transform.Position;
        var start = cam.Transform.Position - centre;
        garage.Step(60);
        var now = cam.Transform.Position - centre;
        // The signed angle between the two offsets seen from above, as the arctangent of their
        // cross product over their dot product. It doesn't depend on the distance to the target,
        // which the last check covers separately.
        float turned = MathF.Atan2(start.X * now.Z - start.Z * now.X, start.X * now.X + start.Z * now.Z) * 180f / MathF.PI;
        // The expected turn counts 61 frames, about 20.33 degrees. With zero decimals both sides
        // are rounded to whole degrees, so turns between roughly 19.5 and 20.5 pass, in either
        // direction.
        Assert.Equal(20f * 61f / 60f, MathF.Abs(turned), 0);
        Assert.Equal(new Vector2(start.X, start.Z).Length(), new Vector2(now.X, now.Z).Length(), 3);
    }

    [Fact]
    public void Asking_for_the_same_field_of_view_again_starts_nothing_even_after_an_interruption()
    {
        using var garage = GarageFixture.Create();
        var cam = Camera(garage);
        var camera = cam.GetComponent<Engine.Rendering.Camera>()!;
        cam.setCameraFov(20f);
        garage.Step(3);
        Assert.True(cam.IsZooming);
        Assert.False(cam.bAutoRotate);
        cam.IsZooming = false; // interrupted: lands at 20 at its next step
        garage.Step(2);
        Assert.Equal(20f, camera.FieldOfView);
        // 45 serves as a marker. The camera compares a request with the last one asked for and not
        // with the current view, so asking for 20 again must leave the 45 alone.
        camera.FieldOfView = 45f;
        cam.setCameraFov(20f);
        garage.Step(5);
        Assert.Equal(45f, camera.FieldOfView);
        Assert.False(cam.IsZooming);
    }

    [Fact]
    public void Switching_the_orbit_on_during_a_flight_lands_the_camera_at_the_viewpoint()
    {
        using var garage = GarageFixture.Create();
        var cam = Camera(garage);
        var viewpoint = garage.World.Find("CameraPositions/RimPosition")!;
        cam.setCameraPosition(viewpoint);
        garage.Step(3);
        Assert.True(cam.IsFlying);
        Assert.False(cam.bAutoRotate);
        Assert.NotEqual(viewpoint.Transform.Position, cam.Transform.Position);
        cam.toggleAutoRotate();
        Assert.True(cam.bAutoRotate);
        garage.Step(1);
        Assert.False(cam.IsFlying);
        Assert.Same(viewpoint, cam.LastViewpoint);
        // The orbit is already on during the landing step and may move the camera a little, so the
        // position is compared within 0.05 and not exactly.
        Assert.True(Vector3.Distance(viewpoint.Transform.Position, cam.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_flight_arrives_at_its_viewpoint_on_its_own()
    {
        using var garage = GarageFixture.Create();
        var cam = Camera(garage);
        var viewpoint = garage.World.Find("CameraPositions/TireWidthPosition")!;
        cam.setCameraPosition(viewpoint);
        // Twelve seconds is ample time to arrive. The equality below is exact, so a flight has to
        // finish on the viewpoint itself and not merely close to it.
        garage.Step(60 * 12);
        Assert.False(cam.IsFlying);
        Assert.Equal(viewpoint.Transform.Position, cam.Transform.Position);
    }

    [Theory]
    [InlineData(0f, -400f)]
    [InlineData(0f, 400f)]
    [InlineData(0.5f, 3f)]
    public void Swipes_spin_the_camera_and_its_glide_stays_between_half_a_metre_and_four(float dx, float dyPerFrame)
    {
        using var garage = GarageFixture.Create();
        var cam = Camera(garage);
        cam.toggleAutoRotate();
        Assert.False(cam.bAutoRotate);
        var device = garage.World.GetSystem<InputSystem>()!.Device;
        var p = new Vector2(640f, 360f);
        device.SetTouch(0, p);
        // One step with the finger at rest gives the camera a starting position, from which the
        // first movement is measured.
        garage.Step(1);
        for (int i = 0; i < 30; i++)
        {
            // Even frames move the full distance and odd frames half of it back. With 3 per frame
            // that is a drift of 1.5 every two frames, from 360 to 382.5 after thirty. With 400
            // the clamp below takes over and the finger jumps between the upper and middle part of
            // the screen.
            p += new Vector2(dx, i % 2 == 0 ? dyPerFrame : -dyPerFrame * 0.5f);
            p.Y = Math.Clamp(p.Y, 200f, 520f);
            device.SetTouch(0, p);
            garage.Step(1);
            Assert.InRange(cam.Transform.Position.Y, GarageCamera.MinHeight, GarageCamera.MaxHeight);
        }
        device.LiftTouch(0);
        // Two seconds without a finger let the glide run out: the height must hold during it and
        // no rotation may remain.
        garage.Step(120);
        Assert.InRange(cam.Transform.Position.Y, GarageCamera.MinHeight, GarageCamera.MaxHeight);
        Assert.True(cam.remainingRotateX <= 0f);
    }

    [Fact]
    public void A_tiny_swipe_keeps_the_direction_and_still_spins_a_little()
    {
        using var garage = GarageFixture.Create();
        var cam = Camera(garage);
        cam.toggleAutoRotate();
        // The direction is set to -1 by hand, so that a half-pixel swipe to the right would show
        // if it changed it.
        cam.dirX = -1;
        var device = garage.World.GetSystem<InputSystem>()!.Device;
        device.SetTouch(0, new Vector2(640f, 360f));
        garage.Step(1);
        device.SetTouch(0, new Vector2(640.5f, 360f));
        garage.Step(1);
        Assert.Equal(-1, cam.dirX);
        // A remainder above zero proves that even this swipe spins the camera, although it was too
        // small to set the direction.
        Assert.InRange(cam.remainingRotateX, 0.08f, 0.1f);
    }

    // Dragging moves the view the other way (the ground follows the pointer); scrolling up narrows the view.
    [Theory]
    [InlineData(10000f, 10000f, 100f, -150f, -80f, 10f)]
    [InlineData(-10000f, -10000f, -100f, 70f, 110f, 85f)]
    public void Pan_and_zoom_stay_inside_their_bounds(float dx, float dy, float scroll, float boundX, float boundZ, float boundFov)
    {
        using var garage = GarageFixture.Create();
        var obj = garage.World.CreateObject("MapCamera");
        var camera = obj.AddComponent<Engine.Rendering.Camera>();
        var move = obj.AddComponent<CameraTouchMove>();
        var device = garage.World.GetSystem<InputSystem>()!.Device;
        device.MousePosition = new Vector2(640f, 360f);
        device.SetMouseButton(0, true);
        // The button goes down with the pointer at rest, so the drag starts from a known point.
        garage.Step(1);
        for (int i = 0; i < 20; i++)
        {
            // The drag is spread over 20 frames of 500 pixels per axis, which still goes far past
            // the bounds. Checking after each frame also catches a position that overshoots and is
            // pulled back later.
            device.MousePosition += new Vector2(dx, dy) / 20f;
            device.MouseWheel = scroll;
            garage.Step(1);
            var p = obj.Transform.Position;
            Assert.InRange(p.X, -150f, 70f);
            Assert.InRange(p.Z, -80f, 110f);
            Assert.InRange(camera.FieldOfView, 10f, 85f);
        }
        var end = obj.Transform.Position;
        // The bounds are met exactly, because the camera is clamped to them. A drag towards
        // positive X ends at the lowest X, -150, and the opposite drag at the highest, 70.
        Assert.Equal(boundX, end.X);
        Assert.Equal(boundZ, end.Z);
        Assert.Equal(boundFov, camera.FieldOfView);
        Assert.Equal(0f, end.Y);
    }

    [Fact]
    public void The_turntable_turns_thirty_degrees_a_second()
    {
        using var garage = GarageFixture.Create();
        var table = garage.World.Find("Hall/Turntable")!;
        float before = table.Transform.EulerAngles.Y;
        garage.Step(60);
        float after = table.Transform.EulerAngles.Y;
        // Repeat brings the difference into 0 to 360, so a turn from 350 to 20 degrees counts as
        // 30 and not as -330.
        Assert.Equal(30f, Engine.Mathematics.GameMath.Repeat(after - before, 360f), 0);
    }
}
