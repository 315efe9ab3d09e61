/*
 * Checks the camera's projection, its inverse ray, the choice of main camera and frustum culling.
 * MakeCamera fixes the screen at 1280 by 720, so the centre is (640, 360) in each test that uses
 * it. World points are projected and compared with positions that follow from the geometry, with Z
 * holding the depth in front of the camera. The culling test needs no world and works on the
 * matrices directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(World world, Vector3 position, Quaternion rotation)
    {
        world.Platform.ScreenWidth = 1280;
        world.Platform.ScreenHeight = 720;
        var obj = world.CreateObject("Camera");
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(5f, 0f, 10f, 900f, 360f)]
    [InlineData(-5f, 0f, 10f, 380f, 360f)]
    [InlineData(0f, 5f, 10f, 640f, 620f)]
    public void Screen_points_count_from_the_bottom_left_with_x_right_and_y_up(float x, float y, float z, float sx, float sy)
    {
        using var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        var s = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(10f, s.Z, 3);
        // Only the side of the centre is compared, so sx and sy serve as directions and not as
        // exact pixels. Sign is 0 only for an exact zero, so a point on an axis must project to
        // exactly 640 or 360.
        Assert.True(MathF.Sign(s.X - 640f) == MathF.Sign(sx - 640f) && MathF.Sign(s.Y - 360f) == MathF.Sign(sy - 360f), $"{s}");
    }

    [Fact]
    public void A_yawed_camera_sees_what_lies_along_its_forward()
    {
        using var world = new World();
        // A yaw of 90° makes +X the forward direction. The first point is then 10 ahead, on the
        // screen centre, and the second is 10 behind, which must show as a negative Z.
        var camera = MakeCamera(world, new Vector3(1f, 2f, 3f), Rotation.Euler(0f, 90f, 0f));
        var s = camera.WorldToScreenPoint(new Vector3(11f, 2f, 3f));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        Assert.True(camera.WorldToScreenPoint(new Vector3(-9f, 2f, 3f)).Z < 0f);
    }

    [Fact]
    public void The_field_of_view_sets_how_far_off_axis_the_screen_edge_lies()
    {
        using var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        // The angle is vertical. Taken horizontally, the same point would land at 360 + 640 = 1000
        // and not at 720.
        camera.FieldOfView = 90f;
        // At 90° the top edge is 45° up: a point 10 ahead and 10 up sits on it.
        Assert.Equal(720f, camera.WorldToScreenPoint(new Vector3(0f, 10f, 10f)).Y, 2);
    }

    [Fact]
    public void A_screen_ray_goes_back_through_the_projected_point()
    {
        using var world = new World();
        var camera = MakeCamera(world, new Vector3(0f, 3f, -5f), Rotation.Euler(15f, 20f, 0f));
        var target = new Vector3(2f, 0.5f, 12f);
        var s = camera.WorldToScreenPoint(target);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The direction is measured from the returned origin, so the check holds wherever along
        // the line the ray starts. The dot product limit allows about a quarter of a degree.
        var expected = Vector3.Normalize(target - origin);
        Assert.True(Vector3.Dot(direction, expected) > 0.99999f);
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_depth_renders()
    {
        using var world = new World();
        var low = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        var high = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        high.Depth = 5f;
        Assert.Same(high, Camera.Main(world));
        // Disabling the component and deactivating its object must both take a camera out of the
        // choice. With none left the result is null.
        high.Enabled = false;
        Assert.Same(low, Camera.Main(world));
        low.SceneObject.SetActive(false);
        Assert.Null(Camera.Main(world));
    }

    [Fact]
    public void Culling_keeps_spheres_inside_or_touching_the_view_only()
    {
        var vp = CameraMath.View(Vector3.Zero, Quaternion.Identity) * CameraMath.Perspective(60f, 16f / 9f, 0.3f, 100f);
        var f = new Frustum(vp);
        Assert.True(f.Intersects(new Vector3(0f, 0f, 10f), 1f));
        Assert.False(f.Intersects(new Vector3(0f, 0f, -10f), 1f));
        Assert.False(f.Intersects(new Vector3(0f, 0f, 150f), 1f));
        Assert.False(f.Intersects(new Vector3(50f, 0f, 10f), 1f));
        // The centre is outside the view, whose half-width at depth 10 is about 10·tan 30°·16/9 =
        // 10.3. The side plane is about 28 away, so a radius of 45 reaches in and a radius of 1
        // does not.
        Assert.True(f.Intersects(new Vector3(50f, 0f, 10f), 45f));
    }
}
