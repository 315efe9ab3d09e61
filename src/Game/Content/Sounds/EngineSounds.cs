using Game.Content.Data;

using static Game.Content.Sounds.SynthTools;

namespace Game.Content.Sounds;

/// <summary>
/// Engine sound layers per engine class. Each layer is a steady loop at a reference engine speed (the game bends its
/// pitch with the engine's): idle (slow, lumpy), on throttle (harder, brighter, more harmonics) and off throttle
/// (softer, with the burble of a closed throttle). Firing rates are whole hertz so a one-second loop holds whole cycles.
/// </summary>
internal static class EngineSounds
{
    /// <summary>Character of a class: firing rate at idle and under load, harmonic tilt, roughness, burble.</summary>
    private readonly record struct Voice(int IdleHz, int LoadHz, float Brightness, float Rough, float Burble, float Sub);

    private static Voice VoiceOf(EngineClass c) => c switch
    {
        EngineClass.Compact => new Voice(38, 96, 0.55f, 0.18f, 0.25f, 0.2f),
        EngineClass.Sport => new Voice(46, 132, 0.7f, 0.14f, 0.35f, 0.25f),
        EngineClass.Muscle => new Voice(29, 74, 0.45f, 0.32f, 0.7f, 0.55f),
        EngineClass.Truck => new Voice(26, 62, 0.35f, 0.28f, 0.3f, 0.6f),
        _ => new Voice(52, 156, 0.85f, 0.1f, 0.45f, 0.3f),
    };

    public enum Layer { Idle, On, Off }

    public static float[] Render(EngineClass engine, Layer layer)
    {
        var v = VoiceOf(engine);
        int hz = layer == Layer.Idle ? v.IdleHz : layer == Layer.On ? v.LoadHz : (int)(v.LoadHz * 0.9f);
        float bright = layer == Layer.On ? v.Brightness : layer == Layer.Off ? v.Brightness * 0.6f : v.Brightness * 0.5f;
        // Two seconds hold whole firing cycles; the extra tail is cross-faded into the start.
        int n = Rate * 2 + SoundLibrary.LoopCrossfadeFrames;
        var buffer = new float[n];
        var noise = new Noise((uint)(17 + (int)engine * 31 + (int)layer * 7));
        var grit = new LowPass(1800f + 2500f * bright);
        var rumble = new LowPass(220f);
        // Cylinder-to-cylinder unevenness: a fixed pattern of eight firing strengths repeated every engine cycle.
        float[] strength = [1f, 0.86f, 0.95f, 0.8f, 1f, 0.9f, 0.84f, 0.93f];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double cycle = t * hz;
            int firing = (int)Math.Floor(cycle);
            float inFiring = (float)(cycle - firing);
            float s = strength[firing & 7] * (1f - v.Rough * 0.5f) + v.Rough * 0.5f;
            // A pulse per firing, rising fast and falling away; zero at both ends of the firing so the sound stays smooth.
            float w = MathF.Sin(MathF.PI * inFiring);
            float pulse = w * w * MathF.Exp(-inFiring * (4f - 2f * bright)) * 2f * s;
            float tone = 0f;
            for (int k = 1; k <= 8; k++) tone += Sine(cycle * k + k * 0.13) * MathF.Pow(bright, k - 1) / k;
            float sub = Sine(cycle * 0.5) * v.Sub;
            float hiss = grit.Next(noise.Next()) * (0.25f + 0.4f * bright);
            float body = tone * (0.55f + 0.45f * pulse) + sub * (0.6f + 0.4f * pulse) + hiss * pulse;
            if (layer == Layer.Off)
            {
                // Burble: irregular low pops on the overrun.
                float pop = rumble.Next(noise.Next()) * (firing % 5 == 2 ? 3f : 0.6f) * v.Burble;
                body = body * 0.7f + pop * pulse;
            }
            if (layer == Layer.Idle) body *= 0.85f + 0.15f * Sine(t * 2.0);
            buffer[i] = MathF.Tanh(body * 1.3f);
        }
        return Normalise(buffer, layer == Layer.On ? 0.8f : 0.7f);
    }

    /// <summary>The starter motor's whirr, the catch, and the engine settling to idle (not a loop).</summary>
    public static float[] Start(EngineClass engine)
    {
        var v = VoiceOf(engine);
        int n = (int)(1.6f * Rate);
        var buffer = new float[n];
        var noise = new Noise(99);
        var lp = new LowPass(1400f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float crank = t < 0.7f ? 1f : MathF.Max(0f, 1f - (t - 0.7f) * 8f);
            float whirr = (Sine(t * 190f) * 0.4f + lp.Next(noise.Next()) * 0.6f) * (0.6f + 0.4f * Sine(t * 11f)) * crank;
            float run = t < 0.62f ? 0f : MathF.Min(1f, (t - 0.62f) * 6f);
            // Revs flare after the catch, then settle to idle.
            float hz = v.IdleHz * (1f + 1.4f * MathF.Exp(-MathF.Max(0f, t - 0.7f) * 3f) * run);
            phase += hz / Rate;
            float tone = 0f;
            for (int k = 1; k <= 6; k++) tone += Sine(phase * k) * MathF.Pow(v.Brightness, k - 1) / k;
            float pulse = MathF.Exp(-(float)(phase - Math.Floor(phase)) * 4f);
            buffer[i] = whirr * 0.5f + tone * run * (0.5f + 0.5f * pulse);
        }
        return Edges(Normalise(buffer, 0.8f), 0.05f);
    }
}
