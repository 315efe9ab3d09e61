using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Sums the playing sources into interleaved stereo float frames at <see cref="SampleRate"/>: each voice resampled by
/// the source's pitch (linear interpolation), the source's high-pass filter applied, then the source's level and pan
/// for the listener, ramped across the block so changes do not click. Allocates nothing while mixing.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    internal const int BlockFrames = 512;

    private readonly float[] _voiceBuffer = new float[BlockFrames * Channels];

    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>The level of the sources in <see cref="AudioGroup.Music"/>, 0 to 1.</summary>
    public float MusicVolume { get => _musicVolume; set => _musicVolume = Level(value); }

    /// <summary>The level of every other source, 0 to 1.</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Level(value); }

    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>Where the sound is heard from: a position and the direction that counts as right.</summary>
    public readonly record struct Listener(Vector3 Position, Vector3 Right);

    /// <summary>Mixes the next frames into the output (overwritten), advancing every voice.</summary>
    public void Render(Span<float> output, IReadOnlyList<AudioSource> sources, Listener listener)
    {
        output.Clear();
        int frames = output.Length / Channels;
        for (int start = 0; start < frames; start += BlockFrames)
        {
            int count = Math.Min(BlockFrames, frames - start);
            var block = output.Slice(start * Channels, count * Channels);
            for (int i = 0; i < sources.Count; i++) RenderSource(sources[i], block, count, listener);
        }
        float master = MasterVolume;
        for (int i = 0; i < output.Length; i++) output[i] = SoftLimit(output[i] * master);
    }

    /// <summary>
    /// Moves every voice on by the given frames exactly as <see cref="Render"/> would, without making samples: with no
    /// device and no recording nobody hears the mix, yet sources must still finish and report their playback time.
    /// </summary>
    public void Advance(int frames, IReadOnlyList<AudioSource> sources)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.Paused || !source.HasActiveVoices) continue;
            float pitch = source.Pitch;
            bool loop = source.Loop;
            if (source.Main.Active) AdvanceVoice(ref source.Main, frames, pitch, loop);
            for (int v = 0; v < source.OneShots.Length; v++)
            {
                if (source.OneShots[v].Active) AdvanceVoice(ref source.OneShots[v], frames, pitch, loop: false);
            }
        }
    }

    // RenderVoice's stepping in closed form: the position after the last step, wrapped before it as a loop wraps.
    private static void AdvanceVoice(ref AudioSource.Voice voice, int frames, float pitch, bool loop)
    {
        var clip = voice.Clip;
        if (clip == null) { voice.Active = false; return; }
        if (frames <= 0) return;
        int length = clip.Frames;
        if (length <= 0) { voice.Active = false; voice.Position = 0; return; }
        double step = pitch * clip.SampleRate / (double)SampleRate;
        double pos = voice.Position;
        if (!loop)
        {
            pos += frames * step;
            voice.Active = voice.Position < length && pos < length;
            voice.Position = voice.Active ? pos : 0;
            return;
        }
        double beforeLast = pos + (frames - 1) * step;
        if (beforeLast >= length) beforeLast -= length * Math.Floor(beforeLast / length);
        voice.Position = beforeLast + step;
    }

    private const float LimiterKnee = 0.8f;

    /// <summary>
    /// Unchanged up to the knee, then bent smoothly towards full scale: when two loud one-shots land on the music
    /// together the peak is rounded off instead of clipped into a crackle.
    /// </summary>
    internal static float SoftLimit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float Room = 1f - LimiterKnee;
        return MathF.CopySign(LimiterKnee + Room * MathF.Tanh((a - LimiterKnee) / Room), x);
    }

    private void RenderSource(AudioSource source, Span<float> block, int frames, Listener listener)
    {
        if (source.Paused || !source.HasActiveVoices) return;
        var buffer = _voiceBuffer.AsSpan(0, frames * Channels);
        buffer.Clear();
        float pitch = source.Pitch;
        bool loop = source.Loop;
        if (source.Main.Active) RenderVoice(ref source.Main, buffer, frames, pitch, loop);
        for (int i = 0; i < source.OneShots.Length; i++)
        {
            if (source.OneShots[i].Active) RenderVoice(ref source.OneShots[i], buffer, frames, pitch, loop: false);
        }

        var filter = source.GetComponent<HighPassFilter>();
        if (filter != null && filter.IsActiveAndEnabled) source.Filter.Process(buffer, filter.CutoffFrequency, filter.Resonance, SampleRate);
        else source.Filter.Reset();

        var (left, right) = GainsFor(source, listener);
        float startLeft = source.LastGainLeft < 0f ? left : source.LastGainLeft;
        float startRight = source.LastGainRight < 0f ? right : source.LastGainRight;
        source.LastGainLeft = left;
        source.LastGainRight = right;
        float step = 1f / frames;
        for (int f = 0; f < frames; f++)
        {
            float t = (f + 1) * step;
            block[f * 2] += buffer[f * 2] * (startLeft + (left - startLeft) * t);
            block[f * 2 + 1] += buffer[f * 2 + 1] * (startRight + (right - startRight) * t);
        }
    }

    private (float Left, float Right) GainsFor(AudioSource source, Listener listener)
    {
        if (source.Mute) return (0f, 0f);
        float volume = source.Volume * (source.Group == AudioGroup.Music ? _musicVolume : _effectsVolume);
        float blend = source.SpatialBlend;
        if (blend <= 0f) return (volume, volume);
        var offset = source.Transform.Position - listener.Position;
        float distance = offset.Length();
        float pan = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Right) : 0f;
        float rolloff = AudioRolloff.Logarithmic(distance, source.MinDistance, source.MaxDistance);
        var (l, r) = AudioRolloff.StereoGains(rolloff, pan, blend);
        return (l * volume, r * volume);
    }

    // Adds one voice into the stereo buffer; mono clips feed both sides. Stops the voice at the clip's end unless it loops.
    private static void RenderVoice(ref AudioSource.Voice voice, Span<float> buffer, int frames, float pitch, bool loop)
    {
        var clip = voice.Clip;
        if (clip == null) { voice.Active = false; return; }
        var data = clip.Samples;
        int length = clip.Frames;
        int ch = clip.Channels;
        double step = pitch * clip.SampleRate / (double)SampleRate;
        double pos = voice.Position;
        float gain = voice.Gain;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop) { voice.Active = false; break; }
                pos -= length * Math.Floor(pos / length);
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : i0;
            float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * frac;
            float r = ch == 2 ? data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * frac : l;
            buffer[f * 2] += l * gain;
            buffer[f * 2 + 1] += r * gain;
            pos += step;
        }
        if (voice.Active && !loop && pos >= length) voice.Active = false;
        voice.Position = voice.Active ? pos : 0;
    }
}
