/*
 * Checks that a clip cache on disk hands back exactly what was rendered, and renders again when
 * the stored file is damaged or belongs to another build or recipe. A new cache object over the
 * same folder plays the part of a later start of the program. The tests judge the outcome by the
 * number of render calls, the notices passed to the callback, the cache's own counters and the
 * files left in the folder.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    private const string Name = "Music_Test";
    private const string Recipe = "a test chord, 0.5 s";
    /// <summary>
    /// Just a path at first: nothing here creates the folder, so the first cache that writes has
    /// to.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargame-clips-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _notices = new();
    /// <summary>
    /// Counts calls of Render, which tells a clip read from disk from one made anew.
    /// </summary>
    private int _renders;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Every sample a different float, with negatives and tiny values, so a byte out of place shows.
    private AudioClip Render()
    {
        _renders++;
        // 22050 values over two channels are 11025 frames, 0.5 s at 22050 Hz.
        var samples = new float[2 * 11025];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.37f) * (i % 7 == 0 ? 1e-6f : 0.8f);
        return AudioClip.FromSamples(Name, 22050, 2, samples);
    }

    private ClipCache Cache(string version = "1.0+abc") => new(_dir, version, _notices.Add);

    /// <summary>
    /// Fails on no clip file as well as on two, so it also proves that a replaced file is gone.
    /// </summary>
    private string OnlyFile() => Assert.Single(Directory.GetFiles(_dir, "*.clip"));

    [Fact]
    public void A_clip_rendered_once_is_read_back_exactly_by_a_later_start()
    {
        var rendered = Cache().GetOrRender(Name, Recipe, Render);
        var later = Cache();
        var read = later.GetOrRender(Name, Recipe, Render);

        Assert.Equal(1, _renders);
        // The counters belong to one cache object: the later one loaded one clip and rendered
        // none.
        Assert.Equal((1, 0), (later.Loaded, later.Rendered));
        Assert.Equal((rendered.SampleRate, rendered.Channels, rendered.Frames), (read.SampleRate, read.Channels, read.Frames));
        Assert.True(rendered.Data.SequenceEqual(read.Data));
        Assert.Equal(Name, read.Name);
        Assert.StartsWith(Name + "-", Path.GetFileName(OnlyFile()));
        Assert.Empty(_notices);
    }

    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^100]) },
        { "one sample flipped", path => Flip(path, 5000) },
        { "checksum flipped", path => Flip(path, (int)new FileInfo(path).Length - 1) },
        { "sample count changed", path => Flip(path, 4 + 4 + 32 + 8) },
        { "not a clip file", path => File.WriteAllText(path, "hello") },
        { "empty", path => File.WriteAllBytes(path, []) },
        { "grown", path => File.AppendAllText(path, "tail") },
    };

    private static void Flip(string path, int at)
    {
        var bytes = File.ReadAllBytes(path);
        // Turns over one bit and keeps the file's length, so a check of the size alone would miss
        // it. The offset must lie inside the file.
        bytes[at] ^= 0x40;
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_never_trusted_but_rendered_again_and_rewritten(string damage, Action<string> spoil)
    {
        var good = Cache().GetOrRender(Name, Recipe, Render);
        spoil(OnlyFile());

        var again = Cache().GetOrRender(Name, Recipe, Render);
        // One render filled the cache and a second replaced the spoilt file; a count of 1 would
        // mean the damaged data was accepted.
        Assert.Equal(2, _renders);
        Assert.True(good.Data.SequenceEqual(again.Data), damage);
        Assert.Contains(_notices, n => n.Contains("damaged", StringComparison.Ordinal));

        // The rewritten file is whole again: the next start reads it.
        var third = Cache();
        third.GetOrRender(Name, Recipe, Render);
        Assert.Equal((1, 0), (third.Loaded, third.Rendered));
    }

    [Theory]
    [InlineData("another build", "1.0+def", Recipe)]
    [InlineData("another recipe", "1.0+abc", "a test chord, 0.6 s")]
    public void Another_build_or_recipe_renders_its_own_and_the_old_file_goes(string change, string version, string recipe)
    {
        Cache().GetOrRender(Name, Recipe, Render);
        var old = OnlyFile();

        // Each row changes either the version or the recipe, and either must lead to a different
        // file name. Replacing an outdated file is normal, so no notice is expected.
        Cache(version).GetOrRender(Name, recipe, Render);
        Assert.Equal(2, _renders);
        Assert.NotEqual(old, OnlyFile());
        Assert.Empty(_notices);
        Assert.True(Cache(version).Has(Name, recipe), change);
        Assert.False(Cache().Has(Name, Recipe), change);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_gives_the_clip_and_says_so_once()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_dir)!);
        // A plain file in the folder's place makes each write fail. Both clips go through one
        // cache, which must still return them but give a single notice.
        File.WriteAllText(_dir, "a file where the folder should be");
        try
        {
            var cache = Cache();
            var first = cache.GetOrRender(Name, Recipe, Render);
            cache.GetOrRender("Other", Recipe, Render);
            Assert.Equal(2, _renders);
            Assert.Equal(Name, first.Name);
            Assert.Single(_notices, n => n.Contains("cannot be written", StringComparison.Ordinal));
        }
        finally
        {
            // Dispose removes a folder only, so the test deletes this file itself.
            File.Delete(_dir);
        }
    }

    [Fact]
    public void Caches_of_two_processes_writing_one_clip_at_once_leave_one_whole_file()
    {
        var caches = Enumerable.Range(0, 8).Select(_ => Cache()).ToArray();
        var clips = new AudioClip[caches.Length];
        Parallel.For(0, caches.Length, i => clips[i] = caches[i].GetOrRender(Name, Recipe, () =>
        {
            // The lock keeps the render counter from being raced. Storing the clip happens after
            // the delegate returns, outside the lock, so the writes can still overlap.
            lock (_notices) return Render();
        }));
        Assert.All(clips, c => Assert.True(clips[0].Data.SequenceEqual(c.Data)));
        OnlyFile();
        // No partly written file may stay behind, whichever cache finished last. The number of
        // renders is left unchecked because it depends on timing.
        Assert.Empty(Directory.GetFiles(_dir, "*.part"));
        var later = Cache();
        later.GetOrRender(Name, Recipe, Render);
        Assert.Equal(1, later.Loaded);
    }
}
