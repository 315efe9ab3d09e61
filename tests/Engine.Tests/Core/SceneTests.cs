/*
 * Tests scene loading and the lookups that find objects and components in a world. The loading
 * tests register builder callbacks by name, queue a load with Load or Restart and step the world,
 * or use LoadNow to build without a step. The lookup tests build small trees by hand and compare
 * world-wide Find, Transform.Find and the component searches, mainly in how they treat inactive
 * objects. Tag links the two halves: its counter shows when OnCreate ran, which for a scene under
 * construction is after the builder returns.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The order of registration sets the index: Menu is 0 and Level1 is 1. Each builder notes its
    /// name in the list passed in, so a rebuild shows up as a second entry.
    /// </summary>
    private static World TwoScenes(List<string> built)
    {
        var registry = new SceneRegistry()
            .Add("Menu", w => { built.Add("Menu"); w.CreateObject("MenuRoot"); })
            .Add("Level1", w => { built.Add("Level1"); w.CreateObject("Road"); });
        return new World(registry);
    }

    [Fact]
    public void LoadHappensAtTheStartOfTheNextFrameAndReplacesTheScene()
    {
        var built = new List<string>();
        var world = TwoScenes(built);
        world.Scenes.LoadNow("Menu");
        var keeper = world.CreateObject("Music");
        keeper.SurvivesSceneLoads = true;

        // Load only queues the change and returns whether the scene is known, so MenuRoot can
        // still be found until the next step.
        Assert.True(world.Scenes.Load("Level1"));
        Assert.NotNull(world.Find("MenuRoot"));
        world.Step(0.01f);
        Assert.Null(world.Find("MenuRoot"));
        Assert.NotNull(world.Find("Road"));
        Assert.Same(keeper, world.Find("Music"));
        Assert.Equal(("Level1", 1), (world.Scenes.CurrentName, world.Scenes.CurrentIndex));
    }

    [Fact]
    public void LoadByIndexAndRestartRebuild()
    {
        var built = new List<string>();
        var world = TwoScenes(built);
        Assert.True(world.Scenes.Load(1));
        world.Step(0.01f);
        world.Scenes.Restart();
        world.Step(0.01f);
        Assert.Equal(new[] { "Level1", "Level1" }, built);
        // One root is left after two builds, so the restart removed the first Road before making
        // the second.
        Assert.Single(world.Roots);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void UnknownSceneIsRefusedWithAnErrorAndNothingChanges(string name)
    {
        var world = TwoScenes(new List<string>());
        world.Scenes.LoadNow("Menu");
        Assert.False(world.Scenes.Load(name));
        // Index 7 lies past the two registered scenes. Together with the bad name this accounts
        // for the two errors in the log; the step then shows that neither request was queued.
        Assert.False(world.Scenes.Load(7));
        world.Step(0.01f);
        Assert.Equal("Menu", world.Scenes.CurrentName);
        Assert.Equal(2, world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void FindSeesActiveObjectsByNameOrPathAndTransformFindSeesInactiveChildren()
    {
        var world = new World();
        var group = world.CreateObject("CanvasGroup");
        var canvas = world.CreateObject("Canvas", group);
        var controls = world.CreateObject("CarControls", canvas);
        controls.SetActive(false);

        // World.Find takes a bare name at any depth or a path of names, and misses CarControls
        // either way because it is inactive. Transform.Find starts below its own object, so the
        // path leaves out the caller's name, and it does see inactive children.
        Assert.Same(canvas, world.Find("CanvasGroup/Canvas"));
        Assert.Same(canvas, world.Find("Canvas"));
        Assert.Null(world.Find("CarControls"));
        Assert.Null(world.Find("Canvas/CarControls"));
        Assert.Same(controls.Transform, canvas.Transform.Find("CarControls"));
        Assert.Same(controls.Transform, group.Transform.Find("Canvas/CarControls"));
        Assert.Null(group.Transform.Find("Canvas/Missing"));
    }

    [Fact]
    public void ComponentLookupsGoDepthFirstAndSkipInactiveUnlessAsked()
    {
        var world = new World();
        var root = world.CreateObject("Root");
        var a = world.CreateObject("A", root);
        var a1 = world.CreateObject("A1", a);
        var b = world.CreateObject("B", root);
        var ta1 = a1.AddComponent<Tag>();
        var tb = b.AddComponent<Tag>();
        // A1 lies deeper than B but is met first, because A's whole branch is searched before B. A
        // search level by level would have returned B's tag.
        Assert.Same(ta1, root.GetComponentInChildren<Tag>());
        // A1 itself stays switched on; it is skipped because its parent is now inactive.
        a.SetActive(false);
        Assert.Same(tb, root.GetComponentInChildren<Tag>());
        Assert.Same(ta1, root.GetComponentInChildren<Tag>(includeInactive: true));
        Assert.Equal(new[] { ta1, tb }, root.GetComponentsInChildren<Tag>(includeInactive: true));
        // The upward search begins at the object itself, and here it finds the tag although A1 is
        // inactive through its parent.
        Assert.Same(ta1, a1.GetComponentInParent<Tag>());
    }

    // A zombie taken from its pool finds its animated parts again on every spawn: looking through a tree of
    // children must not box an enumerator per object.
    [Fact]
    public void Looking_through_a_tree_of_children_allocates_nothing()
    {
        var world = new World();
        var root = world.CreateObject("Root");
        for (int i = 0; i < 4; i++)
        {
            var limb = world.CreateObject("Limb" + i, root);
            for (int j = 0; j < 3; j++) world.CreateObject("Part" + j, limb).AddComponent<Tag>();
        }
        var found = new List<Tag>(16);
        // These first lookups let one-time allocations happen before the measurement. The list
        // keeps its capacity of 16 when cleared, enough for the 12 tags of 4 limbs with 3 parts
        // each.
        root.GetComponentsInChildren(found, includeInactive: true);
        root.GetComponentInChildren<Behaviour>();
        found.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        root.GetComponentsInChildren(found, includeInactive: true);
        // No object carries a SceneMarker, so this search has to walk the entire tree before it
        // returns null.
        var none = root.GetComponentInChildren<SceneMarker>();
        int count = 0;
        foreach (var limb in root.Transform.Children) count += limb.ChildCount;
        // The byte count is read before the tuple comparison below, whose own allocations would
        // otherwise be counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((12, 12), (found.Count, count));
        Assert.Null(none);
    }

    private sealed class SceneMarker : Behaviour
    {
    }

    private sealed class Tag : Behaviour
    {
        /// <summary>
        /// Counts OnCreate calls, so a test can tell "not yet created" (0) from "created once" (1).
        /// </summary>
        public int CreateCount;
        protected internal override void OnCreate() => CreateCount++;
    }

    [Fact]
    public void LookupsWorkWhileASceneIsBeingBuiltAndTheLifecycleWaitsForTheEnd()
    {
        Tag? found = null;
        // Starts at -1 so that the later check for 0 also proves that the builder ran.
        int createdDuringBuild = -1;
        var registry = new SceneRegistry().Add("Built", w =>
        {
            var button = w.CreateObject("Button");
            var label = w.CreateObject("Label", button);
            var tag = label.AddComponent<Tag>();
            found = button.GetComponentInChildren<Tag>();
            createdDuringBuild = tag.CreateCount;
            var hidden = w.CreateObject("Hidden", button);
            hidden.SetActive(false);
            // The tag sits on an inactive object, so its OnCreate does not run even when the build
            // ends, and its count stays 0. World.Find misses the object for the same reason, which
            // is why the last check goes through Transform.Find.
            hidden.AddComponent<Tag>();
        });
        var world = new World(registry);
        world.Scenes.LoadNow("Built");
        Assert.NotNull(found);
        Assert.Equal(0, createdDuringBuild);
        Assert.Equal(1, found!.CreateCount);
        Assert.NotNull(world.Find("Button/Label"));
        Assert.Null(world.Find("Button/Hidden"));
        Assert.Equal(0, world.Find("Button")!.Transform.Find("Hidden")!.SceneObject.GetComponent<Tag>()!.CreateCount);
    }
}
