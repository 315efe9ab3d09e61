namespace EndToEnd.Tests;

/// <summary>Loudness over time of a recorded mix (16-bit PCM WAV, as the game writes it), in half-second windows.</summary>
public static class WavLoudness
{
    public const float WindowSeconds = 0.5f;

    /// <summary>The longest run of windows louder than the threshold (RMS, dB of full scale), in seconds.</summary>
    public static float LongestLoudSeconds(string path, float thresholdDb)
    {
        var (samples, rate, channels) = Read(path);
        int window = (int)(rate * WindowSeconds) * channels;
        int longest = 0, current = 0;
        for (int start = 0; start + window <= samples.Length; start += window)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += (double)samples[i] * samples[i];
            double rms = Math.Sqrt(sum / window) / 32768.0;
            bool loud = 20 * Math.Log10(Math.Max(rms, 1e-9)) > thresholdDb;
            current = loud ? current + 1 : 0;
            longest = Math.Max(longest, current);
        }
        return longest * WindowSeconds;
    }

    private static (short[] Samples, int Rate, int Channels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || System.Text.Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF") throw new InvalidDataException($"{path} is no WAV file.");
        int channels = 0, rate = 0, at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                if (BitConverter.ToInt16(bytes, at + 22) != 16) throw new InvalidDataException($"{path} is not 16-bit.");
            }
            else if (id == "data")
            {
                // A recording cut short leaves the size unwritten: take what is there.
                int length = size <= 0 || at + 8 + size > bytes.Length ? bytes.Length - at - 8 : size;
                var samples = new short[length / 2];
                Buffer.BlockCopy(bytes, at + 8, samples, 0, samples.Length * 2);
                return (samples, rate, channels);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data.");
    }
}
