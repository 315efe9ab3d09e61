/*
 * Compares a new scene's Jitter counts with those of a bare Jitter world, not with fixed numbers,
 * so whatever Jitter creates for itself is on both sides.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_of_a_new_world_leaves_no_body_or_contact_behind()
    {
        using var scene = new PhysicsScene();
        using var bare = new Jitter2.World();
        Assert.Equal(bare.RigidBodies.Count, scene.Physics.Jitter.RigidBodies.Count);
        Assert.Equal(bare.Islands.Count, scene.Physics.Jitter.Islands.Count);
        Assert.Equal(bare.DynamicTree.Proxies.Count, scene.Physics.Jitter.DynamicTree.Proxies.Count);
        Assert.Equal(0, scene.Physics.BodyCount);
    }
}
