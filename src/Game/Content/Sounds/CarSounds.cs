using Engine.Audio;

namespace Game.Content.Sounds;

/// <summary>
/// The car's sounds, synthesized once per run and shared by every car: three engine layers (throttle, coasting,
/// idle), the engine start, reversing beeper, wind, brake squeal, tyre skid, turbo whine and two blow-offs. Loops hold
/// whole cycles of every partial, so they repeat without a click. Swap a clip here for a recording when one exists.
/// </summary>
public static class CarSounds
{
    public const int SampleRate = 44100;

    private static AudioClip? _engineOn, _engineOff, _engineIdle, _engineStart, _reversing, _wind, _brake, _skid, _turbo;
    private static AudioClip[]? _turboBlows;

    /// <summary>Under throttle: a rough, rich firing note.</summary>
    public static AudioClip EngineOn => _engineOn ??= Clip("EngineOn", Engine(1f, 90, 0.9f, 0.35f, 21));
    /// <summary>Coasting: the same engine, softer and darker.</summary>
    public static AudioClip EngineOff => _engineOff ??= Clip("EngineOff", Engine(1f, 90, 0.45f, 0.2f, 22));
    /// <summary>Idle: a low, even burble.</summary>
    public static AudioClip EngineIdle => _engineIdle ??= Clip("EngineIdle", Engine(1f, 40, 0.6f, 0.25f, 23));
    public static AudioClip EngineStart => _engineStart ??= Clip("EngineStart", StartSamples());
    public static AudioClip Reversing => _reversing ??= Clip("ReversingBeep", BeepSamples());
    public static AudioClip Wind => _wind ??= Clip("Wind", NoiseLoop(2f, 0.25f, 0.02f, 31));
    public static AudioClip Brake => _brake ??= Clip("BrakeSqueal", SquealSamples());
    public static AudioClip Skid => _skid ??= Clip("TyreSkid", SkidSamples());
    public static AudioClip Turbo => _turbo ??= Clip("TurboWhine", Whine());
    public static AudioClip[] TurboBlows => _turboBlows ??= [Clip("TurboBlow1", BlowSamples(0.35f, 41)), Clip("TurboBlow2", BlowSamples(0.5f, 42))];

    private static AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, SampleRate, 1, samples);

    /// <summary>
    /// An engine loop of whole seconds: harmonics of a firing frequency (integer Hz, so every partial completes its
    /// cycles), a half-order rumble and a touch of intake noise, normalised to a peak of <paramref name="level"/>.
    /// </summary>
    internal static float[] Engine(float seconds, int firing, float brightness, float level, int seed)
    {
        int n = (int)(seconds * SampleRate);
        int fade = SampleRate / 20;
        var raw = new float[n + fade];
        var noise = new Noise(seed);
        float low = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            float phase = t * firing;
            float v = 0f;
            for (int h = 1; h <= 8; h++)
            {
                float amplitude = MathF.Pow(brightness, h - 1) / h;
                v += amplitude * MathF.Sin(2f * MathF.PI * h * phase + h * 0.7f);
            }
            // Half-order rumble: the uneven firing of a four-cylinder.
            v += 0.35f * MathF.Sin(MathF.PI * phase);
            low += (noise.Next() - low) * 0.08f;
            raw[i] = 0.55f * v + 0.5f * low;
        }
        // The tones repeat exactly every n samples; the noise does not, so the loop's start blends in its tail.
        var samples = new float[n];
        for (int i = 0; i < n; i++)
            samples[i] = i < fade ? raw[i] * (i / (float)fade) + raw[n + i] * (1f - i / (float)fade) : raw[i];
        Normalise(samples, level);
        return samples;
    }

    private static float[] StartSamples()
    {
        int n = (int)(1.2f * SampleRate);
        var samples = new float[n];
        var noise = new Noise(5);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // The starter grinds for half a second, then the engine catches and settles.
            float f = t < 0.5f ? 14f + 4f * MathF.Sin(t * 40f) : 40f + 30f * MathF.Exp(-(t - 0.5f) * 6f);
            phase += f / SampleRate;
            float crank = t < 0.5f ? 0.5f * MathF.Abs(MathF.Sin(2f * MathF.PI * phase)) * (0.6f + 0.4f * noise.Next()) : 0f;
            float run = t >= 0.45f ? MathF.Sin(2f * MathF.PI * phase * 2f) * 0.6f + 0.3f * MathF.Sin(2f * MathF.PI * phase * 4f) : 0f;
            float envelope = t > 1f ? 1f - (t - 1f) / 0.2f : 1f;
            samples[i] = 0.45f * (crank + run * MathF.Min(1f, (t - 0.45f) * 8f)) * envelope;
        }
        Normalise(samples, 0.5f);
        return samples;
    }

    private static float[] BeepSamples()
    {
        int n = SampleRate;
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float on = t < 0.5f ? MathF.Min(1f, MathF.Min(t, 0.5f - t) * 200f) : 0f;
            samples[i] = 0.3f * on * MathF.Sin(2f * MathF.PI * 1000f * t);
        }
        return samples;
    }

    /// <summary>Band-limited noise whose end fades into its start.</summary>
    private static float[] NoiseLoop(float seconds, float level, float smoothing, int seed)
    {
        int n = (int)(seconds * SampleRate);
        var raw = new float[n];
        var noise = new Noise(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            low += (noise.Next() - low) * smoothing;
            raw[i] = low;
        }
        int fade = SampleRate / 10;
        var samples = new float[n - fade];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = raw[i];
            if (i < fade) v = v * (i / (float)fade) + raw[n - fade + i] * (1f - i / (float)fade);
            samples[i] = v;
        }
        Normalise(samples, level);
        return samples;
    }

    private static float[] SquealSamples()
    {
        int n = SampleRate;
        var samples = new float[n];
        var noise = new Noise(9);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            samples[i] = 0.25f * MathF.Sin(2f * MathF.PI * 2400f * t + 0.8f * MathF.Sin(2f * MathF.PI * 6f * t)) + 0.05f * noise.Next();
        }
        return samples;
    }

    private static float[] SkidSamples()
    {
        var samples = NoiseLoop(1f, 0.3f, 0.35f, 13);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            samples[i] = samples[i] * 0.8f + 0.12f * MathF.Sin(2f * MathF.PI * 900f * t) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 7f * t));
        }
        // Four wheels may skid at once: each stays quiet enough that the four together leave room for the music.
        Normalise(samples, 0.15f);
        return samples;
    }

    private static float[] Whine()
    {
        int n = SampleRate;
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            samples[i] = 0.2f * MathF.Sin(2f * MathF.PI * 5200f * t) + 0.05f * MathF.Sin(2f * MathF.PI * 10400f * t);
        }
        return samples;
    }

    private static float[] BlowSamples(float seconds, int seed)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var noise = new Noise(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            low += (noise.Next() - low) * 0.5f;
            samples[i] = 0.5f * low * MathF.Exp(-t * 9f) * MathF.Min(1f, t * 300f);
        }
        Normalise(samples, 0.5f);
        return samples;
    }

    private static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>A small deterministic white-noise generator in −1..1.</summary>
    private struct Noise(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
