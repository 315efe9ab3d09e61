using static Game.Content.Sounds.SynthTools;

namespace Game.Content.Sounds;

/// <summary>
/// Renders eight-bar music loops from a style: tempo, a chord per bar, how busy the drums are, the bass pattern,
/// the lead's instrument and a seed for its melody (chord tones on a pentatonic grid). Every note is written into a
/// loop buffer, so tails that ring past the last bar sound over the first: the loop has no seam.
/// </summary>
internal static class MusicSynth
{
    public enum Lead { Bell, Pluck, Saw }

    /// <summary>A chord: root as a MIDI note and whether it is minor.</summary>
    public readonly record struct Chord(int Root, bool Minor);

    public sealed record Style(string Name, float Bpm, Chord[] Bars, int Drums, bool BassOnEighths, Lead LeadVoice, int Seed, float Swing = 0f, float PadLevel = 0.22f);

    /// <summary>
    /// Renders the loop. Bars render side by side on the thread pool (a loop took a fifth of a second on one core,
    /// half of a level's first load); <paramref name="parallel"/> false renders them one after another, to the same samples.
    /// </summary>
    public static float[] Render(Style style, bool parallel = true)
    {
        float beat = 60f / style.Bpm;
        int bars = style.Bars.Length;
        int frames = (int)MathF.Round(bars * 4 * beat * Rate);
        // The melody draws from one seeded stream bar after bar: draw it all first, so bars can render in any order.
        var melodies = DrawMelodies(style);
        var parts = new BarBuffer[bars];
        try
        {
            if (parallel) Parallel.For(0, bars, bar => parts[bar] = RenderBar(style, bar, beat, melodies[bar]));
            else for (int bar = 0; bar < bars; bar++) parts[bar] = RenderBar(style, bar, beat, melodies[bar]);
            // Bars are summed in order, so the loop is the same however its bars were scheduled.
            var mix = new LoopBuffer(frames);
            foreach (var part in parts) part.AddTo(mix);
            var samples = mix.Samples;
            for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * 1.1f);
            return Normalise(samples, 0.75f);
        }
        finally
        {
            foreach (var part in parts) part?.Dispose();
        }
    }

    private const int Rest = -1;

    /// <summary>Per bar, the lead's eight eighths: an index into the bar's pool of tones, or <see cref="Rest"/>.</summary>
    private static int[][] DrawMelodies(Style style)
    {
        var random = new Random(style.Seed);
        var melodies = new int[style.Bars.Length][];
        for (int bar = 0; bar < melodies.Length; bar++)
        {
            melodies[bar] = new int[8];
            for (int k = 0; k < 8; k++) melodies[bar][k] = random.NextDouble() < 0.38 ? Rest : random.Next(PoolSize);
        }
        return melodies;
    }

    private const int PoolSize = 6;

    private static BarBuffer RenderBar(Style style, int bar, float beat, int[] melody)
    {
        var chord = style.Bars[bar];
        int[] triad = [chord.Root, chord.Root + (chord.Minor ? 3 : 4), chord.Root + 7];
        double barStart = bar * 4 * beat;
        // Room for the bar and whatever rings past it: the longest tail is a note's 0.6 s release after a swung last beat.
        var mix = new BarBuffer((long)(barStart * Rate), (int)((5 * beat + 1f) * Rate));
        Pad(mix, barStart, 4 * beat, triad, style.PadLevel);
        // Bass: roots and fifths.
        int steps = style.BassOnEighths ? 8 : 4;
        for (int k = 0; k < steps; k++)
        {
            int note = triad[0] - 24 + (k % 4 == 3 ? 7 : 0);
            Note(mix, barStart + k * 4 * beat / steps, beat * (style.BassOnEighths ? 0.45f : 0.9f), Midi(note), 0.32f, Bass);
        }
        // Lead melody: a chord tone or a passing pentatonic tone on eighths, with rests.
        int[] pool = [triad[0], triad[1], triad[2], triad[0] + 12, triad[0] + (chord.Minor ? 10 : 9), triad[0] + 2];
        var voice = style.LeadVoice switch { Lead.Bell => (Func<double, float, float>)BellVoice, Lead.Pluck => PluckVoice, _ => SawVoice };
        for (int k = 0; k < 8; k++)
        {
            if (melody[k] == Rest) continue;
            int note = pool[melody[k]] + 12;
            double swing = k % 2 == 1 ? style.Swing * beat * 0.5 : 0;
            Note(mix, barStart + k * beat * 0.5 + swing, beat * 0.5f, Midi(note), 0.2f, voice);
        }
        // Arpeggio on sixteenths in the quieter styles' place of drums.
        if (style.Drums == 0)
        {
            for (int k = 0; k < 16; k++) Note(mix, barStart + k * beat * 0.25, beat * 0.25f, Midi(triad[k % 3] + 12), 0.07f, PluckVoice);
        }
        Drums(mix, barStart, beat, style.Drums, style.Seed + bar);
        return mix;
    }

    private static void Note(BarBuffer mix, double start, float length, float frequency, float gain, Func<double, float, float> voice)
    {
        long first = (long)(start * Rate);
        int n = (int)((length + 0.6f) * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Release over 60 ms after the note's length.
            float release = t < length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.06f);
            if (release <= 0f) break;
            mix.Add(first + i, voice(t * (double)frequency, t) * gain * release);
        }
    }

    private static float Bass(double phase, float t) => (Sine(phase) + 0.3f * Sine(phase * 2)) * MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * 3f);

    private static float BellVoice(double phase, float t) => (Sine(phase) + 0.25f * Sine(phase * 3.0)) * Pluck(t, 5f);

    private static float PluckVoice(double phase, float t) => (Triangle(phase) * 0.8f + Sine(phase * 2) * 0.2f * MathF.Exp(-t * 20f)) * Pluck(t, 9f);

    private static float SawVoice(double phase, float t)
    {
        // A soft saw: a few harmonics only, so it sings rather than buzzes.
        float v = 0f;
        for (int k = 1; k <= 5; k++) v += Sine(phase * k) / k;
        return v * 0.6f * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.5f);
    }

    private static void Pad(BarBuffer mix, double start, float length, int[] triad, float gain)
    {
        foreach (int note in triad)
        {
            float f = Midi(note - 12);
            long first = (long)(start * Rate);
            int n = (int)((length + 0.3f) * Rate);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.4f) * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.3f));
                double p = t * (double)f;
                float v = Sine(p) + 0.5f * Sine(p * 1.004) + 0.15f * Sine(p * 2);
                mix.Add(first + i, v * env * gain / 3f);
            }
        }
    }

    private static void Drums(BarBuffer mix, double barStart, float beat, int level, int seed)
    {
        if (level <= 0) return;
        var noise = new Noise((uint)(seed * 7919 + 1));
        for (int b = 0; b < 4; b++)
        {
            double at = barStart + b * beat;
            if (b % 2 == 0 || level >= 3) Hit(mix, at, 0.35f, t => Sine(t * (48.0 + 90 * Math.Exp(-t * 28))) * MathF.Exp(-t * 9f), 0.5f);
            if (b % 2 == 1) Hit(mix, at, 0.25f, t => (noise.Next() * 0.7f + Sine(t * 185.0) * 0.3f) * MathF.Exp(-t * 20f), level >= 2 ? 0.22f : 0.12f);
            for (int h = 0; h < (level >= 2 ? 2 : 1); h++)
            {
                double hatAt = at + h * beat * 0.5 + (level >= 2 ? 0 : beat * 0.5);
                var lp = new LowPass(9000f);
                Hit(mix, hatAt, 0.06f, t => (noise.Next() - lp.Next(noise.Next())) * MathF.Exp(-t * 70f), 0.08f);
            }
        }
    }

    private static void Hit(BarBuffer mix, double start, float seconds, Func<float, float> sample, float gain)
    {
        long first = (long)(start * Rate);
        int n = (int)(seconds * Rate);
        for (int i = 0; i < n; i++) mix.Add(first + i, sample(i / (float)Rate) * gain);
    }
}
