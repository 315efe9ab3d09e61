using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Hosting;

namespace Game.Tests.Audio;

/// <summary>
/// The mix as the player hears it, recorded headless: a minute of a menu and a minute of driving come out equally loud
/// (within 2 dB), and the mixer's limiter (which bends every sample above 0.8 of full scale) rarely has to act.
/// </summary>
[Collection(SingletonCollection.Name)]
public class MixLevelTests
{
    private const float LimiterKnee = 0.8f;

    private static (double RmsDb, double LimitedShare) Record(string scene, bool autoplay, int seed)
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{scene}-{Guid.NewGuid():N}.wav");
        try
        {
            var log = new Log();
            using (var host = new HeadlessHost(new HostOptions { Autoplay = autoplay }, prefs: PreferenceStore.OpenInMemory(log), log: log, seed: seed))
            {
                var audio = host.World.RequireSystem<AudioSystem>();
                Assert.True(audio.StartRecording(path));
                host.Load(scene);
                host.Step(60 * 60);
                audio.StopRecording();
            }
            var samples = WavFile.Read(path).Data;
            double sum = 0;
            long limited = 0;
            foreach (var s in samples)
            {
                sum += (double)s * s;
                if (MathF.Abs(s) > LimiterKnee) limited++;
            }
            return (10 * Math.Log10(sum / samples.Length), limited / (double)samples.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("Level1", 3)]
    [InlineData("Level12", 3)]
    [InlineData("Level25", 3)]
    public void A_minute_of_driving_is_as_loud_as_the_menus_and_seldom_reaches_the_limiter(string level, int seed)
    {
        var menus = new[] { "MainMenu", "GameScreen", "Garage" }.Select(m => Record(m, false, seed).RmsDb).ToArray();
        var (drive, limited) = Record(level, true, seed);
        foreach (var menu in menus) Assert.InRange(drive - menu, -2.0, 2.0);
        Assert.True(limited < 0.0005, $"the limiter acted on {limited:P3} of the samples");
    }
}
