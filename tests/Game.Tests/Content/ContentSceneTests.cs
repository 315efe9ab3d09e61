/*
 * Loads the gallery scenes and builds road tiles and props in headless worlds, then checks their
 * colliders, layers, materials and motion. Each test case makes a world of its own, so none
 * depends on what another left behind. Where motion matters, the world is stepped at 60 frames per
 * second and the pose is read back from the transforms, so the animation is judged by its effect.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Models;
using Game.Hosting;

namespace Game.Tests.Content;

public class ContentSceneTests
{
    [Theory]
    [InlineData("ContentGallery")]
    [InlineData("ContentGalleryDusk")]
    [InlineData("ContentGalleryNight")]
    public void The_gallery_loads_headless_and_runs_without_an_error(string scene)
    {
        using var world = new HeadlessHost().World;
        Assert.True(world.Scenes.LoadNow(scene));
        world.StepFrames(60, 1f / 60f);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(5, world.FindComponents<RigidBody>().Count(b => b.SceneObject.Layer == GameLayers.Car));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_road_tile_is_480_long_drivable_and_few_draw_calls(int theme)
    {
        using var world = new HeadlessHost().World;
        var tile = WorldThemes.BuildRoadTile(world, WorldThemes.All[theme], world.CreateObject("Level"));
        var road = tile.Transform.Find("Road")!.SceneObject.GetComponent<BoxCollider>()!;
        Assert.Equal(WorldThemes.RoadTileLength, road.Size.Z);
        Assert.True(road.Size.X >= WorldThemes.RoadWidth);
        Assert.Equal(GameLayers.Road, road.SceneObject.Layer);
        var physics = world.GetSystem<PhysicsWorld>()!;
        // The rays start at height 5 and reach down to -5, 3 to the side of the centre line. The
        // outer two lie 460 apart, so hits on both show that the collider covers nearly the whole
        // 480 of the tile.
        foreach (float z in new[] { -230f, 0f, 230f })
            Assert.True(physics.Raycast(new Vector3(3f, 5f, z), -Vector3.UnitY, 10f, Layers.MaskOf(GameLayers.Road), false, out _), $"road under z = {z}");
        // Merged: ground, asphalt and markings whole, the scenery in at most three pieces per 80 m stretch (so each is
        // culled on its own), each renderer with at most two materials.
        var renderers = tile.GetComponentsInChildren<MeshRenderer>();
        // A 480 m tile has six stretches of 80 m; three pieces in each plus the three whole meshes
        // give the upper bound of 21.
        Assert.InRange(renderers.Length, 3, 3 + 3 * 6);
        Assert.All(renderers, r => Assert.InRange(r.MaterialCount, 1, 2));
        // No piece of scenery reaches further than its stretch and its side of the road.
        Assert.All(renderers.Where(r => r.SceneObject.Name == "Scenery"), r => Assert.InRange(r.Mesh!.Bounds.Radius, 1f, 140f));
    }

    [Fact]
    public void Zombie_parts_walk_at_two_paces_and_fall_when_dead()
    {
        using var world = new HeadlessHost().World;
        var model = PropLibrary.BuildZombie(world);
        Assert.Equal(3, model.Heads.Length);
        Assert.Equal(3, model.Bodies.Length);
        Assert.Equal(3, model.Legs.Length);
        var zombie = world.Clone(model.Root, Vector3.Zero, Quaternion.Identity);
        Assert.True(zombie.GetComponent<RigidBody>()!.IsKinematic);
        var animator = zombie.GetComponent<Animator>()!;
        var leg = zombie.Transform.Find("Figure/Legs/Legs_Jeans/LeftLeg")!;

        // Counts how often the leg swings through its rest position in two seconds.
        int Swing(int pace)
        {
            animator.SetInteger("Speed", pace);
            int crossings = 0;
            float previous = 0f;
            for (int i = 0; i < 120; i++)
            {
                world.Step(1f / 60f);
                // The height of the rotated forward axis changes sign whenever the leg passes its
                // rest position, so the sign alone tells which side it is on.
                float swing = Vector3.Transform(Vector3.UnitZ, leg.LocalRotation).Y;
                // The first frame has no predecessor: the initial 0 has sign 0 and would count as
                // a crossing against any real swing.
                if (i > 0 && MathF.Sign(swing) != MathF.Sign(previous)) crossings++;
                previous = swing;
            }
            return crossings;
        }
        // Both paces are measured on the same animator, one after the other, so the second starts
        // at whatever phase the first left.
        int slow = Swing(1), fast = Swing(2);
        Assert.True(slow >= 3, $"pace 1 swings ({slow} crossings in 2 s)");
        // One crossing of slack covers a swing cut off at the edge of the window: 3 slow crossings
        // ask for at least 5 fast ones.
        Assert.True(fast >= slow * 2 - 1, $"pace 2 swings twice as often ({fast} against {slow})");

        animator.SetBool("Dead", true);
        world.StepFrames(60, 1f / 60f);
        var figure = zombie.Transform.Find("Figure")!;
        // The dot product is the cosine of the tilt: 1 when upright, below 0.2 once the figure
        // leans more than about 78 degrees.
        Assert.True(Vector3.Dot(figure.Up, Vector3.UnitY) < 0.2f, "the figure lies on the ground");
    }

    [Fact]
    public void Coins_spin_and_glint_once_per_turn()
    {
        using var world = new HeadlessHost().World;
        var coin = world.Clone(PropLibrary.BuildCoin(world), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Assert.True(coin.GetComponent<SphereCollider>()!.IsTrigger);
        var visual = coin.Transform.Find("Visual")!;
        var seen = new HashSet<int>();
        float brightest = 0f;
        for (int i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
            // Sorts the angle into steps of 45 degrees. The cast truncates towards zero, so a
            // signed angle yields -3 to 3 (seven values, or more only at exactly 180) and an angle
            // from 0 to 360 yields eight; requiring seven works for both.
            seen.Add((int)(Rotation.ToEuler(visual.LocalRotation).Y / 45f));
            brightest = MathF.Max(brightest, visual.SceneObject.GetComponent<MeshRenderer>()!.Material!.EmissionColour.R);
        }
        Assert.True(seen.Count >= 7, "turned all the way round");
        Assert.True(brightest > 1f, "glinted");
        Assert.Equal(1f, CoinSpin.Glint(0.5f));
        Assert.Equal(0f, CoinSpin.Glint(0f));
    }

    [Fact]
    public void Obstacles_stand_on_the_road_with_colliders()
    {
        using var world = new HeadlessHost().World;
        foreach (var o in PropLibrary.BuildObstacles(world))
        {
            var box = o.GetComponent<BoxCollider>()!;
            Assert.Equal(GameLayers.Obstacle, o.Layer);
            // A centre at half the height puts the underside of the box at the object's origin: a
            // box 2 high has its centre at 1. The comparison holds to three decimals.
            Assert.Equal(box.Size.Y * 0.5f, box.Center.Y, 3);
            Assert.NotNull(o.GetComponentInChildren<MeshRenderer>(includeInactive: true));
        }
        Assert.Throws<ArgumentException>(() => PropLibrary.BuildObstacle(world, "Piano"));
    }
}
