/*
 * Checks what a world's RenderSystem tracks without a graphics device: the renderers taking part,
 * the light chosen as sun, and the curvature a scene sets. RenderSystem.For returns the system
 * belonging to a world, and the tests change components or load scenes and then read its state
 * back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderSystemTests
{
    [Fact]
    public void Renderers_take_part_only_while_active_and_enabled()
    {
        using var world = new World();
        var obj = world.CreateObject("Box");
        var r = obj.AddComponent<MeshRenderer>();
        // Asked for after the renderer was added, the system must still count it.
        var render = RenderSystem.For(world);
        Assert.Equal(1, render.RendererCount);
        obj.SetActive(false);
        Assert.Equal(0, render.RendererCount);
        obj.SetActive(true);
        r.Enabled = false;
        Assert.Equal(0, render.RendererCount);
        // Enabled again first, so that the zero at the end comes from the removal.
        r.Enabled = true;
        world.Remove(obj);
        world.Step(0.02f);
        Assert.Equal(0, render.RendererCount);
        Assert.False(render.HasDevice);
    }

    [Fact]
    public void The_sun_is_the_first_directional_light_whatever_lamps_came_before_it()
    {
        using var world = new World();
        var render = RenderSystem.For(world);
        var lamp = world.CreateObject("Headlamp").AddComponent<Light>();
        lamp.Kind = LightKind.Spot;
        world.CreateObject("RimLight").AddComponent<Light>().Kind = LightKind.Point;
        Assert.Null(render.Sun);
        var sun = world.CreateObject("Sun").AddComponent<Light>();
        var moon = world.CreateObject("Moon").AddComponent<Light>();
        Assert.Same(sun, render.Sun);
        // Disabling the first directional light passes the role to the next one.
        sun.Enabled = false;
        Assert.Same(moon, render.Sun);
    }

    [Fact]
    public void Settings_and_curvature_reset_when_the_scene_unloads()
    {
        var scenes = new SceneRegistry();
        scenes.Add("Bent", w => RenderSystem.For(w).SetCurvature(new Vector3(0f, 0f, 0.5f)));
        scenes.Add("Flat", _ => { });
        using var world = new World(scenes);
        world.Scenes.LoadNow("Bent");
        Assert.Equal(new Vector3(0f, 0f, 0.5f), RenderSystem.For(world).Curvature);
        // This scene sets no curvature, so a zero here shows that the previous scene's value was
        // dropped.
        world.Scenes.LoadNow("Flat");
        Assert.Equal(Vector3.Zero, RenderSystem.For(world).Curvature);
    }
}
