/*
 * Runs the executable headless to check that it works without a display and that its cache of
 * rendered sounds carries over between starts and recovers from a damaged file. Both tests keep
 * their files under one unique temporary folder, removed afterwards.
 */
namespace EndToEnd.Tests;

/// <summary>How the executable behaves without a window (the refusals without a display are among the bad inputs of <see cref="CommandLineTests"/>).</summary>
public sealed class StartupTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cargame-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Headless_runs_need_no_display()
    {
        // Both variables are overridden because a desktop session may offer a display through X11
        // or through Wayland.
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, Timeout,
            "--headless", "--scene", "EngineShowcase", "--frames", "30", "--stats", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("\"frames\":30", result.Output);
    }

    [Fact]
    public void Sounds_rendered_by_the_first_start_are_read_by_the_next_and_a_damaged_file_is_rendered_again()
    {
        var cache = Path.Combine(_folder, "cache");
        // Each start gets its own data folder but the same cache, so only the cache links one run
        // to the next.
        GameProcess.Result Start(int run)
        {
            var result = GameProcess.Run(new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache }, Timeout,
                "--headless", "--scene", "Garage", "--frames", "5", "--data-dir", Path.Combine(_folder, "data" + run));
            Assert.True(result.ExitCode == 0, result.Error);
            return result;
        }
        // Looks the file up afresh on each call and fails unless exactly one matches, so a repair
        // that left a second clip beside the first would be caught.
        string GarageMusic() => Assert.Single(Directory.GetFiles(Path.Combine(cache, "CarGame"), "Music_Garage-*.clip"));

        Start(1);
        var rendered = File.ReadAllBytes(GarageMusic());
        // Half the file is cut off, which keeps the name intact and damages only the content.
        File.WriteAllBytes(GarageMusic(), rendered[..(rendered.Length / 2)]);

        var second = Start(2);
        Assert.Contains("is damaged; the sound is rendered again", second.Output);
        // Equality byte for byte also requires that rendering the same sound twice gives the same
        // result.
        Assert.Equal(rendered, File.ReadAllBytes(GarageMusic()));

        var third = Start(3);
        Assert.DoesNotContain("damaged", third.Output);
        Assert.Equal(rendered, File.ReadAllBytes(GarageMusic()));
    }
}
