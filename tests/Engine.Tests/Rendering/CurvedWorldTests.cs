/*
 * Checks the world-bending formula on its own and then through the camera, which has to apply the
 * curvature set on its world's RenderSystem.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CurvedWorldTests
{
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0f, 0f, 100f, 0f, -5f, 100f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 100f, 10f, 0f, 100f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, -100f, 10f, 0f, -100f)]
    [InlineData(1f, 0f, 0f, 10f, 0f, 0f, 10f, -0.1f, 0f)]
    [InlineData(0f, 0f, 0f, 12f, 3f, 400f, 12f, 3f, 400f)]
    public void The_bend_grows_with_the_square_of_the_distance(float cx, float cy, float cz, float x, float y, float z, float ex, float ey, float ez)
    {
        // The shift is curvature · distance² / 1000: with 0.5 at z = 100 that is 0.5·10000/1000 =
        // 5 downwards. Squaring drops the sign, so z = -100 bends to the same side as z = 100.
        var bent = CurvedWorld.Bend(new Vector3(x, y, z), Vector3.Zero, new Vector3(cx, cy, cz));
        Assert.Equal(ex, bent.X, 4);
        Assert.Equal(ey, bent.Y, 4);
        Assert.Equal(ez, bent.Z, 4);
    }

    [Fact]
    public void The_bend_is_measured_from_its_origin()
    {
        var c = new Vector3(0f, 0f, 0.5f);
        // The point shares the origin's z and only the z curvature is set, so its distance is 0
        // and it must come back unchanged despite the other offsets.
        Assert.Equal(new Vector3(3f, 1f, 50f), CurvedWorld.Bend(new Vector3(3f, 1f, 50f), new Vector3(0f, 5f, 50f), c));
    }

    [Fact]
    public void One_call_bends_what_the_camera_projects()
    {
        using var world = new World();
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        var ahead = new Vector3(0f, 0f, 100f);
        var flat = camera.WorldToScreenPoint(ahead);
        RenderSystem.For(world).SetCurvature(new Vector3(0f, 0f, 0.5f));
        var bent = camera.WorldToScreenPoint(ahead);
        Assert.Equal(flat.X, bent.X, 3);
        Assert.True(bent.Y < flat.Y - 20f, $"bent {bent.Y} vs flat {flat.Y}");
        RenderSystem.For(world).SetCurvature(Vector3.Zero);
        // Zero curvature has to restore the flat result exactly, with no step in between.
        Assert.Equal(flat, camera.WorldToScreenPoint(ahead));
    }
}
