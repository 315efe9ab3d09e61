/*
 * Checks what World.Clone does with a template's tree: which references move into the copy, which
 * data is copied and which stays shared. Fixture builds a template whose Rig fields hold different
 * kinds of value: references into the tree, references out of it, collections, plain data and a
 * delegate. Each test takes a new world from Fixture, clones the template, and compares the copy's
 * Rig with the template's own or with objects looked up by path in the copy.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// The Serializable attribute sets this class apart from Handle: a clone must get its own
    /// Tuning, with Mount redirected into the copy, while a Handle stays the same instance.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float Stiffness = 1f;
        public SceneObject? Mount;
    }

    public sealed class Handle { public int Id; }

    public sealed class Rig : Behaviour
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public Transform? InsideTransform;
        public Rig? Sibling;
        public SceneObject[] Wheels = Array.Empty<SceneObject>();
        public List<Rig> Rigs = new();
        public float[] Ratios = Array.Empty<float>();
        public Tuning Tuning = new();
        public Handle Shared = new();
        /// <summary>
        /// The template's list holds one entry, yet a clone must come out with a list of its own
        /// that is empty, not null.
        /// </summary>
        [NotCloned] public List<string> Runtime = new();
        public Action? OnHit;
        public int Hits;
        /// <summary>
        /// A template never runs OnCreate, so its count stays 0 and a clone that copies it must end
        /// at exactly 1.
        /// </summary>
        public int TimesCreated;

        public void Hit() => Hits++;
        protected internal override void OnCreate() => TimesCreated++;
    }

    /// <summary>
    /// The tree is Car &gt; Body &gt; WheelA and WheelB, with one Rig on Car and one on Body.
    /// Outsider is created without a parent, so it lies outside what gets cloned.
    /// </summary>
    private static (World world, SceneObject template, SceneObject outsider) Fixture()
    {
        var world = new World();
        var outsider = world.CreateObject("Outsider");
        var template = world.CreateTemplate("Car");
        var body = world.CreateObject("Body", template);
        var wheelA = world.CreateObject("WheelA", body);
        var wheelB = world.CreateObject("WheelB", body);
        wheelB.Transform.LocalPosition = new Vector3(1, 0, 2);
        var rig = template.AddComponent<Rig>();
        var bodyRig = body.AddComponent<Rig>();
        rig.Inside = wheelA;
        rig.Outside = outsider;
        rig.InsideTransform = wheelB.Transform;
        rig.Sibling = bodyRig;
        // Inside and outside objects share one array, so the clone has to decide element by
        // element, not once for the whole array.
        rig.Wheels = new[] { wheelA, wheelB, outsider };
        // The list also holds the Rig that owns it; in the copy that entry must be the copied Rig.
        rig.Rigs = new List<Rig> { bodyRig, rig };
        rig.Ratios = new[] { 3.5f, 2f };
        rig.Tuning = new Tuning { Stiffness = 7f, Mount = wheelA };
        rig.Runtime.Add("template state");
        // The delegate's target is the template's Rig, which Clone has to swap for the copy's.
        rig.OnHit = rig.Hit;
        return (world, template, outsider);
    }

    [Fact]
    public void ReferencesInsideTheTreePointToTheCopyAndOthersStay()
    {
        var (world, template, outsider) = Fixture();
        var copy = world.Clone(template, new Vector3(0, 0, 10), Quaternion.Identity);
        var rig = copy.GetComponent<Rig>()!;
        var copyWheelA = copy.Transform.Find("Body/WheelA")!.SceneObject;
        var copyWheelB = copy.Transform.Find("Body/WheelB")!.SceneObject;
        var copyBodyRig = copy.Transform.Find("Body")!.SceneObject.GetComponent<Rig>()!;

        Assert.Same(copyWheelA, rig.Inside);
        Assert.Same(outsider, rig.Outside);
        Assert.Same(copyWheelB.Transform, rig.InsideTransform);
        Assert.Same(copyBodyRig, rig.Sibling);
        Assert.Equal(new[] { copyWheelA, copyWheelB, outsider }, rig.Wheels);
        Assert.Equal(new[] { copyBodyRig, rig }, rig.Rigs);
        // WheelB sits at local (1, 0, 2) and the copy is placed at (0, 0, 10), so its world
        // position is (1, 0, 12).
        Assert.Equal(new Vector3(1, 0, 12), copyWheelB.Transform.Position);
    }

    [Fact]
    public void CopiesOwnTheirCollectionsAndSerializableDataButShareResources()
    {
        var (world, template, _) = Fixture();
        var original = template.GetComponent<Rig>()!;
        var rig = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<Rig>()!;

        rig.Ratios[0] = 9f;
        rig.Tuning.Stiffness = 1f;
        Assert.Equal(3.5f, original.Ratios[0]);
        Assert.Equal(7f, original.Tuning.Stiffness);
        // Both fields named WheelA in the template, so the reference nested in Tuning must lead to
        // the same copied wheel as the direct one.
        Assert.Same(rig.Inside, rig.Tuning.Mount);
        Assert.Same(original.Shared, rig.Shared);
        Assert.Empty(rig.Runtime);
        Assert.Single(original.Runtime);
    }

    [Fact]
    public void DelegatesBoundInsideTheTreeAreReboundToTheCopy()
    {
        var (world, template, _) = Fixture();
        var original = template.GetComponent<Rig>()!;
        var rig = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<Rig>()!;
        // Hit counts on the instance the delegate is bound to, so the two counters show which Rig
        // was called.
        rig.OnHit!();
        Assert.Equal(1, rig.Hits);
        Assert.Equal(0, original.Hits);
    }

    [Fact]
    public void TemplatesNeverRunAndEachCloneRunsItsOwnLifecycle()
    {
        var (world, template, _) = Fixture();
        var a = world.Clone(template, Vector3.Zero, Quaternion.Identity);
        var b = world.Clone(template, Vector3.One, Quaternion.Identity);
        world.Step(0.01f);
        Assert.Equal(0, template.GetComponent<Rig>()!.TimesCreated);
        Assert.Equal(1, a.GetComponent<Rig>()!.TimesCreated);
        Assert.Equal(1, b.GetComponent<Rig>()!.TimesCreated);
        Assert.False(template.ActiveInHierarchy);
        Assert.True(a.ActiveInHierarchy);
        // The template and both clones each have a WheelA; the scene-wide find must not return the
        // template's.
        Assert.NotSame(template, world.Find("WheelA")!.Transform.Root.SceneObject);
    }

    [Fact]
    public void InactiveChildrenStayInactiveInTheCopy()
    {
        var (world, template, _) = Fixture();
        // Template children are inactive in the hierarchy whatever their own flag says, so the
        // copy has to follow each child's own flag: WheelB stays off and WheelA comes on.
        template.Transform.Find("Body/WheelB")!.SceneObject.SetActive(false);
        var copy = world.Clone(template, Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.Transform.Find("Body/WheelB")!.SceneObject.ActiveInHierarchy);
        Assert.True(copy.Transform.Find("Body/WheelA")!.SceneObject.ActiveInHierarchy);
    }
}
