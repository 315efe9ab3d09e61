/*
 * Holds the game's synthesised sounds to measurable rules, working on the raw samples instead of
 * playing them. The theories run once per name in SoundLibrary and fetch the clip again through
 * Find. Together the tests cover loudness, clean starts, ends and loop seams, distinct music and
 * engine layers, and a round trip through a WAV file.
 */
using Engine.Audio;
using Game.Content.Data;
using Game.Content.Models;
using Game.Content.Sounds;

namespace Game.Tests.Content;

public class SoundLibraryTests
{
    /// <summary>
    /// Names stand in for the clips as test data, so a sound added to the library is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<string> Sounds => new(SoundLibrary.All().Select(s => s.Name));

    private static (AudioClip Clip, bool Loops) Find(string name)
    {
        var s = SoundLibrary.All().First(x => x.Name == name);
        return (s.Clip, s.Loops);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_audible_does_not_clip_and_joins_cleanly(string name)
    {
        var (clip, loops) = Find(name);
        var s = clip.Data;
        Assert.Equal(1, clip.Channels);
        double sum = 0;
        float peak = 0f;
        // There is one step fewer than there are samples, as each lies between two neighbours.
        var steps = new float[s.Length - 1];
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            if (i > 0) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }
        double rms = Math.Sqrt(sum / s.Length);
        Assert.True(rms > 0.02, $"{name}: rms {rms:0.0000} is near silence");
        Assert.True(peak < 0.98f, $"{name}: peak {peak:0.000} clips");
        Array.Sort(steps);
        // Sorted upwards, the entry at 99 % is a large but ordinary step: of 1000 steps it is
        // number 990, so the few biggest jumps don't loosen the seam limit.
        float typical = steps[(int)(steps.Length * 0.99)];
        if (loops)
        {
            // Played on repeat, the step from the last sample to the first is no bigger than the sound's own steps.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= typical * 1.5f + 1e-4f, $"{name}: a {seam:0.0000} jump at the seam against steps of {typical:0.0000}");
            Assert.True(clip.Length >= 0.9f, $"{name}: a {clip.Length:0.00} s loop is too short to hide its repeat");
        }
        else
        {
            // A sound played once begins from and returns to silence, so both its end samples must
            // be close to zero.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name}: starts or ends on a click");
        }
    }

    [Fact]
    public void Every_menu_and_theme_has_its_own_music_and_every_engine_class_its_own_layers()
    {
        var music = SoundLibrary.All().Where(s => s.Name.StartsWith("Music_")).Select(s => s.Clip).ToArray();
        Assert.Equal(SoundLibrary.Menus.Count + Game.Content.Models.WorldThemes.All.Count, music.Length);
        Assert.All(music, m => Assert.InRange(m.Length, 8f, 40f));
        // Tracks are told apart by their frame count, so no two may have the same length.
        Assert.Equal(music.Length, music.Select(m => m.Frames).Distinct().Count());
        var on = Enum.GetValues<Game.Content.Data.EngineClass>().Select(SoundLibrary.EngineOn).ToArray();
        // One sample stands for the whole layer: each must run past index 1000 and differ from the
        // others there.
        Assert.Equal(on.Length, on.Select(c => c.Data[1000]).Distinct().Count());
        Assert.Throws<ArgumentException>(() => SoundLibrary.MenuMusic("Credits"));
    }

    // The bench's "sounds" suite writes these files to listen to; what it writes must be the sound the game plays.
    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_written_as_a_wav_file_reads_back_as_the_same_sound(string name)
    {
        var (clip, _) = Find(name);
        var folder = Directory.CreateTempSubdirectory("cargame-sound-").FullName;
        try
        {
            var path = Path.Combine(folder, name + ".wav");
            // The inner using closes the recorder before the file is read back, so the data is
            // completely written by then.
            using (var wav = new WavRecorder(path, clip.SampleRate, clip.Channels)) wav.Write(clip.Data);
            var back = WavFile.Read(path);
            Assert.Equal(clip.SampleRate, back.SampleRate);
            Assert.Equal(clip.Channels, back.Channels);
            Assert.Equal(clip.Data.Length, back.Data.Length);
            float worst = 0f;
            for (int i = 0; i < clip.Data.Length; i++) worst = MathF.Max(worst, MathF.Abs(clip.Data[i] - back.Data[i]));
            // 16-bit samples, written at 32767 steps a unit and read at 32768: within two steps of the original.
            Assert.True(worst <= 2f / 32767f, $"{name}: a sample moved by {worst}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
