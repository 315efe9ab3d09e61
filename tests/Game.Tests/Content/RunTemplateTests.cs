/*
 * Checks the templates for obstacles, coins and zombies without driving a run: each test asks
 * RunTemplates for its objects in a headless world of its own and inspects their components. One
 * test compares the obstacles' mesh vertices with their collider boxes, the other pins the values
 * and parts of the coin and the zombie.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Scenes;
using Game.Hosting;
using Game.Run;

namespace Game.Tests.Content;

public class RunTemplateTests
{
    [Fact]
    public void Obstacles_lie_long_side_along_z_with_their_looks_inside_their_collider()
    {
        using var world = new HeadlessHost().World;
        foreach (var obstacle in RunTemplates.Obstacles(world))
        {
            // The spawner turns an obstacle a quarter to stand it across the road: its long side must run along z.
            var box = obstacle.GetComponent<BoxCollider>()!;
            Assert.True(box.Size.Z > box.Size.X, $"{obstacle.Name}: {box.Size}");
            Assert.NotNull(obstacle.GetComponent<Obstacle>());
            // The box is grown by 0.15 on each side, so a look may stand out that far: a box 2
            // wide centred on 0 admits x from -1.15 to 1.15.
            var min = box.Center - box.Size * 0.5f - new Vector3(0.15f);
            var max = box.Center + box.Size * 0.5f + new Vector3(0.15f);
            foreach (var renderer in obstacle.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var t = renderer.Transform;
                foreach (var v in renderer.Mesh!.Vertices)
                {
                    // Scale, then rotation, then offset: this order takes a vertex into the space
                    // of the renderer's parent, which is the collider's own space for a direct
                    // child of the obstacle.
                    var p = Vector3.Transform(v * t.LocalScale, t.LocalRotation) + t.LocalPosition;
                    // Clamp hands a point back unchanged only if it lies within min and max on all
                    // three axes.
                    Assert.True(Vector3.Clamp(p, min, max) == p, $"{obstacle.Name}: {p} outside {min}..{max}");
                }
            }
        }
    }

    [Fact]
    public void The_coin_is_a_ten_coin_trigger_and_the_zombie_a_bounty_of_one_head_body_and_legs_out_of_three_each()
    {
        using var world = new HeadlessHost().World;
        var coin = RunTemplates.Coin(world);
        Assert.True(coin.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal((10, false), (coin.GetComponent<Collectible>()!.coins, coin.GetComponent<Collectible>()!.isZombie));

        var zombie = RunTemplates.Zombie(world);
        var collectible = zombie.GetComponent<Collectible>()!;
        Assert.Equal((25, true), (collectible.coins, collectible.isZombie));
        var controller = zombie.GetComponent<ZombieController>()!;
        Assert.Equal((3, 3, 3), (controller.heads.Length, controller.bodies.Length, controller.legs.Length));
        // The parts are the zombie's own, under its figure, so a clone remaps them to the clone's parts.
        Assert.All(controller.heads.Concat(controller.bodies).Concat(controller.legs), part => Assert.True(part.Transform.IsChildOf(zombie.Transform), part.Name));
    }
}
