namespace Game.Content.Sounds;

/// <summary>
/// The game's sounds, synthesized: a driving music loop, the interface click and the coin chime. Mono samples in
/// −1..1 at <see cref="SampleRate"/>; deterministic, so every run (and every test) hears the same thing.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A short, bright tick with a soft body: the button click.</summary>
    public static float[] Click()
    {
        int n = (int)(0.045f * SampleRate);
        var samples = new float[n];
        var noise = new Noise(7);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float body = MathF.Sin(2f * MathF.PI * 1400f * t) * MathF.Exp(-t * 120f);
            float snap = noise.Next() * MathF.Exp(-t * 900f);
            samples[i] = 0.4f * body + 0.18f * snap;
        }
        return samples;
    }

    /// <summary>Two rising bell notes: coins counted or collected.</summary>
    public static float[] CoinChime()
    {
        int n = (int)(0.45f * SampleRate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = Bell(987.77f, t) * 0.5f;                      // B5
            if (t >= 0.08f) v += Bell(1318.51f, t - 0.08f) * 0.6f;  // E6
            samples[i] = v * 0.6f;
        }
        return samples;
    }

    private static float Bell(float frequency, float t) =>
        (MathF.Sin(2f * MathF.PI * frequency * t) + 0.3f * MathF.Sin(2f * MathF.PI * frequency * 2.01f * t)) * MathF.Exp(-t * 9f);

    /// <summary>
    /// A 16-second loop at 120 beats per minute over A minor, F, C, G: bass on eighths, a soft chord pad, a plucked
    /// arpeggio and a light beat. It ends where it starts, so looping is seamless.
    /// </summary>
    public static float[] DrivingMusic()
    {
        const float bpm = 120f;
        const int bars = 8;
        float beat = 60f / bpm;
        int n = (int)(bars * 4 * beat * SampleRate);
        var samples = new float[n];

        // Chord roots (MIDI notes) per bar and the triad above each.
        int[] roots = [57, 53, 48, 55, 57, 53, 48, 55];
        int[][] triads = [[69, 72, 76], [65, 69, 72], [64, 67, 72], [62, 67, 71], [69, 72, 76], [65, 69, 72], [64, 67, 72], [62, 67, 71]];
        var noise = new Noise(11);

        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float beatPos = t / beat;
            int bar = Math.Min((int)(beatPos / 4f), bars - 1);
            float inBeat = beatPos - MathF.Floor(beatPos);
            float eighth = beatPos * 2f;
            float inEighth = eighth - MathF.Floor(eighth);
            float sixteenth = beatPos * 4f;
            float inSixteenth = sixteenth - MathF.Floor(sixteenth);
            int sixteenthIndex = (int)sixteenth;

            // Bass: root an octave down, plucked on every eighth.
            float bassF = Midi(roots[bar] - 12);
            float bassEnv = MathF.Exp(-inEighth * beat * 0.5f * 8f) * Smooth(inEighth * beat * 0.5f, 0.004f);
            float bass = (MathF.Sin(2f * MathF.PI * bassF * t) + 0.35f * MathF.Sin(4f * MathF.PI * bassF * t)) * bassEnv;

            // Pad: the triad with slow attack per bar, slightly detuned for width.
            float barPos = beatPos / 4f - bar;
            float padEnv = Smooth(barPos * 4f * beat, 0.25f) * (1f - 0.3f * barPos);
            float pad = 0f;
            foreach (int note in triads[bar])
            {
                float f = Midi(note - 12);
                pad += MathF.Sin(2f * MathF.PI * f * t) + 0.5f * MathF.Sin(2f * MathF.PI * f * 1.003f * t);
            }
            pad *= padEnv / 4.5f;

            // Arpeggio: up and down the triad on sixteenths, an octave up.
            int[] arpOrder = [0, 1, 2, 1];
            float arpF = Midi(triads[bar][arpOrder[sixteenthIndex & 3]]);
            float arpTime = inSixteenth * beat * 0.25f;
            float arp = Triangle(arpF * t) * MathF.Exp(-arpTime * 28f) * Smooth(arpTime, 0.002f);

            // Beat: kick on 1 and 3, snare-ish noise on 2 and 4, hats on eighths.
            int beatIndex = (int)beatPos & 3;
            float beatTime = inBeat * beat;
            float kick = 0f, snare = 0f;
            if (beatIndex == 0 || beatIndex == 2)
            {
                float kf = 50f + 90f * MathF.Exp(-beatTime * 30f);
                kick = MathF.Sin(2f * MathF.PI * kf * beatTime) * MathF.Exp(-beatTime * 9f);
            }
            float hiss = noise.Next();
            if (beatIndex == 1 || beatIndex == 3) snare = hiss * MathF.Exp(-beatTime * 22f);
            float hat = hiss * MathF.Exp(-inEighth * beat * 0.5f * 60f) * 0.5f;

            float mix = 0.30f * bass + 0.20f * pad + 0.16f * arp + 0.40f * kick + 0.12f * snare + 0.05f * hat;
            samples[i] = MathF.Tanh(mix * 1.2f) * 0.8f;
        }

        // Short fades at the seam keep the loop free of clicks.
        int fade = SampleRate / 200;
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            samples[i] *= g;
            samples[n - 1 - i] *= g;
        }
        return samples;
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    private static float Smooth(float t, float attack) => t >= attack ? 1f : t / attack;

    // A tiny deterministic noise source (xorshift), so the sounds never depend on the world's random stream.
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
