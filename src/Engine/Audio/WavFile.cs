/*
 * Turns the bytes of a RIFF/WAVE file into an AudioClip of interleaved float samples. The path
 * overload opens the file and hands it to the stream overload, which checks the header and walks
 * the chunks, collecting the format fields and the raw data. Validation and conversion wait until
 * the walk ends, so the two chunks may come in either order. Content it rejects surfaces as an
 * InvalidDataException built by Bad, while errors from opening the file pass through unchanged.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads WAV files: PCM of 8, 16, 24 or 32 bits, or 32-bit float, mono or stereo.</summary>
public static class WavFile
{
    public static AudioClip Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>
    /// Reads from the stream's current position and leaves it open for the caller; the stream must
    /// be seekable, since Length and Position steer the walk. The source only labels error
    /// messages.
    /// </summary>
    public static AudioClip Read(Stream stream, string name, string? source = null)
    {
        source ??= name;
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (stream.Length - stream.Position < 12) throw Bad(source, "it is too short");
        if (Tag(reader) != "RIFF") throw Bad(source, "it has no RIFF header");
        reader.ReadUInt32();
        if (Tag(reader) != "WAVE") throw Bad(source, "it is not a WAVE file");

        int format = 0, channels = 0, rate = 0, bits = 0;
        byte[]? data = null;
        while (stream.Length - stream.Position >= 8)
        {
            string tag = Tag(reader);
            long size = reader.ReadUInt32();
            // Chunks are padded to even length: a size of 5 moves on 6 bytes. This uses the
            // declared size, before the clamp below, so a truncated chunk points past the end and
            // stops the loop.
            long next = stream.Position + size + (size & 1);
            if (size > stream.Length - stream.Position) size = stream.Length - stream.Position; // a truncated last chunk: keep what is there
            if (tag == "fmt ")
            {
                if (size < 16) throw Bad(source, "its format chunk is too short");
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = (int)reader.ReadUInt32();
                reader.ReadUInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                if (format == 0xFFFE && size >= 40)
                {
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    format = reader.ReadUInt16(); // the sub-format's first two bytes are the plain format code
                }
            }
            else if (tag == "data")
            {
                data = reader.ReadBytes((int)Math.Min(size, int.MaxValue));
            }
            if (next >= stream.Length) break;
            // An absolute seek skips unknown chunks and any format bytes left unread.
            stream.Position = next;
        }
        if (format == 0) throw Bad(source, "it has no format chunk");
        if (data == null) throw Bad(source, "it has no data chunk");
        if (channels is not (1 or 2)) throw Bad(source, $"it has {channels} channels; clips are mono or stereo");
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw Bad(source, $"its encoding (format {format}, {bits} bits) is not PCM or 32-bit float");

        int bytesPerSample = bits / 8;
        // Drops a trailing partial frame: 11 bytes of 16-bit stereo give 5 samples, then 2 frames,
        // so 4 samples.
        int count = data.Length / bytesPerSample / channels * channels;
        if (count == 0) throw Bad(source, "it holds no samples");
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.AsSpan(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned with silence at 128. For 24 bits, shifting up and back
            // down by 8 extends the sign: FF FF FF becomes -1, not 16777215.
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        try
        {
            return AudioClip.FromSamples(name, rate, channels, samples);
        }
        catch (ArgumentException e)
        {
            throw Bad(source, e.Message);
        }
    }

    private static string Tag(BinaryReader r) => Encoding.ASCII.GetString(r.ReadBytes(4));

    private static InvalidDataException Bad(string source, string why) => new($"Sound file '{source}' cannot be read: {why}.");
}
