/*
 * Checks that a clone ObjectPool hands out again cannot be told from a fresh World.Clone of the
 * same template, in state, callbacks and physics. Tests take a clone, remove it through
 * World.Remove, and step the world before taking again, because removal and parking happen at the
 * end of a frame. Spoil alters a used clone, and Snapshot turns a clone into text to compare with
 * a reference clone in a second world. Other tests cover clones the pool must let go: those
 * removed with a parent and those whose tree has changed.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Core;

public class ObjectPoolTests
{
    /// <summary>
    /// The fields cover what reuse has to restore: plain values, references into the clone's own
    /// tree, collections, and NotCloned state that must return to its initial value.
    /// </summary>
    public sealed class Walker : Behaviour
    {
        public float Pace = 2f;
        public string Mood = "calm";
        public SceneObject? Head;
        public SceneObject[] Parts = [];
        public List<float> Steps = new();
        [NotCloned] public List<string> Seen = new();
        [NotCloned] public int Frames;
        [NotCloned] public SceneObject? Target;
        /// <summary>
        /// Copied from the template, whose journal stays empty because templates do not run. A
        /// reused clone must therefore begin with an empty one, and entries from an earlier life
        /// would show.
        /// </summary>
        public List<string> Journal = new();

        protected internal override void OnCreate() => Journal.Add("create");
        protected internal override void OnEnable() => Journal.Add("enable");
        protected internal override void OnStart() => Journal.Add("start");
        protected internal override void OnFrameStep() => Frames++;
        protected internal override void OnDisable() => Journal.Add("disable");
        protected internal override void OnRemove() => Journal.Add("remove");

        /// <summary>
        /// Never ends by itself, so a "tick" entry after reuse would mean that removal had not
        /// stopped the routine.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                Journal.Add("tick");
                yield return null;
            }
        }
    }

    // One physics step a frame, so that worlds of different ages step alike.
    private const float Frame = 0.02f;

    private static (World world, SceneObject template) Fixture()
    {
        var world = new World();
        PhysicsWorld.AddTo(world);
        var template = world.CreateTemplate("Zombie");
        var head = world.CreateObject("Head", template);
        var legs = world.CreateObject("Legs", template);
        // One child is inactive in the template, so a reused clone must get back each child's own
        // active flag and not simply switch them all on.
        legs.SetActive(false);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var walker = template.AddComponent<Walker>();
        walker.Head = head;
        walker.Parts = [head, legs];
        walker.Steps = [0.5f, 1f];
        template.AddComponent<RigidBody>().Mass = 70f;
        template.AddComponent<BoxCollider>();
        return (world, template);
    }

    // Everything game code can read of a clone, as text.
    private static string Snapshot(SceneObject o)
    {
        var w = o.GetComponent<Walker>()!;
        var body = o.GetComponent<RigidBody>()!;
        var head = o.Transform.Find("Head")!.SceneObject;
        var legs = o.Transform.Find("Legs")!.SceneObject;
        // References go in as comparisons with this clone's own children, so clones from two
        // different worlds can give equal text.
        return string.Join("|", o.Name, o.Tag, o.Layer, o.ActiveInHierarchy, o.IsRemoved, o.Transform.Position, o.Transform.Rotation,
            o.Transform.LocalScale, head.Transform.LocalPosition, head.ActiveSelf, legs.ActiveSelf, legs.ActiveInHierarchy,
            w.Pace, w.Mood, w.Head == head, w.Parts.Length, w.Parts[0] == head, w.Parts[1] == legs, string.Join(",", w.Steps),
            w.Seen.Count, w.Frames, w.Target == null, w.Enabled, string.Join(",", w.Journal),
            body.Velocity, body.AngularVelocity, body.Position, body.Mass);
    }

    /// <summary>
    /// Changes state on the object, its children, the behaviour and the body, so that whatever
    /// reuse fails to restore shows up as a difference in Snapshot.
    /// </summary>
    private static void Spoil(SceneObject o)
    {
        var w = o.GetComponent<Walker>()!;
        o.Name = "Renamed";
        o.Tag = "Dead";
        o.Layer = 7;
        o.Transform.LocalScale = new Vector3(3, 3, 3);
        o.Transform.Find("Head")!.LocalPosition = new Vector3(9, 9, 9);
        o.Transform.Find("Legs")!.SceneObject.SetActive(true);
        w.Pace = 0f;
        w.Mood = "angry";
        w.Head = null;
        // Changes the clone's array in place, as the next line does its list, so reuse must
        // restore the contents and not only the field.
        w.Parts[0] = w.Parts[1];
        w.Steps.Add(99f);
        w.Seen.Add("car");
        w.Target = o;
        w.StartRoutine(w.Tick());
        o.GetComponent<RigidBody>()!.Velocity = new Vector3(5, 0, 12);
    }

    [Theory]
    [InlineData("at once")]
    [InlineData("timed")]
    [InlineData("disabled behaviour")]
    public void A_reused_clone_reads_exactly_as_a_fresh_clone(string removal)
    {
        var (world, template) = Fixture();
        var pose = (new Vector3(4, 0, 30), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
        var pool = ObjectPool.Of(template);
        var first = pool.Take(new Vector3(-3, 0, 8), Quaternion.Identity);
        world.StepFrames(3, Frame);
        Spoil(first);
        world.StepFrames(2, Frame);
        if (removal == "disabled behaviour") first.GetComponent<Walker>()!.Enabled = false;
        // Due after 0.1 s, which is about five frames of 0.02 s; the ten frames stepped below
        // leave a margin. An immediate removal needs only one.
        if (removal == "timed") world.Remove(first, 0.1f);
        else world.Remove(first);
        world.StepFrames(removal == "timed" ? 10 : 1, Frame);
        Assert.True(first.IsRemoved);
        Assert.Equal(1, pool.ParkedCount);

        var reused = pool.Take(pose.Item1, pose.Item2);
        // Taken before any step, so the state at the moment of Take is compared as well as the
        // state two frames later.
        string taken = Snapshot(reused);
        world.StepFrames(2, Frame);
        Assert.Same(first, reused);
        // One root means that the earlier life left no second entry behind and that the template
        // is not listed.
        Assert.Single(world.Roots);

        // A fresh clone of the same template in a world of its own, the same age.
        var (world2, template2) = Fixture();
        var reference = world2.Clone(template2, pose.Item1, pose.Item2);
        Assert.Equal(Snapshot(reference), taken);
        world2.StepFrames(2, Frame);
        Assert.Equal(Snapshot(reference), Snapshot(reused));
    }

    [Fact]
    public void Prewarmed_clones_stay_out_of_the_scene_until_taken_and_then_read_as_fresh_ones()
    {
        var (world, template) = Fixture();
        var pool = ObjectPool.Of(template);
        pool.Prewarm(3);
        // Parked clones must not run during these frames: a frame counted or a callback recorded
        // here would show in the snapshots below.
        world.StepFrames(5, Frame);
        Assert.Equal(3, pool.ParkedCount);
        Assert.Empty(world.Roots);
        Assert.Null(world.FindComponent<Walker>());

        var pose = (new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(1f, 0, 0));
        var taken = pool.Take(pose.Item1, pose.Item2);
        var (world2, template2) = Fixture();
        var reference = world2.Clone(template2, pose.Item1, pose.Item2);
        // Compared before either world steps again, so the taken clone must already have had its
        // create and enable callbacks, like the fresh one.
        Assert.Equal(Snapshot(reference), Snapshot(taken));
        world.StepFrames(3, Frame);
        world2.StepFrames(3, Frame);
        Assert.Equal(Snapshot(reference), Snapshot(taken));
        Assert.Equal(2, pool.ParkedCount);
    }

    [Fact]
    public void A_reused_clone_starts_and_ticks_like_a_fresh_one()
    {
        var (world, template) = Fixture();
        var pool = ObjectPool.Of(template);
        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        // This routine belongs to the first life and is still waiting when the clone is removed.
        a.GetComponent<Walker>()!.StartRoutine(a.GetComponent<Walker>()!.Tick());
        world.StepFrames(1, Frame);
        world.Remove(a);
        world.StepFrames(1, Frame);
        var b = pool.Take(Vector3.Zero, Quaternion.Identity);
        world.StepFrames(2, Frame);
        Assert.Same(a, b);
        // The journal starts empty again; no tick: the old routine stopped with the removal.
        Assert.Equal(["create", "enable", "start"], b.GetComponent<Walker>()!.Journal);
        // Counts only the two frames since the second Take; the one from the first life must be
        // gone.
        Assert.Equal(2, b.GetComponent<Walker>()!.Frames);
    }

    [Fact]
    public void The_body_of_a_reused_clone_joins_physics_at_its_new_pose_at_rest()
    {
        var (world, template) = Fixture();
        var pool = ObjectPool.Of(template);
        var a = pool.Take(new Vector3(0, 50, 0), Quaternion.Identity);
        // 30 frames of 0.02 s give 0.6 s of falling, enough for a clear downward speed that must
        // not carry over into the next life.
        world.StepFrames(30, Frame);
        Assert.True(a.GetComponent<RigidBody>()!.Velocity.Y < -1f);
        world.Remove(a);
        world.StepFrames(1, Frame);
        var b = pool.Take(new Vector3(10, 20, 5), Quaternion.Identity);
        var body = b.GetComponent<RigidBody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);
        world.StepFrames(1, Frame);
        // A body left at its old pose would be near X = 0. The range for Y allows for the short
        // fall of one physics step from 20.
        Assert.InRange(body.Position.X, 9.99f, 10.01f);
        Assert.InRange(body.Position.Y, 19.5f, 20.01f);
    }

    // A spawn mid-run builds no physics: the clone waits in its pool with its body and shapes (out of the simulation),
    // and a static collider's own body waits with it too.
    [Fact]
    public void A_reused_clone_keeps_its_physics_body_and_shapes_and_builds_none()
    {
        var (world, template) = Fixture();
        var post = world.CreateObject("Post", template);
        post.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        // The template's box and this sphere both belong to the root's RigidBody, which is why its
        // body has two shapes below.
        post.AddComponent<SphereCollider>();
        // This template has a collider but no RigidBody, so its collider owns a static body, the
        // second kind that has to survive parking.
        var loose = world.CreateTemplate("Cone");
        loose.AddComponent<BoxCollider>();
        var physics = world.GetSystem<PhysicsWorld>()!;
        var zombies = ObjectPool.Of(template);
        var cones = ObjectPool.Of(loose);
        var first = zombies.Take(new Vector3(0, 5, 0), Quaternion.Identity);
        var cone = cones.Take(new Vector3(3, 0, 0), Quaternion.Identity);
        world.StepFrames(2, Frame);
        var body = first.GetComponent<RigidBody>()!.Body!;
        // A copy of the list, so that later changes to the body's own collection cannot alter what
        // is compared.
        var shapes = body.Shapes.ToArray();
        var coneBody = cone.GetComponent<BoxCollider>()!.StaticBody!;
        var coneShape = cone.GetComponent<BoxCollider>()!.Shape!;
        Assert.Equal(2, shapes.Length);

        world.Remove(first);
        world.Remove(cone);
        world.StepFrames(1, Frame);
        // Both kinds of body and all colliders must have left the simulation, although the pools
        // still hold them.
        Assert.Equal((0, 0), (physics.BodyCount, physics.ColliderCount));
        // Out of the simulation while parked: no shape in the tree, nothing hit.
        Assert.False(physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out _));

        var again = zombies.Take(new Vector3(10, 5, 0), Quaternion.Identity);
        var coneAgain = cones.Take(new Vector3(-3, 0, 0), Quaternion.Identity);
        world.StepFrames(1, Frame);
        Assert.Same(body, again.GetComponent<RigidBody>()!.Body);
        Assert.Equal(shapes, again.GetComponent<RigidBody>()!.Body!.Shapes.ToArray());
        Assert.Same(coneBody, coneAgain.GetComponent<BoxCollider>()!.StaticBody);
        Assert.Same(coneShape, coneAgain.GetComponent<BoxCollider>()!.Shape);
        // The clone now stands at (10, 5, 0) and Post is 3 along Z from it, so a ray down through
        // X = 10, Z = 3 must hit Post. This proves that the kept shapes moved to the new pose.
        Assert.True(physics.Raycast(new Vector3(10, 20, 3), -Vector3.UnitY, out var hit));
        Assert.Equal("Post", hit.SceneObject.Name);
        // The cone moved from X = 3 to X = -3, so its static body must be found at the new place.
        Assert.True(physics.Raycast(new Vector3(-3, 20, 0), -Vector3.UnitY, out var coneHit));
        Assert.Equal("Cone", coneHit.SceneObject.Name);
        // Keeping the body is not enough: it has to be simulated again, which falling shows.
        world.StepFrames(10, Frame);
        Assert.True(again.GetComponent<RigidBody>()!.Velocity.Y < -1f, "the reused body falls again");
    }

    [Fact]
    public void A_timed_removal_of_the_old_clone_never_reaches_the_new_one()
    {
        var (world, template) = Fixture();
        var pool = ObjectPool.Of(template);
        var coin = pool.Take(Vector3.Zero, Quaternion.Identity);
        // This request falls due after 1 s but is overtaken by the immediate removal one frame
        // later, so it is still pending when the object is reused.
        world.Remove(coin, 1f);
        world.StepFrames(1, Frame);
        world.Remove(coin); // picked up before its time ran out
        world.StepFrames(1, Frame);
        var next = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Same(coin, next);
        // 120 frames of 0.02 s are 2.4 s, well past the time of the old request.
        world.StepFrames(120, Frame);
        Assert.False(next.IsRemoved);
    }

    [Fact]
    public void A_clone_removed_with_its_parent_is_let_go_and_never_taken_again()
    {
        var (world, template) = Fixture();
        var pool = ObjectPool.Of(template);
        var car = world.CreateObject("Car");
        var effect = pool.Take();
        effect.Transform.SetParent(car.Transform);
        // Only the parent is named; the effect goes with it as a child. It is then removed for
        // good and not parked, so the next Take must build another clone.
        world.Remove(car);
        world.StepFrames(1, Frame);
        Assert.True(effect.IsRemoved);
        Assert.Equal(0, pool.ParkedCount);
        Assert.NotSame(effect, pool.Take());
    }

    [Theory]
    [InlineData("child added")]
    [InlineData("component added")]
    [InlineData("child removed")]
    public void A_clone_whose_tree_changed_is_not_reused(string change)
    {
        var (world, template) = Fixture();
        var pool = ObjectPool.Of(template);
        var a = pool.Take();
        if (change == "child added") world.CreateObject("Hat", a);
        if (change == "component added") a.AddComponent<Recorder>();
        // Removal ends with the frame, so the step below completes this change before the clone
        // itself is removed.
        if (change == "child removed") world.Remove(a.Transform.Find("Legs")!.SceneObject);
        world.StepFrames(1, Frame);
        world.Remove(a);
        world.StepFrames(1, Frame);
        var b = pool.Take();
        Assert.NotSame(a, b);
        Assert.True(a.IsRemoved);
        // Head and Legs only: the new clone follows the template, whichever way the old tree was
        // changed.
        Assert.Equal(2, b.Transform.ChildCount);
        Assert.Null(b.GetComponent<Recorder>());
    }
}
