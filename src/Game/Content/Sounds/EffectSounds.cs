using static Game.Content.Sounds.SynthTools;

namespace Game.Content.Sounds;

/// <summary>The car's and the run's other sounds: loops for tyres, brakes, wind, turbo and reversing, and one-shots.</summary>
internal static class EffectSounds
{
    /// <summary>Tyre squeal: a wavering tone over a rough hiss.</summary>
    public static float[] Skid() => Render(1.5f, 3, (t, noise, s) =>
    {
        float wobble = 860f + 60f * Sine(t * 6.0) + 25f * Sine(t * 17.0);
        s.Phase += wobble / Rate;
        float squeal = Sine(s.Phase) * 0.6f + Sine(s.Phase * 2.01) * 0.2f;
        return squeal * (0.75f + 0.25f * Sine(t * 4.0)) + s.Band.Next(noise) * 0.5f;
    }, 2600f);

    /// <summary>Brake hiss with a faint high squeal.</summary>
    public static float[] Brake() => Render(1.2f, 5, (t, noise, s) =>
    {
        s.Phase += 2350f / Rate;
        return s.Band.Next(noise) * 0.8f + Sine(s.Phase) * 0.12f * (0.6f + 0.4f * Sine(t * 3.0));
    }, 5200f);

    /// <summary>Rushing air that swells and falls.</summary>
    public static float[] Wind() => Render(3f, 7, (t, noise, s) =>
    {
        float gust = 0.65f + 0.35f * Sine(t / 3.0) * Sine(t * 0.6667);
        return s.Band.Next(s.Band2.Next(noise)) * gust * 3f;
    }, 700f, 1500f);

    /// <summary>Turbo whine: a high spool tone with a breath of air.</summary>
    public static float[] Turbo() => Render(1f, 9, (t, noise, s) =>
    {
        s.Phase += 3100f / Rate;
        return Sine(s.Phase) * 0.55f + Sine(s.Phase * 1.5) * 0.15f + s.Band.Next(noise) * 0.2f;
    }, 8000f);

    /// <summary>Gearbox whine of a car rolling backwards.</summary>
    public static float[] Reversing() => Render(1f, 11, (t, noise, s) =>
    {
        s.Phase += 620f / Rate;
        return (Sine(s.Phase) * 0.6f + Triangle(s.Phase * 2) * 0.2f) * (0.85f + 0.15f * Sine(t * 9.0)) + s.Band.Next(noise) * 0.1f;
    }, 1200f);

    /// <summary>The blow-off of a turbo's valve after a shift: a falling "pssh" (variant picks its pitch).</summary>
    public static float[] TurboBlow(int variant) => OneShot(0.5f + variant * 0.1f, 13u + (uint)variant, (t, noise, s) =>
    {
        float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * (6f + variant));
        s.Phase += (1800f - 1200f * t + variant * 300f) / Rate;
        return (s.Band.Next(noise) * 0.8f + Sine(s.Phase) * 0.15f) * env;
    }, 6000f);

    /// <summary>A crash: a deep thump, crunching metal and a few ringing clanks.</summary>
    public static float[] Crash() => OneShot(1.4f, 17, (t, noise, s) =>
    {
        float thump = Sine(t * (55.0 + 80 * Math.Exp(-t * 20))) * MathF.Exp(-t * 7f);
        float crunch = s.Band.Next(noise) * MathF.Exp(-t * 4.5f) * (0.6f + 0.4f * Sine(t * 37.0));
        float clank = (Sine(t * 523.0) * 0.5f + Sine(t * 1187.0) * 0.35f + Sine(t * 1913.0) * 0.25f) * MathF.Exp(-t * 6f);
        float glass = noise * (t > 0.05f ? MathF.Exp(-(t - 0.05f) * 9f) : 0f) * 0.35f;
        return thump * 1.2f + crunch + clank * 0.5f + glass;
    }, 3500f);

    /// <summary>A zombie knocked down: a soft body thud and a wet squelch.</summary>
    public static float[] ZombieHit() => OneShot(0.5f, 19, (t, noise, s) =>
    {
        float thud = Sine(t * (90.0 + 60 * Math.Exp(-t * 25))) * MathF.Exp(-t * 14f);
        float squelch = s.Band.Next(noise) * MathF.Exp(-t * 10f) * (0.5f + 0.5f * Sine(t * 23.0));
        s.Phase += (300f - 350f * MathF.Min(t, 0.5f)) / Rate;
        float groan = Triangle(s.Phase) * MathF.Exp(-t * 6f) * 0.25f;
        return thud * 1.1f + squelch * 0.6f + groan;
    }, 1600f);

    /// <summary>Two rising bell notes: a coin picked up.</summary>
    public static float[] Coin() => OneShot(0.5f, 23, (t, noise, s) =>
        Bell(1318.5f, t) * 0.55f + Bell(1975.5f, t - 0.07f) * 0.65f, 20000f);

    /// <summary>A bright rising arpeggio with a held chord: a prize won.</summary>
    public static float[] Prize() => OneShot(1.6f, 29, (t, noise, s) =>
    {
        float[] notes = [72, 76, 79, 84];
        float v = 0f;
        for (int i = 0; i < notes.Length; i++) v += Bell(Midi(notes[i]), t - i * 0.11f) * 0.5f;
        float hold = t > 0.44f ? MathF.Exp(-(t - 0.44f) * 2.2f) * MathF.Min(1f, (t - 0.44f) / 0.02f) : 0f;
        v += (Sine(t * Midi(72)) + Sine(t * Midi(76)) + Sine(t * Midi(79))) * hold * 0.22f;
        return v;
    }, 20000f);

    /// <summary>A short, soft tick: a button pressed.</summary>
    public static float[] Click() => OneShot(0.06f, 31, (t, noise, s) =>
        Sine(t * 1500.0) * MathF.Exp(-t * 110f) * 0.7f + s.Band.Next(noise) * MathF.Exp(-t * 700f) * 0.5f, 6000f);

    /// <summary>A sparkling upward sweep ending on a bell: a bonus.</summary>
    public static float[] Bonus() => OneShot(0.9f, 37, (t, noise, s) =>
    {
        float f = 600f * MathF.Pow(2f, MathF.Min(t, 0.35f) / 0.35f * 2f);
        s.Phase += f / Rate;
        float sweep = Triangle(s.Phase) * (t < 0.35f ? 0.4f : 0.4f * MathF.Exp(-(t - 0.35f) * 12f));
        float sparkle = s.Band.Next(noise) * 0.15f * MathF.Exp(-t * 3f) * (0.5f + 0.5f * Sine(t * 40.0));
        return sweep + sparkle + Bell(2637f, t - 0.35f) * 0.6f;
    }, 9000f);

    private static float Bell(float f, float t) =>
        t < 0f ? 0f : (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 6f)) * MathF.Exp(-t * 7f) * MathF.Min(1f, t / 0.002f);

    /// <summary>Running state a sound's sample function may keep: an oscillator phase and two filters.</summary>
    private sealed class State(float cutoff, float cutoff2)
    {
        public double Phase;
        public LowPass Band = new(cutoff);
        public LowPass Band2 = new(cutoff2);
    }

    private static float[] Render(float seconds, uint seed, Func<double, float, State, float> sample, float cutoff, float cutoff2 = 20000f)
    {
        // The loop is the whole seconds; the extra tail is cross-faded into its start.
        int n = (int)(seconds * Rate) + SoundLibrary.LoopCrossfadeFrames;
        var buffer = new float[n];
        var noise = new Noise(seed);
        var state = new State(cutoff, cutoff2);
        for (int i = 0; i < n; i++) buffer[i] = sample(i / (double)Rate, noise.Next(), state);
        return Normalise(buffer, 0.7f);
    }

    private static float[] OneShot(float seconds, uint seed, Func<float, float, State, float> sample, float cutoff)
    {
        int n = (int)(seconds * Rate);
        var buffer = new float[n];
        var noise = new Noise(seed);
        var state = new State(cutoff, 20000f);
        for (int i = 0; i < n; i++) buffer[i] = sample(i / (float)Rate, noise.Next(), state);
        return Edges(Normalise(buffer, 0.8f), 0.003f);
    }
}
