using Engine.Audio;
using Game.Content.Sounds;

namespace Bench;

/// <summary>
/// Writes every synthesized sound as a 16-bit WAV file to listen to and measure in an audio editor, and lists each
/// one's length, loudness and peak. The folder is "CarGameSounds" under the system's temporary folder.
/// </summary>
public static class SoundExport
{
    public static void Run(ResultTable table)
    {
        var folder = Path.Combine(Path.GetTempPath(), "CarGameSounds");
        Directory.CreateDirectory(folder);
        foreach (var (name, clip, loops) in SoundLibrary.All())
        {
            var path = Path.Combine(folder, name + ".wav");
            using (var wav = new WavRecorder(path, clip.SampleRate, clip.Channels)) wav.Write(clip.Data);
            var samples = clip.Data;
            double sum = 0;
            float peak = 0f;
            foreach (var s in samples)
            {
                sum += s * (double)s;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            double rms = Math.Sqrt(sum / samples.Length);
            table.Add("sounds", name, clip.Length, "s", $"rms {rms:0.000}, peak {peak:0.000}{(loops ? ", loops" : "")}, {path}");
        }
    }
}
