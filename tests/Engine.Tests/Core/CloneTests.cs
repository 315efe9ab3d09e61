/*
 * Checks what cloning a template does to the fields of its components: which references move to
 * the copy, which data is duplicated and which stays shared. Fixture builds a template tree, with
 * one object outside it, and fills a Rig component with one field for each kind of value. The
 * tests clone the template and compare the copy's Rig with the original's, or count lifecycle
 * calls after a step.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Marked serializable, so a clone gets its own instance, and the reference inside it is
    /// redirected as well.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float stiffness = 1f;
        public SceneObject? mount;
    }

    /// <summary>
    /// Has no serializable mark, so the copy and the original keep pointing to the same instance,
    /// as with a shared resource.
    /// </summary>
    public sealed class Handle { public int id; }

    public sealed class Rig : Behaviour
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Transform? insideTransform;
        public Rig? sibling;
        public SceneObject[] wheels = Array.Empty<SceneObject>();
        public List<Rig> rigs = new();
        public float[] ratios = Array.Empty<float>();
        public Tuning tuning = new();
        public Handle shared = new();
        [NotCloned] public List<string> runtime = new();
        public Action? onHit;
        public int hits;
        public int created;

        public void Hit() => hits++;
        protected internal override void OnCreate() => created++;
    }

    /// <summary>
    /// The tree is Car &gt; Body &gt; WheelA and WheelB, with a Rig on Car and another on Body; the
    /// outsider is not part of it.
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
        rig.inside = wheelA;
        rig.outside = outsider;
        rig.insideTransform = wheelB.Transform;
        rig.sibling = bodyRig;
        // Holds inside and outside references together, so each element has to be decided on its
        // own.
        rig.wheels = new[] { wheelA, wheelB, outsider };
        // The list also contains the rig that owns it, so a clone must cope with a reference back
        // to itself.
        rig.rigs = new List<Rig> { bodyRig, rig };
        rig.ratios = new[] { 3.5f, 2f };
        rig.tuning = new Tuning { stiffness = 7f, mount = wheelA };
        rig.runtime.Add("template state");
        rig.onHit = rig.Hit;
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

        Assert.Same(copyWheelA, rig.inside);
        Assert.Same(outsider, rig.outside);
        Assert.Same(copyWheelB.Transform, rig.insideTransform);
        Assert.Same(copyBodyRig, rig.sibling);
        Assert.Equal(new[] { copyWheelA, copyWheelB, outsider }, rig.wheels);
        Assert.Equal(new[] { copyBodyRig, rig }, rig.rigs);
        // The wheel's local (1, 0, 2) is added to the clone's position (0, 0, 10), which shows
        // that local offsets are carried over.
        Assert.Equal(new Vector3(1, 0, 12), copyWheelB.Transform.Position);
    }

    [Fact]
    public void CopiesOwnTheirCollectionsAndSerializableDataButShareResources()
    {
        var (world, template, _) = Fixture();
        var original = template.GetComponent<Rig>()!;
        var rig = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<Rig>()!;

        rig.ratios[0] = 9f;
        rig.tuning.stiffness = 1f;
        Assert.Equal(3.5f, original.ratios[0]);
        Assert.Equal(7f, original.tuning.stiffness);
        Assert.Same(rig.inside, rig.tuning.mount);
        Assert.Same(original.shared, rig.shared);
        // The field left out of cloning holds the new component's own empty list, not null and not
        // the template's list with its one entry.
        Assert.Empty(rig.runtime);
        Assert.Single(original.runtime);
    }

    [Fact]
    public void DelegatesBoundInsideTheTreeAreReboundToTheCopy()
    {
        var (world, template, _) = Fixture();
        var original = template.GetComponent<Rig>()!;
        var rig = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<Rig>()!;
        // The template's delegate was bound to the template's Rig; without rebinding, this call
        // would raise the original's count.
        rig.onHit!();
        Assert.Equal(1, rig.hits);
        Assert.Equal(0, original.hits);
    }

    [Fact]
    public void TemplatesNeverRunAndEachCloneRunsItsOwnLifecycle()
    {
        var (world, template, _) = Fixture();
        var a = world.Clone(template, Vector3.Zero, Quaternion.Identity);
        var b = world.Clone(template, Vector3.One, Quaternion.Identity);
        world.Step(0.01f);
        // Read after a step, so a template wrongly included in the update would show a count here.
        Assert.Equal(0, template.GetComponent<Rig>()!.created);
        Assert.Equal(1, a.GetComponent<Rig>()!.created);
        Assert.Equal(1, b.GetComponent<Rig>()!.created);
        Assert.False(template.ActiveInHierarchy);
        Assert.True(a.ActiveInHierarchy);
        // The template contains a WheelA too, but a search by name must not return it.
        Assert.NotSame(template, world.Find("WheelA")!.Transform.Root.SceneObject);
    }

    [Fact]
    public void InactiveChildrenStayInactiveInTheCopy()
    {
        var (world, template, _) = Fixture();
        template.Transform.Find("Body/WheelB")!.SceneObject.SetActive(false);
        var copy = world.Clone(template, Vector3.Zero, Quaternion.Identity);
        // Both wheels are inactive in the template's hierarchy, because the template itself is.
        // The copy must therefore take over each child's own flag: WheelB stays off while WheelA
        // comes on.
        Assert.False(copy.Transform.Find("Body/WheelB")!.SceneObject.ActiveInHierarchy);
        Assert.True(copy.Transform.Find("Body/WheelA")!.SceneObject.ActiveInHierarchy);
    }
}
