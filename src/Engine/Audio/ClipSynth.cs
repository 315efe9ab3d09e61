namespace Engine.Audio;

/// <summary>
/// Makes clips in code where the game has no sound file: tones, sweeps, noise, envelopes, mixes and sequences, and
/// loops that repeat without a click. Mono at <see cref="DefaultSampleRate"/> unless asked otherwise.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A steady tone. For a seamless loop pick a length holding a whole number of periods.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine, float amplitude = 0.5f, int sampleRate = DefaultSampleRate) =>
        Sweep(name, frequency, frequency, seconds, waveform, amplitude, sampleRate);

    /// <summary>A tone whose frequency glides from one value to another (exponentially, as pitch is heard).</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float seconds, Waveform waveform = Waveform.Sine, float amplitude = 0.5f, int sampleRate = DefaultSampleRate)
    {
        int frames = FramesFor(seconds, sampleRate);
        var samples = new float[frames];
        double phase = 0;
        double ratio = fromFrequency > 0f && toFrequency > 0f ? Math.Log(toFrequency / (double)fromFrequency) : 0;
        for (int i = 0; i < frames; i++)
        {
            double t = frames > 1 ? i / (double)(frames - 1) : 0;
            double f = ratio == 0 ? fromFrequency + (toFrequency - fromFrequency) * t : fromFrequency * Math.Exp(ratio * t);
            samples[i] = amplitude * Wave(waveform, phase);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return AudioClip.FromSamples(name, sampleRate, 1, samples);
    }

    /// <summary>White noise, or noise smoothed towards low frequencies (a rumble) when brightness is below 1.</summary>
    public static AudioClip Noise(string name, float seconds, float amplitude = 0.5f, float brightness = 1f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        int frames = FramesFor(seconds, sampleRate);
        var samples = new float[frames];
        var random = new Random(seed);
        float a = Math.Clamp(brightness, 0.001f, 1f);
        float smooth = 0f;
        float peak = 1e-6f;
        for (int i = 0; i < frames; i++)
        {
            float white = (float)(random.NextDouble() * 2 - 1);
            smooth += (white - smooth) * a;
            samples[i] = smooth;
            peak = MathF.Max(peak, MathF.Abs(smooth));
        }
        for (int i = 0; i < frames; i++) samples[i] *= amplitude / peak;
        return AudioClip.FromSamples(name, sampleRate, 1, samples);
    }

    /// <summary>
    /// Shapes a clip's loudness: rises over attack seconds, falls to the sustain level over decay seconds and fades
    /// out over the last release seconds.
    /// </summary>
    public static AudioClip Envelope(AudioClip clip, float attack, float decay, float sustainLevel, float release)
    {
        var samples = clip.Data.ToArray();
        int frames = clip.Frames;
        float rate = clip.SampleRate;
        for (int f = 0; f < frames; f++)
        {
            float t = f / rate;
            float fromEnd = (frames - 1 - f) / rate;
            float gain;
            if (attack > 0f && t < attack) gain = t / attack;
            else if (decay > 0f && t < attack + decay) gain = 1f + (sustainLevel - 1f) * ((t - attack) / decay);
            else gain = decay > 0f ? sustainLevel : 1f;
            if (release > 0f && fromEnd < release) gain *= fromEnd / release;
            for (int c = 0; c < clip.Channels; c++) samples[f * clip.Channels + c] *= gain;
        }
        return AudioClip.FromSamples(clip.Name, clip.SampleRate, clip.Channels, samples);
    }

    /// <summary>Clips played together (each scaled by its gain), as long as the longest. Mono clips of one sample rate.</summary>
    public static AudioClip Mix(string name, params (AudioClip Clip, float Gain)[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("Mix needs at least one clip.", nameof(parts));
        int rate = parts[0].Clip.SampleRate;
        int frames = 0;
        foreach (var (clip, _) in parts)
        {
            RequireMono(clip, rate);
            frames = Math.Max(frames, clip.Frames);
        }
        var samples = new float[frames];
        foreach (var (clip, gain) in parts)
        {
            var data = clip.Data;
            for (int i = 0; i < data.Length; i++) samples[i] += data[i] * gain;
        }
        return AudioClip.FromSamples(name, rate, 1, samples);
    }

    /// <summary>Clips one after another, with the given silence between them. Mono clips of one sample rate.</summary>
    public static AudioClip Sequence(string name, float gapSeconds, params AudioClip[] clips)
    {
        if (clips.Length == 0) throw new ArgumentException("Sequence needs at least one clip.", nameof(clips));
        int rate = clips[0].SampleRate;
        int gap = (int)MathF.Round(MathF.Max(0f, gapSeconds) * rate);
        var all = new List<float>();
        for (int i = 0; i < clips.Length; i++)
        {
            RequireMono(clips[i], rate);
            if (i > 0) all.AddRange(new float[gap]);
            all.AddRange(clips[i].Data.ToArray());
        }
        return AudioClip.FromSamples(name, rate, 1, all.ToArray());
    }

    /// <summary>
    /// A clip made to loop: its last crossfade seconds are blended into its start, so playing it on repeat has no
    /// click at the seam. The result is shorter by the crossfade.
    /// </summary>
    public static AudioClip Loopable(AudioClip clip, float crossfadeSeconds)
    {
        int fade = (int)(crossfadeSeconds * clip.SampleRate);
        int frames = clip.Frames - fade;
        if (fade <= 0 || frames <= fade) throw new ArgumentException($"Clip '{clip.Name}' ({clip.Length:0.###} s) is too short for a {crossfadeSeconds} s crossfade.");
        int ch = clip.Channels;
        var data = clip.Data;
        var samples = new float[frames * ch];
        data[..(frames * ch)].CopyTo(samples);
        for (int f = 0; f < fade; f++)
        {
            float t = (f + 0.5f) / fade;
            for (int c = 0; c < ch; c++)
                samples[f * ch + c] = data[f * ch + c] * t + data[(frames + f) * ch + c] * (1f - t);
        }
        return AudioClip.FromSamples(clip.Name, clip.SampleRate, ch, samples);
    }

    private static float Wave(Waveform waveform, double phase) => waveform switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Sawtooth => (float)(2 * phase - 1),
        _ => MathF.Sin((float)(phase * 2 * Math.PI)),
    };

    private static int FramesFor(float seconds, int sampleRate)
    {
        if (!(seconds > 0f)) throw new ArgumentException($"A clip needs a positive length, not {seconds} s.", nameof(seconds));
        return Math.Max(1, (int)MathF.Round(seconds * sampleRate));
    }

    private static void RequireMono(AudioClip clip, int rate)
    {
        if (clip.Channels != 1 || clip.SampleRate != rate)
            throw new ArgumentException($"Clip '{clip.Name}' must be mono at {rate} Hz to be combined.");
    }
}
