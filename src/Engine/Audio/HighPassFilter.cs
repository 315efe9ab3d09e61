using Engine.Core;

namespace Engine.Audio;

/// <summary>Takes the low frequencies out of what the audio source on the same object plays (a second-order filter).</summary>
public sealed class HighPassFilter : Component
{
    private float _cutoff = 5000f;
    private float _resonance = 1f;

    /// <summary>Cut-off frequency in Hz: below it the sound fades out at 12 dB per octave.</summary>
    public float CutoffFrequency { get => _cutoff; set => _cutoff = Math.Clamp(float.IsNaN(value) ? 5000f : value, 10f, 22000f); }

    /// <summary>The filter's Q: 0.707 is flat, higher values ring at the cut-off.</summary>
    public float Resonance { get => _resonance; set => _resonance = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.1f, 10f); }
}

/// <summary>The running state of a source's high-pass filter: coefficients for one cut-off and two samples of memory per channel.</summary>
internal struct HighPassState
{
    private float _cutoff, _resonance;
    private int _sampleRate;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1L, _x2L, _y1L, _y2L, _x1R, _x2R, _y1R, _y2R;

    public void Process(Span<float> stereo, float cutoff, float resonance, int sampleRate)
    {
        if (cutoff != _cutoff || resonance != _resonance || sampleRate != _sampleRate) Design(cutoff, resonance, sampleRate);
        for (int i = 0; i < stereo.Length; i += 2)
        {
            float xl = stereo[i], xr = stereo[i + 1];
            float yl = _b0 * xl + _b1 * _x1L + _b2 * _x2L - _a1 * _y1L - _a2 * _y2L;
            float yr = _b0 * xr + _b1 * _x1R + _b2 * _x2R - _a1 * _y1R - _a2 * _y2R;
            _x2L = _x1L; _x1L = xl; _y2L = _y1L; _y1L = yl;
            _x2R = _x1R; _x1R = xr; _y2R = _y1R; _y1R = yr;
            stereo[i] = yl;
            stereo[i + 1] = yr;
        }
    }

    public void Reset()
    {
        _x1L = _x2L = _y1L = _y2L = _x1R = _x2R = _y1R = _y2R = 0f;
    }

    // The usual biquad high-pass (bilinear transform of a second-order analogue section).
    private void Design(float cutoff, float resonance, int sampleRate)
    {
        _cutoff = cutoff;
        _resonance = resonance;
        _sampleRate = sampleRate;
        double w0 = 2 * Math.PI * Math.Min(cutoff, sampleRate * 0.49) / sampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2 * resonance);
        double a0 = 1 + alpha;
        _b0 = (float)((1 + cos) / 2 / a0);
        _b1 = (float)(-(1 + cos) / a0);
        _b2 = _b0;
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
    }
}
