using Raylib_cs;

namespace Engine.Audio;

/// <summary>Decodes compressed sound files with raylib's built-in decoders; needs no audio device.</summary>
internal static class RaylibWaveDecoder
{
    public static unsafe AudioClip Load(string path)
    {
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave)) throw new InvalidDataException($"Sound file '{path}' could not be decoded.");
        try
        {
            if (wave.Channels is not (1 or 2)) throw new InvalidDataException($"Sound file '{path}' has {wave.Channels} channels; clips are mono or stereo.");
            float* samples = Raylib.LoadWaveSamples(wave);
            try
            {
                // raylib calls the frame count "sample count"; LoadWaveSamples returns frames × channels floats.
            var span = new ReadOnlySpan<float>(samples, checked((int)(wave.SampleCount * wave.Channels)));
                return AudioClip.FromSamples(Path.GetFileNameWithoutExtension(path), (int)wave.SampleRate, (int)wave.Channels, span);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
