using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// Synthesised clips kept on disk between runs, so only the first start after an install pays for rendering them.
/// A clip's file is keyed by a hash of its recipe (what it is rendered from) and the build's version: another recipe or
/// another build never reads it. A file that does not hold exactly what its header promises, or whose checksum does
/// not match, is never trusted: the clip is rendered again and the file written anew. The cache is safe to use from
/// several threads and several processes (a file appears whole, by rename, or not at all); when the folder cannot be
/// written the clips are still rendered, only not kept.
/// </summary>
public sealed class ClipCache
{
    private const string Extension = ".clip";
    private const uint Magic = 0x50494C43; // "CLIP"
    private const int FormatVersion = 1;
    private const int KeyBytes = 32;
    private const int ChecksumBytes = 32;
    // Magic, format, key, sample rate, channels, sample count.
    private const int HeaderBytes = 4 + 4 + KeyBytes + 4 + 4 + 4;
    private const int MaximumSamples = 384000 * 2 * 600;

    private readonly string _version;
    private readonly Action<string>? _notice;

    /// <param name="folder">Where the files go (made when the first is written).</param>
    /// <param name="version">The build's version: files of another build are not read.</param>
    /// <param name="notice">Hears, from whichever thread renders, of a damaged file or a folder that cannot be written.</param>
    public ClipCache(string folder, string version, Action<string>? notice = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(version);
        Folder = Path.GetFullPath(folder);
        _version = version;
        _notice = notice;
    }

    public string Folder { get; }

    /// <summary>Clips read from disk and clips rendered since the cache was made.</summary>
    public int Loaded => _loaded;
    public int Rendered => _rendered;

    private int _loaded;
    private int _rendered;
    private int _writeFailureReported;

    /// <summary>The clip from its file when one holds it whole, else rendered now and written for the next run.</summary>
    public AudioClip GetOrRender(string name, string recipe, Func<AudioClip> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(render);
        var key = Key(name, recipe);
        var path = PathOf(name, key);
        if (File.Exists(path))
        {
            if (TryRead(path, name, key) is { } cached)
            {
                Interlocked.Increment(ref _loaded);
                return cached;
            }
            _notice?.Invoke($"Sound cache: '{path}' is damaged; the sound is rendered again.");
        }
        var clip = render();
        Interlocked.Increment(ref _rendered);
        Write(path, name, key, clip);
        return clip;
    }

    /// <summary>Whether the clip of this recipe has a file (not yet checked: reading it checks it).</summary>
    public bool Has(string name, string recipe) => File.Exists(PathOf(name, Key(name, recipe)));

    private byte[] Key(string name, string recipe) =>
        SHA256.HashData(Encoding.UTF8.GetBytes($"{FormatVersion}\n{_version}\n{name}\n{recipe}"));

    // The name leads the file name so the folder can be read by eye; the key tells the builds and recipes apart.
    private string PathOf(string name, byte[] key) => Path.Combine(Folder, FileStem(name) + "-" + Convert.ToHexStringLower(key, 0, 16) + Extension);

    private static string FileStem(string name)
    {
        var stem = new StringBuilder(name.Length);
        foreach (char c in name) stem.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_');
        return stem.ToString();
    }

    private static AudioClip? TryRead(string path, string name, byte[] key)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes.Length < HeaderBytes + ChecksumBytes) return null;
        var data = bytes.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic || BinaryPrimitives.ReadInt32LittleEndian(data[4..]) != FormatVersion) return null;
        if (!data.Slice(8, KeyBytes).SequenceEqual(key)) return null;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data[(8 + KeyBytes)..]);
        int channels = BinaryPrimitives.ReadInt32LittleEndian(data[(12 + KeyBytes)..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[(16 + KeyBytes)..]);
        if (count <= 0 || count > MaximumSamples || bytes.Length != HeaderBytes + count * 4L + ChecksumBytes) return null;
        var body = data[..(HeaderBytes + count * 4)];
        Span<byte> checksum = stackalloc byte[ChecksumBytes];
        SHA256.HashData(body, checksum);
        if (!checksum.SequenceEqual(data[body.Length..])) return null;
        var samples = MemoryMarshal.Cast<byte, float>(body[HeaderBytes..]);
        if (!BitConverter.IsLittleEndian) return null;
        foreach (float s in samples)
        {
            if (!float.IsFinite(s)) return null;
        }
        try
        {
            return AudioClip.FromSamples(name, rate, channels, samples);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private void Write(string path, string name, byte[] key, AudioClip clip)
    {
        if (!BitConverter.IsLittleEndian) return;
        var samples = MemoryMarshal.AsBytes(clip.Data);
        var bytes = new byte[HeaderBytes + samples.Length + ChecksumBytes];
        var data = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(data, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(data[4..], FormatVersion);
        key.CopyTo(data[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(data[(8 + KeyBytes)..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(data[(12 + KeyBytes)..], clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(data[(16 + KeyBytes)..], clip.Data.Length);
        samples.CopyTo(data[HeaderBytes..]);
        SHA256.HashData(data[..(HeaderBytes + samples.Length)], data[(HeaderBytes + samples.Length)..]);
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref _writeFailureReported, 1) == 0)
                _notice?.Invoke($"Sound cache: the folder '{Folder}' cannot be written ({e.Message}); sounds are rendered at every start.");
            return;
        }
        RemoveOtherVersions(name, path);
    }

    // A clip keeps one file: the ones of earlier builds or recipes go when the new one is in place.
    private static void RemoveOtherVersions(string name, string kept)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(kept)!, FileStem(name) + "-*" + Extension))
            {
                if (file != kept && Path.GetFileName(file).Length == Path.GetFileName(kept).Length) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stale files only take room.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write to replace.
        }
    }
}
