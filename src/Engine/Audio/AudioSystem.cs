using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The world's one mixer. With a sound card (windowed runs) it keeps the device's stream topped up before each frame;
/// without one (headless, or no device could be opened) it mixes silently on the game's frame clock, so sources still
/// advance, finish and report their playback time. It says which in one log line. What it mixes can be recorded to a
/// WAV file. The listener is the first active <see cref="AudioListener"/>; without one the world origin hears.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>How far ahead of the device the mixer stays (about 70 ms).</summary>
    private const int DeviceLeadFrames = 3072;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly float[] _buffer = new float[4096 * AudioMixer.Channels];
    private RaylibAudioOutput? _device;
    private WavRecorder? _recorder;
    private double _clockSeconds;
    private bool _missingListenerLogged;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Sound goes to a real device.</summary>
    public bool HasDevice => _device != null;

    /// <summary>Frames mixed since the system started.</summary>
    public long FramesMixed { get; private set; }

    public string? RecordingPath => _recorder?.Path;

    public IReadOnlyList<AudioSource> Sources => _sources;

    protected internal override void OnAttached()
    {
        if (World.Platform.IsHeadless)
        {
            World.Log.Info("Audio: headless, no sound device; the mixer runs silent on the game clock.");
            return;
        }
        _device = RaylibAudioOutput.TryOpen();
        World.Log.Info(_device != null
            ? $"Audio: playing on the default sound device at {AudioMixer.SampleRate} Hz."
            : "Audio: no sound device could be opened; the mixer runs silent on the game clock.");
    }

    /// <summary>Writes everything mixed from now on to a 16-bit WAV file; a file that cannot be made is logged and skipped.</summary>
    public bool StartRecording(string path)
    {
        StopRecording();
        try
        {
            _recorder = new WavRecorder(path, AudioMixer.SampleRate, AudioMixer.Channels);
            World.Log.Info($"Audio: recording to {_recorder.Path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            World.Log.Error($"Audio: cannot record to '{path}': {e.Message}");
            return false;
        }
    }

    public void StopRecording()
    {
        if (_recorder == null) return;
        _recorder.Dispose();
        World.Log.Info($"Audio: recorded {_recorder.FramesWritten / (double)AudioMixer.SampleRate:0.##} s to {_recorder.Path}.");
        _recorder = null;
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Register(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    protected internal override void OnPollDevices()
    {
        if (_device == null) return;
        int wanted = Math.Min(DeviceLeadFrames - _device.QueuedFrames, _device.FreeFrames);
        if (wanted > 0) Mix(wanted);
    }

    protected internal override void OnFrameEnd()
    {
        if (_device != null) return;
        // Sound follows real time, not the game's time scale: a paused game still plays its music.
        _clockSeconds += World.Time.UnscaledDeltaTime;
        long due = (long)Math.Floor(_clockSeconds * AudioMixer.SampleRate + 1e-6);
        long frames = due - FramesMixed;
        if (frames > 0) Mix(frames);
    }

    private void Mix(long frames)
    {
        if (_device == null && _recorder == null)
        {
            Mixer.Advance((int)Math.Min(frames, int.MaxValue), _sources);
            FramesMixed += frames;
            return;
        }
        var listener = CurrentListener();
        while (frames > 0)
        {
            int count = (int)Math.Min(frames, _buffer.Length / AudioMixer.Channels);
            var span = _buffer.AsSpan(0, count * AudioMixer.Channels);
            Mixer.Render(span, _sources, listener);
            _device?.Write(span);
            _recorder?.Write(span);
            FramesMixed += count;
            frames -= count;
        }
    }

    private AudioMixer.Listener CurrentListener()
    {
        if (_listeners.Count > 0)
        {
            var t = _listeners[0].Transform;
            return new AudioMixer.Listener(t.Position, t.Right);
        }
        if (!_missingListenerLogged && _sources.Count > 0)
        {
            World.Log.Warning("Audio: no audio listener in the scene; 3D sounds are heard from the world origin.");
            _missingListenerLogged = true;
        }
        return new AudioMixer.Listener(Vector3.Zero, Vector3.UnitX);
    }

    protected internal override void OnSceneUnloaded() => _missingListenerLogged = false;

    protected internal override void OnDetached()
    {
        StopRecording();
        _device?.Dispose();
        _device = null;
    }
}
