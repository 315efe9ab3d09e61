/*
 * Gives the physics tests a small world to run in and a way to see which contacts happen.
 * PhysicsScene creates the World and adds physics to it, and its builders return objects that are
 * ready to step; time passes when StepPhysics is called, which Car also does to settle its rig.
 * ContactRecorder is a Behaviour that a test adds to an object, and it lists what its callbacks
 * receive in order of arrival. The scene owns its World, so dispose the scene when the test ends.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless world with physics and builders for the usual test objects; one frame = one physics step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = GameTime.DefaultFixedStep;

    public PhysicsScene()
    {
        // Runs for every scene, so the same numbers and names are registered repeatedly within one
        // test run.
        TestLayers.Register();
        World = new World();
        Physics = PhysicsWorld.AddTo(World);
    }

    public World World { get; }
    public PhysicsWorld Physics { get; }

    public void StepPhysics(int steps = 1) => World.StepFrames(steps, Step);

    public SceneObject Ground(float top = 0f, float size = 400f, int layer = TestLayers.Ground)
    {
        // The box is 1 high, so a centre at top - 0.5 puts its upper face exactly at top.
        var ground = StaticBox("Ground", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));
        ground.Layer = layer;
        return ground;
    }

    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = Layers.Default)
    {
        var obj = World.CreateObject(name, position, Quaternion.Identity);
        obj.Layer = layer;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public RigidBody Sphere(string name, Vector3 position, float radius = 0.5f, float mass = 1f, int layer = Layers.Default)
    {
        var obj = World.CreateObject(name, position, Quaternion.Identity);
        obj.Layer = layer;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public RigidBody Box(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = Layers.Default)
    {
        var obj = World.CreateObject(name, position, Quaternion.Identity);
        obj.Layer = layer;
        // The body goes on before the collider here but after it in Sphere, so tests using both
        // cover both orders.
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        obj.AddComponent<BoxCollider>().Size = size;
        return body;
    }

    /// <summary>A car rig resting on flat ground at y = 0, settled for the given seconds.</summary>
    public CarRig Car(Vector3 position, CarRigSettings? settings = null, float settleSeconds = 2f, string name = "Car")
    {
        settings ??= new CarRigSettings();
        var car = CarRig.Create(World, position + new Vector3(0f, settings.RestHeight, 0f), Quaternion.Identity, settings, name);
        // Steps the whole world, so objects already in the scene move too. The cast drops any
        // fraction, and a time shorter than one Step runs no step.
        StepPhysics((int)(settleSeconds / Step));
        return car;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Records every contact callback its object receives.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<SceneObject> TriggerEnters = new();
    public readonly List<SceneObject> TriggerExits = new();
    public readonly List<Collision> Collisions = new();
    public Action<ContactRecorder, SceneObject>? OnEnter;
    public Action<ContactRecorder, Collision>? OnCollide;

    protected internal override void OnTriggerEnter(SceneObject other)
    {
        // Recorded before the hook runs, so the entry stands even if the hook removes objects.
        TriggerEnters.Add(other);
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(SceneObject other) => TriggerExits.Add(other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // A copy is kept so the list does not depend on what becomes of the passed instance after
        // the callback.
        Collisions.Add(collision.Copy());
        OnCollide?.Invoke(this, collision);
    }
}
