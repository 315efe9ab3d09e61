/*
 * Computes two mono clips sample by sample and caches them in static fields, so the work is done
 * when a clip is first asked for and not again. Assign hands both to a sound manager. The noise
 * starts from fixed seeds, so the sample methods return the same data on each call.
 */
using Engine.Audio;
using Game.Session;

namespace Game.Content.Run;

/// <summary>The run's impact sounds, synthesized once per program and shared by every level load.</summary>
public static class RunSounds
{
    public const int SampleRate = 44100;

    private static AudioClip? _crash;
    private static AudioClip? _zombieHit;

    /// <summary>A heavy thump with crunching metal and falling glass.</summary>
    public static AudioClip Crash => _crash ??= AudioClip.FromSamples("Crash", SampleRate, 1, CrashSamples());

    /// <summary>A dull body thud with a short groan.</summary>
    public static AudioClip ZombieHit => _zombieHit ??= AudioClip.FromSamples("ZombieHit", SampleRate, 1, ZombieHitSamples());

    public static void Assign(SoundManager sounds)
    {
        sounds.crashSound = Crash;
        sounds.zombieHitSound = ZombieHit;
    }

    internal static float[] CrashSamples()
    {
        int n = (int)(1.1f * SampleRate);
        var samples = new float[n];
        uint seed = 0x9E3779B9u;
        // Filter memory carried from sample to sample. Each moves a fixed share of the way towards
        // the new noise value: 0.08 leaves a dull rumble, 0.45 keeps more of the bright crunch.
        float low = 0f, crunch = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float white = Noise(ref seed);
            // Low thump: a falling sine under filtered noise.
            float thump = MathF.Sin(2f * MathF.PI * (70f - 30f * MathF.Min(t * 4f, 1f)) * t) * MathF.Exp(-t * 9f);
            low += (white - low) * 0.08f;
            crunch += (white - crunch) * 0.45f;
            float body = low * 2.2f * MathF.Exp(-t * 6f);
            // The sine makes the metal flutter 23 times a second between 0.2 and full strength.
            float metal = crunch * MathF.Exp(-t * 4.5f) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 23f * t));
            // Glass: sparse bright ticks that thin out.
            float glass = t > 0.08f && Noise(ref seed) > 0.93f - 0.3f * t ? white * 0.5f * MathF.Exp(-(t - 0.08f) * 3f) : 0f;
            // The weighted layers can add up to more than 1, so the sum is clamped to the valid
            // range.
            samples[i] = Math.Clamp(0.7f * thump + 0.45f * body + 0.35f * metal + 0.25f * glass, -1f, 1f);
        }
        return samples;
    }

    internal static float[] ZombieHitSamples()
    {
        int n = (int)(0.6f * SampleRate);
        var samples = new float[n];
        uint seed = 0x51ED270Bu;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float white = Noise(ref seed);
            low += (white - low) * 0.12f;
            float thud = MathF.Sin(2f * MathF.PI * 95f * t) * MathF.Exp(-t * 22f) + low * 1.6f * MathF.Exp(-t * 18f);
            // A groan: a buzzy low voice gliding down.
            float pitch = 130f - 50f * t;
            // Because pitch falls while t grows, the heard frequency is 130 - 100t: it glides from
            // 130 Hz to about 70 Hz at the end, further than pitch itself does.
            float phase = 2f * MathF.PI * pitch * t;
            float groan = (MathF.Sin(phase) + 0.5f * MathF.Sin(phase * 2f) + 0.3f * MathF.Sin(phase * 3f)) * 0.35f;
            // The groan waits 0.08 s for the thud, then fades in over 0.1 s while it already
            // decays.
            float groanEnvelope = t < 0.08f ? 0f : MathF.Min((t - 0.08f) * 10f, 1f) * MathF.Exp(-(t - 0.08f) * 5f);
            samples[i] = Math.Clamp(0.8f * thud + groan * groanEnvelope, -1f, 1f);
        }
        return samples;
    }

    /// <summary>
    /// A xorshift generator returning values from -1 to 1. The state must not start at zero, since
    /// zero would stay zero and give a constant -1.
    /// </summary>
    private static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
