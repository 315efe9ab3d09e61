/*
 * Checks the sound clips before any mixing: the synthesised tones, envelopes and loops, and the
 * readers for WAV and Ogg files. Synthesised clips are measured on their raw samples, with
 * SoundAnalysis counting zero crossings for pitch. The WAV tests either write a file with the
 * recorder and read it back, or feed the reader small broken files built in memory by the Wav
 * helper.
 */
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Sawtooth, 1000f)]
    [InlineData(Waveform.Triangle, 330f)]
    public void Tones_have_their_frequency(Waveform waveform, float frequency)
    {
        var clip = ClipSynth.Tone("Tone", frequency, 1f, waveform);
        Assert.Equal(1f, clip.Length, 4);
        // Precision 0 rounds both sides to whole hertz: a measured 439.6 passes for 440, while
        // 439.4 does not.
        Assert.Equal(frequency, SoundAnalysis.Frequency(clip.Data, clip.SampleRate), 0);
    }

    [Fact]
    public void An_envelope_rises_holds_and_fades_out()
    {
        var clip = ClipSynth.Envelope(ClipSynth.Tone("Tone", 441f, 1f, Waveform.Square, amplitude: 1f), attack: 0.1f, decay: 0.1f, sustainLevel: 0.5f, release: 0.2f);
        // A square wave of amplitude 1 has magnitude 1 throughout, so the absolute sample value is
        // the envelope's gain at that moment.
        float At(float seconds) => MathF.Abs(clip.Data[(int)(seconds * clip.SampleRate)]);
        Assert.Equal(0f, At(0f), 3);
        Assert.Equal(0.5f, At(0.05f), 2);
        Assert.Equal(1f, At(0.1f), 2);
        // Halfway through the decay from 1 to 0.5.
        Assert.Equal(0.75f, At(0.15f), 2);
        Assert.Equal(0.5f, At(0.5f), 3);
        // The release takes the last 0.2 s, so it starts at 0.8 s, and at 0.9 s half of the 0.5
        // sustain level is left.
        Assert.Equal(0.25f, At(0.9f), 2);
        Assert.True(MathF.Abs(clip.Data[^1]) < 1e-3f);
    }

    [Fact]
    public void A_loopable_clip_joins_its_end_to_its_start()
    {
        var clip = ClipSynth.Loopable(ClipSynth.Noise("Wind", 1f, brightness: 0.05f, seed: 7), 0.1f);
        // The 0.1 s crossfade is taken out of the clip's length: 1 s becomes 0.9 s.
        Assert.Equal(0.9f, clip.Length, 3);
        var data = clip.Data;
        float seam = MathF.Abs(data[0] - data[^1]);
        float typicalStep = 0f;
        for (int i = 1; i < data.Length; i++) typicalStep += MathF.Abs(data[i] - data[i - 1]);
        typicalStep /= data.Length - 1;
        // Noise has no smooth curve to compare with, so the jump from last sample to first is
        // judged against the clip's own average step.
        Assert.True(seam < typicalStep * 4f, $"seam {seam} against a typical step of {typicalStep}");
    }

    [Fact]
    public void Recorded_wav_reads_back_sample_for_sample()
    {
        var path = Path.Combine(Path.GetTempPath(), $"round-{Guid.NewGuid():N}.wav");
        try
        {
            var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 0.999f, -0.001f };
            // The recorder has to be disposed before the read, so that the file is finished and
            // closed.
            using (var recorder = new WavRecorder(path, 44100, 2)) recorder.Write(samples);
            var clip = WavFile.Read(path);
            Assert.Equal((44100, 2, 4), (clip.SampleRate, clip.Channels, clip.Frames));
            // The tolerance is about two steps of 16-bit audio, which leaves room for rounding but
            // not for a swapped or shifted sample.
            for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Data[i], 1f / 16000f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each file is broken in one way, paired with a part of the message expected for it. The
    /// second has a valid header whose size of 4 covers just the WAVE tag, so no chunk follows.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { Encoding.ASCII.GetBytes("not a sound at all"), "no RIFF header" },
        { Encoding.ASCII.GetBytes("RIFF\u0004\0\0\0WAVE"), "no format chunk" },
        { Wav(format: 2, bits: 4, channels: 1, data: [1, 2, 3, 4]), "not PCM or 32-bit float" },
        { Wav(format: 1, bits: 16, channels: 6, data: new byte[24]), "6 channels" },
        { Wav(format: 1, bits: 16, channels: 1, data: []), "no samples" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_wav_files_are_refused_with_the_reason(byte[] bytes, string reason)
    {
        using var stream = new MemoryStream(bytes);
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(stream, "broken", "broken.wav"));
        Assert.Contains("broken.wav", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Ogg_files_decode_through_raylib_without_a_device()
    {
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Data", "tone-440-quarter-second.ogg"));
        Assert.Equal((22050, 1), (clip.SampleRate, clip.Channels));
        Assert.Equal(0.25f, clip.Length, 2);
        Assert.InRange(SoundAnalysis.Frequency(clip.Data, clip.SampleRate), 435.0, 445.0);
    }

    [Fact]
    public void Missing_and_unknown_sound_files_say_what_is_wrong()
    {
        Assert.Throws<FileNotFoundException>(() => AudioClip.Load("/nowhere/engine.wav"));
        // GetTempFileName creates the file, so the refusal is about the .tmp extension and not
        // about a missing file.
        var path = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<NotSupportedException>(() => AudioClip.Load(path));
            Assert.Contains(".tmp", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Builds a WAV file with the plain 44-byte header. The RIFF size is 36 plus the data: 4 for
    /// the WAVE tag, 24 for the format chunk and 8 for the data chunk's header. The u8 literals are
    /// written as raw bytes, without the length prefix BinaryWriter puts before a string.
    /// </summary>
    private static byte[] Wav(int format, int bits, int channels, byte[] data)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(44100);
        w.Write(44100 * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return s.ToArray();
    }
}
