namespace Engine.Tests.Audio;

/// <summary>Measures interleaved stereo samples: level and pitch of one channel.</summary>
internal static class SoundAnalysis
{
    public static float[] Channel(ReadOnlySpan<float> stereo, int channel, int skipFrames = 0)
    {
        int frames = stereo.Length / 2 - skipFrames;
        var result = new float[Math.Max(0, frames)];
        for (int i = 0; i < result.Length; i++) result[i] = stereo[(i + skipFrames) * 2 + channel];
        return result;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Frequency from upward zero crossings, counted between the first and the last one.</summary>
    public static double Frequency(ReadOnlySpan<float> samples, int sampleRate)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                if (first < 0) first = i; else count++;
                last = i;
            }
        }
        return count == 0 ? 0 : count * (double)sampleRate / (last - first);
    }
}
