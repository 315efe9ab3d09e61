namespace Game.Content.Sounds;

/// <summary>
/// The small building blocks the game's synthesized sounds share: notes, envelopes, a seeded noise source, a one-pole
/// filter, and a circular mix buffer whose notes that ring past the end wrap round to the start, so a loop rendered
/// into it joins without a seam.
/// </summary>
internal static class SynthTools
{
    public const int Rate = 44100;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Sine(double phase) => (float)Math.Sin(phase * Math.Tau);

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(4 * Math.Abs(p - 0.5) - 1);
    }

    /// <summary>A plucked envelope: a 3 ms attack, then an exponential decay at the given rate per second.</summary>
    public static float Pluck(float t, float decay) => t < 0f ? 0f : MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * decay);

    /// <summary>Scales samples so the loudest peak is at the given level.</summary>
    public static float[] Normalise(float[] samples, float peak)
    {
        float max = 1e-9f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        float g = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= g;
        return samples;
    }

    /// <summary>Fades the first and last milliseconds of a one-shot so it starts and stops without a click.</summary>
    public static float[] Edges(float[] samples, float seconds = 0.004f)
    {
        int n = Math.Min(samples.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            samples[i] *= g;
            samples[^(i + 1)] *= g;
        }
        return samples;
    }

    /// <summary>Xorshift noise: deterministic per seed, independent of the world's random stream.</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>One-pole low-pass at a cutoff in hertz.</summary>
    public struct LowPass(float cutoff)
    {
        private readonly float _a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
        private float _y;

        public float Next(float x) => _y += (x - _y) * _a;
    }

    /// <summary>A loop buffer: anything written past its end lands at its start.</summary>
    public sealed class LoopBuffer(int frames)
    {
        public readonly float[] Samples = new float[frames];

        public int Length => Samples.Length;

        public void Add(long index, float value) => Samples[(int)(index % Samples.Length)] += value;
    }

    /// <summary>
    /// A stretch of a loop, from a first frame on, that one part renders into by itself; added to the loop afterwards.
    /// Its memory comes from the shared pool: loops render at start-up, and fresh buffers would wake the collector.
    /// </summary>
    public sealed class BarBuffer(long first, int frames) : IDisposable
    {
        private float[]? _samples = RentCleared(frames);

        public void Add(long index, float value)
        {
            long at = index - first;
            if (at < 0 || at >= frames) throw new ArgumentOutOfRangeException(nameof(index), $"Frame {index} lies outside this part's {first}..{first + frames - 1}.");
            _samples![at] += value;
        }

        public void AddTo(LoopBuffer loop)
        {
            var samples = _samples ?? throw new ObjectDisposedException(nameof(BarBuffer));
            for (int i = 0; i < frames; i++) loop.Add(first + i, samples[i]);
        }

        public void Dispose()
        {
            if (_samples != null) System.Buffers.ArrayPool<float>.Shared.Return(_samples);
            _samples = null;
        }

        private static float[] RentCleared(int frames)
        {
            var samples = System.Buffers.ArrayPool<float>.Shared.Rent(frames);
            Array.Clear(samples, 0, frames);
            return samples;
        }
    }
}
