namespace Engine.Audio;

/// <summary>
/// A sound in memory: 32-bit float samples, interleaved when stereo. Clips are shared resources: sources play them,
/// clones of a source play the same clip.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        Frames = samples.Length / channels;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    internal float[] Samples { get; }

    public ReadOnlySpan<float> Data => Samples;

    public static AudioClip FromSamples(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
    {
        if (sampleRate is < 1000 or > 384000) throw new ArgumentException($"Clip '{name}': sample rate {sampleRate} Hz is outside 1000..384000.");
        if (channels is not (1 or 2)) throw new ArgumentException($"Clip '{name}': {channels} channels; clips are mono or stereo.");
        if (samples.Length == 0 || samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}' needs a whole number of {channels}-channel frames, got {samples.Length} samples.");
        return new AudioClip(name, sampleRate, channels, samples.ToArray());
    }

    /// <summary>Loads a WAV file (PCM 8/16/24/32-bit or float), or an OGG, MP3, FLAC or QOA file through raylib's decoders.</summary>
    public static AudioClip Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Sound file '{path}' does not exist.", path);
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" or ".wave" => WavFile.Read(path),
            ".ogg" or ".mp3" or ".flac" or ".qoa" => RaylibWaveDecoder.Load(path),
            var other => throw new NotSupportedException($"Sound file '{path}': '{other}' files are not supported (use WAV, OGG, MP3, FLAC or QOA)."),
        };
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
