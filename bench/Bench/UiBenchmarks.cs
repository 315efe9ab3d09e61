/*
 * Measures in three stages, each in worlds of its own so that nothing carries over. A world with
 * only input gives the baseline frame, the showcase panel adds the UI's cost on top of it, and the
 * last stage calls the mixer directly with 1, 8 and 32 looping sources, without stepping the
 * world.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Content.Ui;

namespace Bench;

/// <summary>The UI's per-frame logic (layout, hit tests, routing) on the showcase panel, and the mixer's cost per frame of sound.</summary>
public static class UiBenchmarks
{
    private const float Frame = 1f / 60f;

    public static void Run(ResultTable table)
    {
        using (var empty = new World())
        {
            empty.AddSystem(new InputSystem());
            var baseline = Sampler.Microseconds(() => empty.Step(Frame), 2000);
            table.Add("ui", "frame, input only (median)", Sampler.Median(baseline), "µs", "baseline");
        }

        using (var world = new World())
        {
            var input = world.AddSystem(new InputSystem());
            var ui = world.AddSystem(new UiSystem());
            EngineShowcaseUi.Build(world);
            world.Step(Frame);
            int elements = world.FindComponents<RectTransform>().Count;
            // Rests the mouse over the panel, so the timed frames include the work of hovering.
            input.Device.MousePosition = new Vector2(900f, 300f);
            var frame = Sampler.Microseconds(() => world.Step(Frame), 2000);
            table.Add("ui", $"frame, settings panel of {elements} elements (median)", Sampler.Median(frame), "µs", $"p99 {Sampler.Percentile(frame, 0.99):0.#} µs");
            table.Add("ui", "bytes allocated per panel frame", Sampler.BytesPerCall(() => world.Step(Frame), 2000), "B", "steady state, mouse hovering");
            var hit = Sampler.Microseconds(() => ui.Raycast(new Vector2(640f, 360f)), 5000);
            table.Add("ui", "raycast through the panel (median)", Sampler.Median(hit), "µs", "");
        }

        foreach (int count in new[] { 1, 8, 32 })
        {
            using var world = new World();
            var audio = world.AddSystem(new AudioSystem());
            world.CreateObject("Listener").AddComponent<AudioListener>();
            var clip = ClipSynth.Tone("Tone", 220f, 1f, Waveform.Sawtooth, 0.1f);
            for (int i = 0; i < count; i++)
            {
                var s = world.CreateObject("Source" + i, new Vector3(i, 0f, 5f), Quaternion.Identity).AddComponent<AudioSource>();
                s.Clip = clip;
                // The clip lasts one second but the 7,000 renders cover nearly two minutes of
                // sound, so without looping the sources would fall silent before the measuring
                // starts.
                s.Loop = true;
                s.SpatialBlend = 1f;
                // Pitches run from 0.5 to 2.05 at 32 sources, so they read the clip at different
                // speeds.
                s.Pitch = 0.5f + i * 0.05f;
                // Every fourth source is filtered, beginning with the first: 1, 2 and 8 filters
                // for the three counts.
                if (i % 4 == 0) s.SceneObject.AddComponent<HighPassFilter>();
                s.Play();
            }
            // 735 sample frames are 1/60 s at 44,100 a second.
            var buffer = new float[735 * AudioMixer.Channels];
            var listener = new AudioMixer.Listener(Vector3.Zero, Vector3.UnitX);
            var mix = Sampler.Microseconds(() => audio.Mixer.Render(buffer, audio.Sources, listener), 2000, warmup: 5000);   // long enough for the JIT to settle on its optimised code
            double median = Sampler.Median(mix);
            // 16,667 µs is the length of the sound rendered, so a median of 500 µs reads as 3 % of
            // real time.
            table.Add("ui", $"mix 1/60 s of sound, {count} 3D sources (median)", median, "µs", $"{median / 16667.0 * 100.0:0.##} % of real time");
        }
    }
}
