/*
 * Checks the audio mixer by numbers, without a sound device: tests build sources in a private
 * world, let time pass, and compare playback positions or measured levels with values worked out
 * by hand. Time passes in two ways. Stepping the world runs the audio system at 60 frames per
 * second, while the Mix helper calls the mixer directly and hands back the samples; both move the
 * same voices on, so their order within a test matters. Level checks usually drop some leading
 * frames, so that the measurement covers the steady sound and not its start or a change of
 * setting.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    /// <summary>
    /// One game frame in seconds; 15 steps make 0.25 s and 60 make one second, which the expected
    /// times below rely on.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly World _world = new();
    private readonly AudioSystem _audio;

    /// <summary>
    /// xUnit builds a new instance for each test case, so sources, volumes and log entries do not
    /// carry over from one case to the next.
    /// </summary>
    public AudioMixerTests()
    {
        _audio = _world.AddSystem(new AudioSystem());
        var listener = _world.CreateObject("Main Camera");
        listener.AddComponent<AudioListener>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The source comes back stopped, so a test can set pitch, group or distances before it calls
    /// Play.
    /// </summary>
    private AudioSource Source(AudioClip clip, Vector3 position = default, bool loop = false)
    {
        var source = _world.CreateObject("Source", position, Quaternion.Identity).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>Mixes a number of frames directly, as the system does each frame.</summary>
    private float[] Mix(int frames)
    {
        // Two floats per frame, left then right. The listener passed in sits at the origin with +X
        // as its right-hand side, whatever the camera object in the world does.
        var buffer = new float[frames * 2];
        _audio.Mixer.Render(buffer, _audio.Sources, new AudioMixer.Listener(Vector3.Zero, Vector3.UnitX));
        return buffer;
    }

    // The music follows the music volume, every other source the effects volume, both under the master.
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0f, 0.6f)]
    public void Each_group_of_sources_is_mixed_at_its_own_volume_under_the_master(float master, float music, float effects)
    {
        var tone = ClipSynth.Tone("Tone", 440f, 1f);
        var song = Source(tone, loop: true);
        song.Group = AudioGroup.Music;
        song.Play();
        // These frames are mixed and thrown away, so the peak that follows is taken from the
        // settled sound.
        Mix(512);
        // The reference peaks are measured before any mixer volume is set, so the products below
        // hold as long as the default volumes leave the level unscaled.
        float songAlone = Peak(Mix(2048));
        song.Stop();
        // No group is set here: a source belongs to the effects unless told otherwise, and the
        // last assertion depends on that.
        var beep = Source(tone, loop: true);
        beep.Play();
        Mix(512);
        float beepAlone = Peak(Mix(2048));

        _audio.Mixer.MasterVolume = master;
        _audio.Mixer.MusicVolume = music;
        _audio.Mixer.EffectsVolume = effects;
        beep.Stop();
        song.Play();
        Mix(512);
        // With master 0.5, music 1 and effects 0.25 the song must peak at 0.5 of its reference and
        // the beep at 0.125 of its own.
        Assert.Equal(songAlone * master * music, Peak(Mix(2048)), 2);
        song.Stop();
        beep.Play();
        Mix(512);
        Assert.Equal(beepAlone * master * effects, Peak(Mix(2048)), 2);
    }

    /// <summary>
    /// Takes the loudest sample of both channels together; an empty array would throw.
    /// </summary>
    private static float Peak(float[] samples) => samples.Max(MathF.Abs);

    [Fact]
    public void Headless_the_mixer_is_silent_but_keeps_time_and_says_so_once()
    {
        var source = Source(ClipSynth.Tone("Beep", 440f, 0.5f));
        source.Play();
        Assert.True(source.IsPlaying);
        // 15 frames are 0.25 s, half of the 0.5 s beep; the 30 after them bring the total to 0.75
        // s, past its end, where the source stops and its time returns to 0.
        _world.StepFrames(15, Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        _world.StepFrames(30, Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.False(_audio.HasDevice);
        Assert.Equal(1, _world.Log.Entries.Count(e => e.Message.Contains("mixer runs silent")));
        // The count covers all 45 frames, including those after the beep ended. The small addition
        // keeps a product that rounds to just under a whole number from being floored one frame
        // too low.
        Assert.Equal((long)Math.Floor(45 * Frame * AudioMixer.SampleRate + 1e-6), _audio.FramesMixed);
    }

    /// <summary>A silent run moves voices on without samples; it must end and place them as mixing does.</summary>
    [Theory]
    [InlineData(1f, false, 0.3f, 735, 20)]
    [InlineData(1.37f, true, 0.25f, 735, 40)]
    [InlineData(0.61f, false, 0.2f, 5000, 3)]
    [InlineData(2.9f, true, 0.05f, 333, 30)]
    [InlineData(1.37f, true, 0.005f, 735, 10)]
    public void Moving_voices_on_silently_matches_mixing_them(float pitch, bool loop, float seconds, int framesPerCall, int calls)
    {
        var mixed = Source(ClipSynth.Tone("Mixed", 300f, seconds), loop: loop);
        var silent = Source(ClipSynth.Tone("Silent", 300f, seconds), loop: loop);
        // The one-shot is shorter than the main clip, so an unlooped pair can be compared while
        // the main voice still plays and its one-shot has already ended.
        var shot = ClipSynth.Tone("Shot", 500f, seconds * 0.7f);
        foreach (var source in new[] { mixed, silent })
        {
            source.Pitch = pitch;
            source.Play();
            source.PlayOneShot(shot);
        }
        var buffer = new float[framesPerCall * 2];
        // The world is not stepped here, so each source moves through its own call alone.
        // Comparing after every call shows a drift where it first arises. In the last row, at
        // 44100 frames per second, a 0.005 s loop is about 220 frames long, so a single call of
        // 735 frames at pitch 1.37 has to wrap it several times.
        for (int call = 0; call < calls; call++)
        {
            _audio.Mixer.Render(buffer, new[] { mixed }, new AudioMixer.Listener(Vector3.Zero, Vector3.UnitX));
            _audio.Mixer.Advance(framesPerCall, new[] { silent });
            Assert.Equal(mixed.IsPlaying, silent.IsPlaying);
            Assert.Equal(mixed.Main.Position, silent.Main.Position, 1e-6);
            Assert.Equal(mixed.OneShots[0].Active, silent.OneShots[0].Active);
            Assert.Equal(mixed.OneShots[0].Position, silent.OneShots[0].Position, 1e-6);
        }
    }

    [Fact]
    public void Looping_sources_wrap_and_stop_only_when_told()
    {
        var source = Source(ClipSynth.Tone("Engine", 110f, 0.5f), loop: true);
        source.Play();
        _world.StepFrames(45, Frame);   // 0.75 s into a 0.5 s loop
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        source.Play();
        // Switching the object off must end playback without a call to Stop, even for a loop that
        // would not run out by itself.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_paused_source_is_silent_and_holds_its_place_in_the_mix_and_in_silent_time_alike()
    {
        // The clip lasts 2 s, so the 0.75 s stepped here cannot reach its end and be mistaken for
        // the effect of the pause.
        var source = Source(ClipSynth.Tone("Engine", 110f, 2f));
        source.Play();
        _world.StepFrames(15, Frame);
        float before = source.Time;
        source.Paused = true;
        _world.StepFrames(30, Frame);
        Assert.Equal(before, source.Time);
        // Stepping tested the silent path; this runs the same paused source through real mixing.
        // It must give exact zeros and leave the time alone, while IsPlaying stays true.
        Assert.All(Mix(2048), sample => Assert.Equal(0f, sample));
        Assert.Equal(before, source.Time);
        Assert.True(source.IsPlaying);
        source.Paused = false;
        Assert.Contains(Mix(2048), sample => sample != 0f);
        Assert.True(source.Time > before);
    }

    [Fact]
    public void Pitch_speeds_playback_up()
    {
        var source = Source(ClipSynth.Tone("Beep", 440f, 1f));
        source.Pitch = 2f;
        source.Play();
        _world.StepFrames(15, Frame);
        // Time counts seconds of the clip and not of the game: 0.25 s at pitch 2 gives 0.5 s.
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void A_recorded_looping_tone_at_pitch_two_measures_twice_its_frequency()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            var source = Source(ClipSynth.Tone("Hum", 440f, 0.1f, amplitude: 0.6f), loop: true);   // 44 whole periods: a seamless loop
            source.Pitch = 2f;
            // Recording starts before Play and covers exactly 60 steps, so the file must hold one
            // second, SampleRate frames. It is read only after StopRecording has ended it.
            Assert.True(_audio.StartRecording(path));
            source.Play();
            _world.StepFrames(60, Frame);
            _audio.StopRecording();

            var recording = WavFile.Read(path);
            Assert.Equal(AudioMixer.SampleRate, recording.SampleRate);
            Assert.Equal(2, recording.Channels);
            Assert.Equal(AudioMixer.SampleRate, recording.Frames);
            var left = SoundAnalysis.Channel(recording.Data, 0);
            Assert.InRange(SoundAnalysis.Frequency(left, recording.SampleRate), 879.0, 881.0);
            // The root mean square of a sine is its amplitude over √2, here about 0.424; pitch
            // must not change it.
            Assert.Equal(0.6 / Math.Sqrt(2), SoundAnalysis.Rms(left), 2);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(1f, 1.0)]     // inside the minimum distance: full level
    [InlineData(4f, 0.5)]     // twice the minimum distance: half the level
    [InlineData(8f, 0.25)]
    [InlineData(400f, 0.1)]   // beyond the maximum distance the level holds at min ÷ max
    public void Three_d_level_falls_as_min_distance_over_distance(float distance, double level)
    {
        // The source lies straight along Z, at right angles to the listener's left-right axis, so
        // both channels must carry the same level.
        var source = Source(ClipSynth.Tone("Tone", 441f, 1f), new Vector3(0f, 0f, distance), loop: true);
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;
        source.MaxDistance = 20f;
        source.Play();
        // The level of an unattenuated tone at the default amplitude of 0.5. With a minimum of 2
        // and a maximum of 20, distance 8 gives 2 ÷ 8 = 0.25, and 400 is held at 2 ÷ 20 = 0.1.
        var reference = 0.5 / Math.Sqrt(2);
        var mix = Mix(8192);
        Assert.Equal(level, SoundAnalysis.Rms(SoundAnalysis.Channel(mix, 0, skipFrames: 1024)) / reference, 2);
        Assert.Equal(level, SoundAnalysis.Rms(SoundAnalysis.Channel(mix, 1, skipFrames: 1024)) / reference, 2);
    }

    [Fact]
    public void Spatial_blend_fades_between_flat_and_positioned_sound()
    {
        var source = Source(ClipSynth.Tone("Tone", 441f, 1f), new Vector3(6f, 0f, 0f), loop: true);
        source.MinDistance = 3f;
        source.Play();
        var flat = Mix(4096);
        // Without spatial blend the position 6 units to the right has no effect, so both channels
        // match.
        Assert.Equal(SoundAnalysis.Rms(SoundAnalysis.Channel(flat, 0)), SoundAnalysis.Rms(SoundAnalysis.Channel(flat, 1)), 4);

        source.SpatialBlend = 1f;
        Mix(1024);
        var placed = Mix(4096);
        double left = SoundAnalysis.Rms(SoundAnalysis.Channel(placed, 0));
        double right = SoundAnalysis.Rms(SoundAnalysis.Channel(placed, 1));
        // Twice the minimum distance halves the level: 0.5 × 0.5 ÷ √2 is about 0.177 on the right,
        // with almost nothing on the left.
        Assert.True(Math.Abs(right - 0.5 * 0.5 / Math.Sqrt(2)) < 0.005 && left < 0.001, $"a source to the right is heard on the right (left {left:0.###}, right {right:0.###})");
    }

    [Fact]
    public void One_shots_play_over_the_source_and_follow_its_volume()
    {
        var source = Source(ClipSynth.Tone("Music", 441f, 1f, amplitude: 0.2f), loop: true);
        source.Play();
        // The coin must outlast the four mixes before Stop, 10240 frames together, or the loud
        // reading would lose it.
        var coin = ClipSynth.Tone("Coin", 1764f, 0.5f, amplitude: 0.4f);
        source.Volume = 0.5f;
        source.PlayOneShot(coin);
        Mix(1024);
        double quiet = SoundAnalysis.Rms(SoundAnalysis.Channel(Mix(4096), 0));
        source.Volume = 1f;   // the one-shot already playing gets louder too
        Mix(1024);
        double loud = SoundAnalysis.Rms(SoundAnalysis.Channel(Mix(4096), 0));
        Assert.Equal(2.0, loud / quiet, 2);
        // Tones of different frequency add by power: √(0.02 + 0.08) is about 0.316.
        Assert.Equal(Math.Sqrt(0.2 * 0.2 / 2 + 0.4 * 0.4 / 2), loud, 2);
        Assert.True(source.IsPlaying);

        source.Stop();
        // Stop must silence the one-shot along with the main clip, from the first sample on.
        Assert.Equal(0.0, SoundAnalysis.Rms(Mix(1024)));
    }

    [Theory]
    [InlineData(100f, 0.0, 0.01)]    // far below the cut-off: gone
    [InlineData(8000f, 0.95, 1.05)]  // far above: untouched
    public void A_high_pass_filter_removes_low_frequencies(float frequency, double lowest, double highest)
    {
        var source = Source(ClipSynth.Tone("Tone", frequency, 1f), loop: true);
        var filter = source.SceneObject.AddComponent<HighPassFilter>();
        filter.CutoffFrequency = 2000f;
        filter.Resonance = 1f;
        source.Play();
        var mix = Mix(16384);
        // Skipping 4096 frames leaves out the filter's settling. 100 Hz is a twentieth of the
        // cut-off, where a first-order slope would still pass about 0.05, so the 0.01 limit
        // demands a steeper one.
        double ratio = SoundAnalysis.Rms(SoundAnalysis.Channel(mix, 0, skipFrames: 4096)) / (0.5 / Math.Sqrt(2));
        Assert.InRange(ratio, lowest, highest);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        for (int i = 0; i < 6; i++)
        {
            // The six sources differ in looping, blend and position, and one has a filter, so the
            // renders go through varied paths.
            var s = Source(ClipSynth.Tone("Tone" + i, 200f + 50 * i, 0.3f), new Vector3(i, 0, 3), loop: i % 2 == 0);
            s.SpatialBlend = i / 5f;
            s.Play();
            s.PlayOneShot(ClipSynth.Noise("Hit", 0.05f));
            if (i == 3) s.SceneObject.AddComponent<HighPassFilter>();
        }
        var buffer = new float[735 * 2];
        var listener = new AudioMixer.Listener(Vector3.Zero, Vector3.UnitX);
        // Past the JIT's tiering, which may allocate on this thread while it swaps in optimised code.
        for (int i = 0; i < 400; i++) _audio.Mixer.Render(buffer, _audio.Sources, listener);
        // The counter sees this thread alone, and the buffer and listener already exist, so any
        // byte counted comes from Render or from reading Sources.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _audio.Mixer.Render(buffer, _audio.Sources, listener);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_recording_that_cannot_be_made_is_logged_and_the_game_goes_on()
    {
        // An existing file used as a folder makes the path impossible to create; StartRecording
        // must answer false instead of throwing.
        var blocker = Path.GetTempFileName();
        try
        {
            Assert.False(_audio.StartRecording(Path.Combine(blocker, "inside-a-file.wav")));
            Assert.True(_world.Log.Contains("cannot record"));
            _world.StepFrames(3, Frame);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
