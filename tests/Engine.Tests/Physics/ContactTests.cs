/*
 * Checks which contact callbacks objects receive, and with what data, as spheres and boxes fall,
 * fly or overlap in a small physics scene. The tests build a PhysicsScene, put a ContactRecorder
 * on the objects whose callbacks matter, step the simulation and then read the recorded lists or
 * the final positions. A recorder holds just what arrives after it is attached, so it goes on
 * before the first step. The step counts must be long enough for the motion to finish, because
 * exits and resting heights are read once, at the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The zone spans y = 2 to 4, so a ball of radius 0.5 touches it from centre height 4.5 down to
    /// 1.5. It comes to rest at about 0.5, clear of the zone, which is why an exit is due as well
    /// as an enter.
    /// </summary>
    [Fact]
    public void TriggerReportsOncePerEntryToBothSides()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.StaticBox("TileZone", new Vector3(0f, 3f, 0f), new Vector3(4f, 2f, 4f), trigger: true, layer: TestLayers.Trigger);
        var zoneRecorder = zone.AddComponent<ContactRecorder>();
        var ball = scene.Sphere("Ball", new Vector3(0f, 8f, 0f));
        var ballRecorder = ball.SceneObject.AddComponent<ContactRecorder>();

        scene.StepPhysics(150); // falls through the zone and comes to rest on the ground

        Assert.Equal([zone], ballRecorder.TriggerEnters);
        Assert.Equal([zone], ballRecorder.TriggerExits);
        Assert.Equal([ball.SceneObject], zoneRecorder.TriggerEnters);
        Assert.Equal([ball.SceneObject], zoneRecorder.TriggerExits);
        Assert.True(ball.Transform.Position.Y < 1f, "a trigger must not hold the ball up");
    }

    /// <summary>
    /// The parts cover x = -0.9 to -0.1 and 0.1 to 0.9, so both reach the coin together, at car z =
    /// 4.1, and leave it at 5.9. The recorder sits on the root, which has no collider of its own,
    /// and must hear one enter and one exit for the pair.
    /// </summary>
    [Fact]
    public void CompoundBodyEntersATriggerOnceAndTheOtherObjectIsTheTriggers()
    {
        using var scene = new PhysicsScene();
        var coin = scene.StaticBox("Coin", new Vector3(0f, 0f, 5f), new Vector3(3f, 3f, 1f), trigger: true);
        var car = scene.World.CreateObject("Car");
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        var recorder = car.AddComponent<ContactRecorder>();
        for (int i = 0; i < 2; i++)
        {
            var part = scene.World.CreateObject("Part" + i, car);
            part.Transform.LocalPosition = new Vector3(i == 0 ? -0.5f : 0.5f, 0f, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        }
        body.Velocity = new Vector3(0f, 0f, 5f);
        scene.StepPhysics(100);
        Assert.Equal([coin], recorder.TriggerEnters);
        Assert.Equal([coin], recorder.TriggerExits);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(12f)]
    public void CollisionReportsTheImpactVelocityContactsAndNormals(float dropHeight)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundRecorder = ground.AddComponent<ContactRecorder>();
        var ball = scene.Sphere("Ball", new Vector3(0f, dropHeight + 0.5f, 0f));
        var recorder = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.StepPhysics(200);

        var hit = Assert.Single(recorder.Collisions);
        // Free fall from rest gives v = sqrt(2gh): 6.26 for a drop of 2, 9.90 for 5 and 15.34 for
        // 12. The ball starts 0.5 higher than dropHeight because its lowest point, not its centre,
        // has to fall that far.
        float impact = MathF.Sqrt(2f * 9.81f * dropHeight);
        Assert.Same(ground, hit.Other);
        // The other's velocity minus the ball's: the ground comes up at the ball.
        Assert.InRange(hit.RelativeVelocity.Y, impact * 0.95f, impact * 1.05f);
        Assert.True(MathF.Abs(hit.RelativeVelocity.X) + MathF.Abs(hit.RelativeVelocity.Z) < 0.01f);
        var contact = hit.Contacts[0];
        Assert.InRange(contact.Point.Y, -0.2f, 0.05f);
        Assert.True(contact.Normal.Y > 0.99f, "normals point into the receiver");
        Assert.True(contact.Separation <= 0.01f);

        // The ground has no RigidBody, yet it gets the same hit mirrored: velocity and normal
        // change sign because both are given from the receiver's side.
        var groundHit = Assert.Single(groundRecorder.Collisions);
        Assert.Same(ball.SceneObject, groundHit.Other);
        Assert.Equal(-hit.RelativeVelocity, groundHit.RelativeVelocity);
        Assert.True(groundHit.Contacts[0].Normal.Y < -0.99f);
    }

    [Fact]
    public void HeadOnCollisionOfTwoBodiesReportsTheirClosingSpeed()
    {
        using var scene = new PhysicsScene();
        var a = scene.Sphere("A", new Vector3(-3f, 0f, 0f));
        var b = scene.Sphere("B", new Vector3(3f, 0f, 0f));
        a.UseGravity = b.UseGravity = false;
        a.Velocity = new Vector3(4f, 0f, 0f);
        b.Velocity = new Vector3(-2f, 0f, 0f);
        var recorder = a.SceneObject.AddComponent<ContactRecorder>();
        scene.StepPhysics(100);
        var hit = Assert.Single(recorder.Collisions);
        Assert.Same(b.SceneObject, hit.Other);
        // The other's velocity minus A's own is -2 - 4 = -6. A is struck on its +X side, so the
        // normal pointing into A is -X.
        Assert.Equal(-6f, hit.RelativeVelocity.X, 1);
        Assert.True(hit.Contacts[0].Normal.X < -0.99f);
    }

    [Fact]
    public void ObjectsRemovedOrSwitchedOffInACallbackHearNothingMore()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Two coins overlap the same falling ball: the first pick-up removes the ball's partner coin as well.
        var coinA = scene.StaticBox("CoinA", new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var coinB = scene.StaticBox("CoinB", new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var ball = scene.Sphere("Ball", new Vector3(0f, 6f, 0f));
        var recorder = ball.SceneObject.AddComponent<ContactRecorder>();
        // Both coins go in the first callback, so the result does not depend on which coin reports
        // first: the second enter and the exits must be dropped.
        recorder.OnEnter = (_, other) =>
        {
            scene.World.Remove(coinA);
            scene.World.Remove(coinB);
        };
        var crate = scene.Box("Crate", new Vector3(5f, 3f, 0f), Vector3.One);
        var crateRecorder = crate.SceneObject.AddComponent<ContactRecorder>();
        crateRecorder.OnCollide = (r, _) => r.SceneObject.SetActive(false);

        var errors = new List<Exception>();
        scene.World.BehaviourFailed += (_, e) => errors.Add(e);
        scene.StepPhysics(150);

        Assert.Single(recorder.TriggerEnters);
        Assert.Empty(recorder.TriggerExits);
        Assert.Single(crateRecorder.Collisions);
        Assert.Empty(errors);
        Assert.Equal(2, scene.Physics.ColliderCount); // the ground and the ball
        Assert.True(ball.Transform.Position.Y < 1f);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherPassThrough()
    {
        using var scene = new PhysicsScene();
        scene.Ground(layer: TestLayers.Ground);
        var ghost = scene.Sphere("Ghost", new Vector3(0f, 2f, 0f), layer: TestLayers.Ghost);
        // The control: same height, different layer. It shows that the ground does hold things up,
        // so the ghost's fall comes from the ignored pair.
        var solid = scene.Sphere("Solid", new Vector3(3f, 2f, 0f), layer: TestLayers.Vehicle);
        scene.Physics.CollisionMatrix.IgnoreLayerCollision(TestLayers.Ground, TestLayers.Ghost);
        scene.StepPhysics(60);
        Assert.True(ghost.Transform.Position.Y < -3f);
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.55f);

        // Undoing it takes effect on the next step.
        scene.Physics.CollisionMatrix.IgnoreLayerCollision(TestLayers.Ground, TestLayers.Ghost, ignore: false);
        // The layers are asked in the opposite order to the call that set them, so the pair must
        // count the same both ways round.
        Assert.False(scene.Physics.CollisionMatrix.GetIgnoreLayerCollision(TestLayers.Ghost, TestLayers.Ground));
    }

    [Fact]
    public void StaticColliderMovedByGameCodeCarriesItsContactsWithIt()
    {
        using var scene = new PhysicsScene();
        var tile = scene.StaticBox("Tile", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var ball = scene.Sphere("Ball", new Vector3(50f, 5f, 0f));
        // The tile covers x = -5 to 5 at first and 45 to 55 after this line. The ball at x = 50
        // ends at its radius, 0.5, if the collider follows the Transform; otherwise it falls past.
        tile.Transform.Position = new Vector3(50f, -0.5f, 0f);
        scene.StepPhysics(100);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.55f);
    }
}
