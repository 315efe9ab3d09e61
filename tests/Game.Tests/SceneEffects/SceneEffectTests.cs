/*
 * Checks the small visual effects of a scene, such as spinning objects, passing sprites, stretched
 * lines, the car's shadow and particle clones, in a bare world without a host. Each test takes a
 * fresh world from NewWorld, builds the objects it needs and compares transforms or sprite state
 * with worked numbers. Effects that run over time are stepped in fixed frames, with one frame
 * first where a baseline is needed; the line tests call draw directly and step nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Models;
using Game.Content.Scenes;
using Game.SceneEffects;

namespace Game.Tests.SceneEffects;

public class SceneEffectTests
{
    /// <summary>
    /// At 60 frames a second, 30 frames make half a second and 15 a quarter, which is how the
    /// expected angles and distances below are worked out.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The caller owns the world and disposes it, which the tests do with a using declaration.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World();
        RenderSystem.For(world);
        return world;
    }

    [Theory]
    [InlineData(0, 60f)]
    [InlineData(1, -60f)]
    public void A_propeller_turns_60_degrees_a_second_about_z(int direction, float degrees)
    {
        using var world = NewWorld();
        var obj = world.CreateObject("Propeller");
        obj.AddComponent<Propeller>().direction = direction;
        world.StepFrames(1, Frame);
        // Read after the first frame, so whatever that frame turned is not counted in the half
        // second measured next.
        float start = obj.Transform.EulerAngles.Z;
        world.StepFrames(30, Frame);
        // Half a second at 60 degrees a second is 30 degrees either way. Repeat wraps the sum into
        // one turn, as a start of 10 turned by -30 has to compare as 340 and not -20.
        Assert.Equal(GameMath.Repeat(start + degrees * 0.5f, 360f), obj.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void The_coin_spins_about_the_vertical_standing_upright()
    {
        using var world = NewWorld();
        var coin = world.Clone(RunTemplates.Coin(world), Vector3.Zero, Quaternion.Identity);
        // The spin is on the child named Visual, so that child's axis is followed and not the
        // coin's root.
        var spin = coin.Transform.Find("Visual")!;
        world.StepFrames(1, Frame);
        var axisBefore = spin.TransformDirection(Vector3.UnitX);
        world.StepFrames(15, Frame);
        var axisAfter = spin.TransformDirection(Vector3.UnitX);
        // The disc's axis stays level and turns about y.
        Assert.Equal(0f, axisAfter.Y, 3);
        // Fifteen frames are a quarter of a second, so 45 to 55 degrees means 180 to 220 degrees a
        // second. The angle has no sign, so the direction of the spin is not checked.
        Assert.InRange(VectorMath.Angle(axisBefore, axisAfter), 45f, 55f);
    }

    [Fact]
    public void A_sprite_scroller_without_random_loop_makes_one_pass_and_keeps_fading_below_zero()
    {
        using var world = NewWorld();
        var obj = world.CreateObject("Bird");
        obj.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        var scroller = obj.AddComponent<SpriteScroller>();
        scroller.randomLoop = false;
        // The first frame hides the sprite, moves it to x = 0.4 with its height kept, and sets the
        // time at which the pass starts.
        world.StepFrames(1, Frame);
        Assert.False(sprite.Enabled);
        Assert.Equal(new Vector3(0.4f, 0.2f, 0f), obj.Transform.LocalPosition);
        Assert.InRange(scroller.scrollTime, 1f, 31f);
        // The limit of 32 seconds lies beyond the latest start accepted above, 31, so the wait
        // cannot run out before a valid pass begins.
        world.StepUntil(() => sprite.Enabled, 60 * 32, Frame);
        // A second of scrolling covers about 2.5 units and 2.2 of alpha, leaving x near -2.1 and
        // alpha near -1.2. Both are well past the point where a looping scroller would have reset.
        world.StepFrames(60, Frame);
        Assert.True(sprite.Enabled);
        Assert.True(obj.Transform.LocalPosition.X < -0.3f);
        Assert.True(sprite.Alpha < 0f);
    }

    [Fact]
    public void A_sprite_scroller_moves_left_by_a_tenth_times_frame_speed_and_resets_past_minus_0_3()
    {
        using var world = NewWorld();
        var obj = world.CreateObject("Glint");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var scroller = obj.AddComponent<SpriteScroller>();
        world.StepFrames(1, Frame);
        // scrollTime is a point in world time, so zero is already past and the next frame starts
        // the pass without the random wait.
        scroller.scrollTime = 0f;
        world.StepFrames(1, Frame);
        // One frame moves 0.1 * (25 / 60), about 0.0417, to x = 0.3583; alpha falls by 2.2 / 60,
        // about 0.0367, to 0.9633.
        Assert.Equal(0.4f - 0.1f * (Frame * 25f), obj.Transform.LocalPosition.X, 5);
        Assert.Equal(1f - 2.2f * Frame, sprite.Alpha, 4);
        // The way from 0.4 to -0.3 takes 17 such moves, so the reset comes early in these 60
        // frames and the sprite is hidden and waiting again at the end.
        world.StepFrames(60, Frame);
        Assert.False(sprite.Enabled);
        Assert.Equal(0.4f, obj.Transform.LocalPosition.X, 5);
        Assert.Equal(1f, sprite.Alpha);
        // Some 44 frames pass between the reset and this check, so about 0.7 seconds of the new
        // wait have already run off.
        Assert.InRange(scroller.scrollTime - world.Time.Time, 29f, 60f);
    }

    [Fact]
    public void A_line_from_0_0_to_2_0_with_a_100_pixel_body_spans_0_to_2()
    {
        using var world = NewWorld();
        var root = world.CreateObject("Line");
        var line = root.AddComponent<Line>();
        SceneObject Part(string name)
        {
            var part = world.CreateObject(name, root);
            // No texture is needed, since the sprite's size in pixels is what the line works from.
            part.AddComponent<SpriteRenderer>().Sprite = new Sprite(null, 100f, 20f);
            return part;
        }
        line.lineChild = Part("Body");
        line.startCapChild = Part("StartCap");
        line.endCapChild = Part("EndCap");
        line.startPos = Vector2.Zero;
        line.endPos = new Vector2(2f, 0f);
        line.thickness = 0.3f;
        line.draw();
        // The x scale is length * 100 / sprite width in pixels, here 2 * 100 / 100 = 2; the
        // thickness goes into the y scale unchanged.
        Assert.Equal(new Vector3(2f, 0.3f, 1f), line.lineChild.Transform.LocalScale);
        Assert.Equal(1f, line.lineChild.Transform.LocalPosition.X, 5);
        // The body is centred at 1, and the caps sit half a unit beyond the ends, at 0 - 0.5 and 2
        // + 0.5. The end cap is turned half round so that it faces the other way.
        Assert.Equal(-0.5f, line.startCapChild.Transform.LocalPosition.X, 5);
        Assert.Equal(2.5f, line.endCapChild.Transform.LocalPosition.X, 5);
        Assert.Equal(180f, line.endCapChild.Transform.LocalEulerAngles.Z, 3);
        line.setColor(new Colour(1f, 0f, 0f));
        Assert.Equal(new Colour(1f, 0f, 0f), line.endCapChild.GetComponent<SpriteRenderer>()!.Colour);
    }

    [Fact]
    public void A_line_at_90_degrees_stands_up()
    {
        using var world = NewWorld();
        var root = world.CreateObject("Line");
        var line = root.AddComponent<Line>();
        foreach (var name in new[] { "Body", "Start", "End" })
        {
            var part = world.CreateObject(name, root);
            part.AddComponent<SpriteRenderer>().Sprite = new Sprite(null, 50f, 10f);
        }
        line.lineChild = root.Transform.Find("Body")!.SceneObject;
        line.startCapChild = root.Transform.Find("Start")!.SceneObject;
        line.endCapChild = root.Transform.Find("End")!.SceneObject;
        line.startPos = new Vector2(1f, 1f);
        line.endPos = new Vector2(1f, 4f);
        line.draw();
        // The line is 3 long and its body sprite 50 pixels wide, so the scale is 3 * 100 / 50 = 6.
        // The body's centre is the midpoint of (1, 1) and (1, 4), which is (1, 2.5).
        Assert.Equal(6f, line.lineChild.Transform.LocalScale.X, 4);
        Assert.Equal(2.5f, line.lineChild.Transform.LocalPosition.Y, 4);
        Assert.Equal(1f, line.lineChild.Transform.LocalPosition.X, 4);
        Assert.Equal(90f, line.lineChild.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void The_shadow_follows_below_with_its_pitch_levelled()
    {
        using var world = NewWorld();
        var shadow = world.CreateObject("Shadow");
        var obj = world.CreateObject("Car");
        // The given object itself is moved, not a clone of it, so the checks below read it
        // directly. It is no child of the car and would not follow by itself.
        obj.AddComponent<ShadowController>().shadowPrefab = shadow;
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.EulerAngles = new Vector3(20f, 30f, 10f);
        world.StepFrames(1, Frame);
        // The shadow hangs 0.1 below the car, 2 - 0.1 = 1.9. Of the car's rotation only the pitch
        // of 20 is dropped; yaw and roll carry over.
        Assert.Equal(new Vector3(1f, 1.9f, 3f), shadow.Transform.Position);
        var angles = shadow.Transform.EulerAngles;
        Assert.Equal(0f, angles.X, 2);
        Assert.Equal(obj.Transform.EulerAngles.Y, angles.Y, 2);
        Assert.Equal(obj.Transform.EulerAngles.Z, angles.Z, 2);
    }

    [Fact]
    public void A_position_holder_puts_its_object_back_after_every_frame()
    {
        using var world = NewWorld();
        var parent = world.CreateObject("Parent");
        var child = world.CreateObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        child.AddComponent<PositionHolder>();
        var mover = parent.AddComponent<Propeller>();
        // At speed 0 the propeller leaves its parent still, so the write to the child below is the
        // only change to undo.
        mover.speed = 0f;
        // The child's place is set before this frame, in which the holder comes to know the
        // position it must keep.
        world.StepFrames(1, Frame);
        child.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        world.StepFrames(1, Frame);
        Assert.Equal(new Vector3(0f, 1f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void The_particle_manager_places_and_parents_clones()
    {
        using var world = NewWorld();
        var manager = world.CreateObject("Particles").AddComponent<ParticleManager>();
        // This fills the manager's effect fields, so it has to come before showParticle or
        // showParticleAtPosition is given one of them.
        EffectModels.Build(world, manager);
        var parent = world.CreateObject("Car");
        parent.Transform.Position = new Vector3(4f, 0f, 9f);
        // With a parent given, the clone takes its position from the parent, and the vector is a
        // scale; the other method takes a point first and leaves the clone without a parent.
        var attached = manager.showParticle(manager.sparksHitSphereParticlePrefab, parent, new Vector3(2f, 2f, 2f))!;
        Assert.Same(parent.Transform, attached.Transform.Parent);
        Assert.Equal(parent.Transform.Position, attached.Transform.Position);
        Assert.Equal(new Vector3(2f), attached.Transform.LocalScale);
        var loose = manager.showParticleAtPosition(manager.bloodParticle, new Vector3(1f, 2f, 3f), Vector3.One)!;
        Assert.Null(loose.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), loose.Transform.Position);
        // The effect removes itself when its burst is over.
        world.StepFrames(120, Frame);
        // The 120 frames allow two seconds for the burst to end; only the loose clone is checked.
        Assert.True(loose.IsRemoved);
    }
}
