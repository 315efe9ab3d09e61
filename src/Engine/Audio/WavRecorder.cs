/*
 * Turns blocks of interleaved float samples into 16-bit little-endian data behind a 44-byte
 * header. The constructor creates the file and writes a header for zero data bytes, which leaves
 * the position where the samples begin. Write appends a block and calls UpdateHeader when enough
 * bytes have gathered, and Dispose calls it a last time before closing. Both the header sizes and
 * FramesWritten are worked out from _dataBytes, so it must grow with each append.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Writes what the mixer plays to a 16-bit PCM WAV file. The header's sizes are brought up to date about once a
/// second of sound and at the end, so a run that stops abruptly still leaves a readable file.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly FileStream _file;
    private readonly int _sampleRate;
    private readonly int _channels;
    /// <summary>
    /// Kept between calls and replaced only by a larger one; 8192 bytes hold 4096 samples.
    /// </summary>
    private byte[] _buffer = new byte[8192];
    private long _dataBytes;
    private long _bytesSinceHeader;

    public WavRecorder(string path, int sampleRate, int channels)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _sampleRate = sampleRate;
        _channels = channels;
        WriteHeader();
    }

    public string Path { get; }

    public long FramesWritten => _dataBytes / (2 * _channels);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        int bytes = interleaved.Length * 2;
        if (_buffer.Length < bytes) _buffer = new byte[bytes];
        for (int i = 0; i < interleaved.Length; i++)
        {
            // Without the clamp, 1.5 would scale past the range of a short. Full scale maps to
            // 32767 and -32767.
            float v = Math.Clamp(interleaved[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), (short)MathF.Round(v * 32767f));
        }
        _file.Write(_buffer, 0, bytes);
        _dataBytes += bytes;
        _bytesSinceHeader += bytes;
        // Two bytes per sample: at 48000 Hz in stereo the threshold is 192000 bytes.
        if (_bytesSinceHeader >= _sampleRate * _channels * 2L)
        {
            _bytesSinceHeader = 0;
            UpdateHeader();
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        // This size leaves out the first 8 header bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + _dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)_channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)_sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(_sampleRate * _channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(_channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)_dataBytes);
        _file.Write(h);
    }

    private void UpdateHeader()
    {
        // The position must return to the end, or the next block would overwrite the first
        // samples.
        long end = _file.Position;
        _file.Position = 0;
        WriteHeader();
        _file.Position = end;
        _file.Flush();
    }

    public void Dispose()
    {
        UpdateHeader();
        _file.Dispose();
    }
}
