using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound card, through a raylib audio stream. The game thread mixes ahead into a ring of frames; raylib's audio
/// thread copies from it in its callback, which must never throw or allocate (it runs on a native thread) and plays
/// silence when the ring runs dry.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    private const int RingFrames = 16384;
    private const int StreamBufferFrames = 1024;

    // The stream callback is a static function: it reaches the one open output through here.
    private static RaylibAudioOutput? _open;

    private readonly float[] _ring = new float[RingFrames * AudioMixer.Channels];
    private long _writtenFrames;
    private long _readFrames;
    private AudioStream _stream;

    private RaylibAudioOutput() { }

    /// <summary>Opens the default device; null when there is none (no sound card, a display-only server, CI).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (_open != null) return null;
        AlsaErrorSilencer.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        var output = new RaylibAudioOutput();
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        output._stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(output._stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        _open = output;
        Raylib.SetAudioStreamCallback(output._stream, &Fill);
        Raylib.PlayAudioStream(output._stream);
        return output;
    }

    /// <summary>Frames queued and not yet taken by the device.</summary>
    public int QueuedFrames => (int)(Volatile.Read(ref _writtenFrames) - Volatile.Read(ref _readFrames));

    public int FreeFrames => RingFrames - QueuedFrames;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        int frames = Math.Min(interleaved.Length / AudioMixer.Channels, FreeFrames);
        long written = _writtenFrames;
        for (int f = 0; f < frames; f++)
        {
            int at = (int)((written + f) % RingFrames) * AudioMixer.Channels;
            _ring[at] = interleaved[f * 2];
            _ring[at + 1] = interleaved[f * 2 + 1];
        }
        Volatile.Write(ref _writtenFrames, written + frames);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        try
        {
            var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
            var open = _open;
            if (open == null) { output.Clear(); return; }
            long read = open._readFrames;
            long available = Volatile.Read(ref open._writtenFrames) - read;
            int take = (int)Math.Min(available, frames);
            for (int f = 0; f < take; f++)
            {
                int at = (int)((read + f) % RingFrames) * AudioMixer.Channels;
                output[f * 2] = open._ring[at];
                output[f * 2 + 1] = open._ring[at + 1];
            }
            output[(take * AudioMixer.Channels)..].Clear();
            Volatile.Write(ref open._readFrames, read + take);
        }
        catch
        {
            // Nothing may escape into the native audio thread.
        }
    }

    public void Dispose()
    {
        if (_open != this) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _open = null;
        Raylib.CloseAudioDevice();
    }
}
