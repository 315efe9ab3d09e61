/*
 * Tests the per-world store that lets a scene's content outlive a reload of that scene. The Scenes
 * helper builds a world whose two levels ask SceneContent for the same key, noting each making in
 * one list and each object received in another. Comparing the lists after loads, restarts and
 * releases shows whether content was reused or made again. The last test calls the store directly
 * to check its errors.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SceneContentTests
{
    // Each scene takes one piece of content by the same key and counts how often it was made.
    private static World Scenes(List<string> made, List<object> taken)
    {
        // The inner lambda runs only when the store has nothing under "road", so made grows on a
        // miss while taken grows on each build. Menu asks for nothing, which gives a scene that
        // keeps no content.
        void Build(World w, string scene) => taken.Add(SceneContent.For(w).GetOrMake("road", () => { made.Add(scene); return new object(); }));
        var registry = new SceneRegistry()
            .Add("Level1", w => Build(w, "Level1"))
            .Add("Level2", w => Build(w, "Level2"))
            .Add("Menu", _ => { });
        return new World(registry);
    }

    [Fact]
    public void A_reload_of_the_same_scene_takes_what_the_last_load_made()
    {
        var made = new List<string>();
        var taken = new List<object>();
        using var world = Scenes(made, taken);

        world.Scenes.LoadNow("Level1");
        world.Scenes.Restart();
        world.Step(0.01f);
        world.Scenes.LoadNow("Level1");

        // Three builds of Level1, one of them through Restart, led to a single making.
        Assert.Equal(["Level1"], made);
        Assert.Equal(3, taken.Count);
        Assert.All(taken, t => Assert.Same(taken[0], t));
    }

    [Theory]
    [InlineData("Level2", 1)]
    [InlineData("Menu", 0)]
    public void Loading_another_scene_lets_the_content_go_whether_or_not_it_keeps_any(string next, int keptAfter)
    {
        var made = new List<string>();
        var taken = new List<object>();
        using var world = Scenes(made, taken);
        world.Scenes.LoadNow("Level1");

        world.Scenes.LoadNow(next);
        // Level2 has made its own "road" by now, so one item is kept; Menu leaves none. Level1's
        // object is gone in both cases.
        Assert.Equal(keptAfter, SceneContent.For(world).Count);
        world.Scenes.LoadNow("Level1");

        // For Level2 the makings are Level1, Level2, Level1; for Menu the middle one is missing
        // because that scene makes nothing.
        Assert.Equal(["Level1", .. (next == "Menu" ? Array.Empty<string>() : [next]), "Level1"], made);
        Assert.NotSame(taken[0], taken[^1]);
    }

    [Fact]
    public void Release_makes_the_next_load_make_its_content_afresh()
    {
        var made = new List<string>();
        var taken = new List<object>();
        using var world = Scenes(made, taken);
        world.Scenes.LoadNow("Level1");

        // Reloading the same scene would otherwise reuse the object, so the second making comes
        // from this call.
        SceneContent.For(world).Release();
        world.Scenes.LoadNow("Level1");

        Assert.Equal(["Level1", "Level1"], made);
    }

    [Fact]
    public void Two_kinds_of_content_under_one_key_or_content_made_as_nothing_is_a_clear_error()
    {
        using var world = new World();
        var content = SceneContent.For(world);
        content.GetOrMake("mesh", () => "a string");

        // The stored string cannot be handed out as a List<int>, so the mismatch throws rather
        // than replacing the content already kept.
        var clash = Assert.Throws<InvalidOperationException>(() => content.GetOrMake("mesh", () => new List<int>()));
        Assert.Contains("share one key", clash.Message);
        var nothing = Assert.Throws<InvalidOperationException>(() => content.GetOrMake<object>("other", () => null!));
        Assert.Contains("made as nothing", nothing.Message);
    }
}
