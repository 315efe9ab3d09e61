/*
 * Checks what ray and box casts report: the object hit, its body, the distance, point and normal,
 * and which colliders are passed over by layer, trigger flag or range. BuildRange sets up a fixed
 * range of targets that several tests share, while the compound, turned and moved colliders get
 * scenes of their own. Expected distances come from the geometry, mostly the target's centre less
 * its half size less the ray's start. Positions and normals are compared through VectorTolerance,
 * because the results are floats.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    // Road (top at y = 0), an obstacle cube at z = 10, a trigger slab at z = 5, a car-layer sphere at x = 5.
    private static PhysicsScene BuildRange()
    {
        // From the origin column the near surfaces are the zone at z = 4.75, the obstacle at z = 9
        // and the sphere at x = 4.5. The expected distances below rest on these numbers, so moving
        // a target means changing the cases.
        var scene = new PhysicsScene();
        scene.Ground(layer: TestLayers.Ground);
        scene.StaticBox("Obstacle", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 2f), layer: TestLayers.Obstacle);
        scene.StaticBox("Zone", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.5f), trigger: true, layer: TestLayers.Trigger);
        var car = scene.Sphere("CarBall", new Vector3(5f, 1f, 0f), layer: TestLayers.Vehicle);
        car.IsKinematic = true;
        return scene;
    }

    /// <summary>
    /// A null object means that no hit is expected, and the distance is then ignored. The road is 5
    /// below the downward rays, so a range of 4.9 just misses it. The direction of length 7 must
    /// still give 5, since distance is in world units and not in multiples of the direction.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float> Cases => new()
    {
        // case, origin, direction, max distance, mask, include triggers, expected object, expected distance
        { "down onto the road", new Vector3(0f, 5f, -3f), -Vector3.UnitY, 100f, Layers.Everything, false, "Ground", 5f },
        { "too short", new Vector3(0f, 5f, -3f), -Vector3.UnitY, 4.9f, Layers.Everything, false, null, 0f },
        { "forward past the trigger", new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, Layers.Everything, false, "Obstacle", 9f },
        { "trigger when asked", new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, Layers.Everything, true, "Zone", 4.75f },
        { "obstacle masked out", new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, ~Layers.MaskOf(TestLayers.Obstacle), false, null, 0f },
        { "car layer hit", new Vector3(0f, 1f, 0f), Vector3.UnitX, 100f, Layers.Everything, false, "CarBall", 4.5f },
        { "everything but cars", new Vector3(0f, 1f, 0f), Vector3.UnitX, 100f, ~Layers.MaskOf(TestLayers.Vehicle), false, null, 0f },
        { "unnormalised direction", new Vector3(0f, 5f, -3f), new Vector3(0f, -7f, 0f), 100f, Layers.Everything, false, "Ground", 5f },
        { "up into nothing", new Vector3(0f, 1f, 0f), Vector3.UnitY, 100f, Layers.Everything, true, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RaycastFindsTheNearestAcceptedCollider(string name, Vector3 origin, Vector3 direction, float maxDistance, int mask,
        bool includeTriggers, string? expected, float distance)
    {
        // No step runs between building the range and casting, so new colliders must be visible to
        // casts at once.
        using var scene = BuildRange();
        bool found = scene.Physics.Raycast(origin, direction, maxDistance, mask, includeTriggers, out var hit);
        Assert.True(found == (expected != null), name);
        if (expected == null) return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(origin + Vector3.Normalize(direction) * distance, hit.Point, new VectorTolerance(0.01f));
        // Each ray that hits meets its target square on, the sphere through its centre, so the
        // normal is simply the reversed direction.
        Assert.Equal(-Vector3.Normalize(direction), hit.Normal, new VectorTolerance(0.01f));
    }

    /// <summary>
    /// The cab sits at (0, 2, 3) in the world with its top at 2.5, so a ray from y = 10 travels
    /// 7.5. The hit names the child whose collider was struck, while RigidBody and Transform belong
    /// to the parent that carries the body.
    /// </summary>
    [Fact]
    public void RaycastReportsTheBodyOfACompoundCollider()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Truck", new Vector3(0f, 2f, 0f), Vector3.One);
        body.UseGravity = false;
        var cab = scene.World.CreateObject("Cab", body.SceneObject);
        cab.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        cab.AddComponent<BoxCollider>();
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 3f), -Vector3.UnitY, out var hit));
        Assert.Equal("Cab", hit.SceneObject.Name);
        Assert.Same(body, hit.RigidBody);
        Assert.Same(body.Transform, hit.Transform);
        Assert.Equal(7.5f, hit.Distance, 2);
    }

    /// <summary>
    /// A distance of -1 marks a miss. The box spans y = 0.5 to 4.5, so the slanting ray from (-5,
    /// -5) meets the bottom at (0.5, 0.5) after 5.5 · √2 = 7.778, and the ray at y = 6 passes
    /// above.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float, Vector3> TurnedShapes => new()
    {
        // case, ray origin, direction, expected point, expected distance, expected normal (turned boxes answer exactly, as plain ones)
        { "onto the turned face", new Vector3(-4f, 2f, 0f), Vector3.UnitX, new Vector3(-1f, 2f, 0f), 3f, new Vector3(-0.8660254f, 0f, 0.5f) },
        { "down onto the offset top", new Vector3(0.3f, 9f, 0.2f), -Vector3.UnitY, new Vector3(0.3f, 4.5f, 0.2f), 4.5f, Vector3.UnitY },
        { "slanting up under the bottom", new Vector3(-5f, -5f, 0f), Vector3.Normalize(new Vector3(1f, 1f, 0f)), new Vector3(0.5f, 0.5f, 0f), 7.7781746f, -Vector3.UnitY },
        { "alongside, no hit", new Vector3(-4f, 6f, 0f), Vector3.UnitX, Vector3.Zero, -1f, Vector3.Zero },
    };

    // A box turned 30° about y whose centre sits at x = +0.73 (so its near face crosses x = -1 at z = 0), four high,
    // on a body whose centre of mass is shifted: the cast goes through the collider's own turn and offset.
    [Theory]
    [MemberData(nameof(TurnedShapes))]
    public void A_turned_and_offset_box_is_hit_where_it_stands(string name, Vector3 origin, Vector3 direction, Vector3 point, float distance, Vector3 normal)
    {
        using var scene = new PhysicsScene();
        float halfX = 1f, turn = MathF.PI / 6f;
        // Along x, the turned face lies halfX / cos 30° = 1.1547 from the centre, so the centre
        // goes to x = 0.1547 to put that face at x = -1 where z = 0.
        var centre = new Vector3(-1f + halfX / MathF.Cos(turn), 2.5f, 0f);
        var obj = scene.World.CreateObject("Turned", centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f * halfX, 4f, 6f);
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // Moves the body's centre of mass away from the object's origin. A cast that mixed up the
        // two would be off by this offset, far beyond the 1e-4 tolerance.
        body.CenterOfMass = new Vector3(0.4f, -0.7f, 0.3f);
        bool found = scene.Physics.Raycast(origin, direction, 50f, Layers.Everything, false, out var hit);
        // The comparison binds tighter than ==, so this reads found == (distance >= 0).
        Assert.True(found == distance >= 0f, name);
        if (!found) return;
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(point, hit.Point, new VectorTolerance(1e-4f));
        Assert.Equal(normal, hit.Normal, new VectorTolerance(1e-4f));
    }

    // Still colliders are skipped step after step: whichever way game code moves one, its body must follow.
    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("grandparent turned")]
    [InlineData("parent scaled")]
    [InlineData("sleeping body moved")]
    public void A_collider_still_for_many_steps_follows_its_object_when_it_moves(string how)
    {
        using var scene = new PhysicsScene();
        var grandparent = scene.World.CreateObject("Grandparent", Vector3.Zero, Quaternion.Identity);
        var parent = scene.World.CreateObject("Parent", grandparent);
        var post = scene.StaticBox("Post", Vector3.Zero, new Vector3(1f, 1f, 1f));
        post.Transform.SetParent(parent.Transform);
        post.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        RigidBody? sleeper = null;
        if (how == "sleeping body moved")
        {
            scene.Ground();
            sleeper = scene.Box("Post2", new Vector3(0f, 0.5f, 10f), new Vector3(1f, 1f, 1f));
            // Puts the static post out of the ray's way, so that the sleeping box is the one that
            // can be hit.
            post.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
        }
        // Leaves everything still for long enough that skipping is in effect before the move. The
        // sleeping case asserts this below, as an awake body would not test the same thing.
        scene.StepPhysics(200);
        if (sleeper != null) Assert.True(sleeper.IsSleeping, "the box settled and slept");
        Vector3 expected = new(0f, 0f, 20f);
        switch (how)
        {
            case "moved": post.Transform.Position = expected; break;
            case "parent moved": parent.Transform.Position = new Vector3(0f, 0f, 10f); break;
            case "grandparent turned":
                // A quarter turn about y carries the post from (0, 0, 10) to (10, 0, 0), through a
                // parent that did not itself change.
                grandparent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                expected = new Vector3(10f, 0f, 0f);
                break;
            case "parent scaled":
                // Scaling by 2 moves the post from z = 10 to 20 and also doubles its size, so both
                // position and shape must follow.
                parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                break;
            case "sleeping body moved":
                sleeper!.Transform.Position = new Vector3(0f, 0.5f, 20f);
                expected = new Vector3(0f, 0.5f, 20f);
                break;
        }
        // One step is all the physics gets to catch up with the move.
        scene.StepPhysics();
        var origin = expected + new Vector3(0f, 0f, -5f);
        Assert.True(scene.Physics.Raycast(origin, Vector3.UnitZ, 10f, Layers.Everything, false, out var hit), how);
        Assert.StartsWith("Post", hit.SceneObject.Name);
        // The ray starts 5 before the centre: less a half size of 0.5 that is 4.5, and less the
        // doubled half size of 1 it is 4.
        Assert.Equal(how == "parent scaled" ? 4f : 4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The second argument holds half extents. The first box covers x = 0.4 to 1.4, overlaps the
    /// cube's edge at 1, and travels 9 - 0.5 = 8.5, passing through the trigger on the way. The
    /// second has the same size but covers x = 1.1 to 2.1, so it goes by.
    /// </summary>
    [Fact]
    public void BoxCastSweepsAlongItsDirection()
    {
        using var scene = BuildRange();
        Assert.True(scene.Physics.BoxCast(new Vector3(0.9f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitZ, out var hit, maxDistance: 50f));
        Assert.Equal("Obstacle", hit.SceneObject.Name);
        Assert.Equal(8.5f, hit.Distance, 2);
        Assert.True(hit.Normal.Z < -0.99f);
        // A slimmer sweep beside the cube misses it.
        Assert.False(scene.Physics.BoxCast(new Vector3(1.6f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitZ, out _, null, 50f,
            ~Layers.MaskOf(TestLayers.Vehicle), false));
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so a zero direction must give a plain ArgumentException,
    /// while a negative range and an empty box give the out-of-range one.
    /// </summary>
    [Fact]
    public void BadCastArgumentsAreRejected()
    {
        using var scene = BuildRange();
        Assert.Throws<ArgumentException>(() => scene.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.BoxCast(Vector3.Zero, Vector3.Zero, Vector3.UnitY, out _));
    }
}

/// <summary>
/// Treats two vectors as equal when the straight-line distance between them is within the
/// tolerance, rather than testing each component.
/// </summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash, and nearby vectors can differ in every bit, so
    /// one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
