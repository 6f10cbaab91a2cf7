/*
 * Turns a .wav or .ogg file into a clip whose length is computed from the file's bytes, without
 * decoding any sound. Load maps a resource path to a file and passes it to FromFile, which answers
 * from a shared cache or reads the whole file and picks a length parser by extension. The lock
 * covers only the cache lookups and writes, so reading and parsing run outside it.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound file known by path and length. The engine reads only the length (from a WAV header or the last Ogg
/// page), so playing state can run headless; the backend loads the samples.
/// </summary>
public sealed class AudioClip : Asset
{
    public string? FilePath { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }

    public AudioClip(string name, string? filePath, float length)
    {
        // Written as a negated comparison so that NaN is refused too; zero is allowed.
        if (!(length >= 0))
            throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' has a negative length");
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    /// <summary>
    /// Keyed by full path, case-sensitively; entries stay for the life of the process.
    /// </summary>
    static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    static readonly object CacheLock = new();

    /// <summary>A sound under assets/Resources by resource path; tries .wav, then .ogg.</summary>
    public static AudioClip Load(string resourcePath)
    {
        string root = EngineContext.Current.AssetsRoot ?? throw new InvalidOperationException($"no assets folder: cannot load sound '{resourcePath}'");
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            string file = Path.Combine(root, "Resources", resourcePath + ext);
            if (File.Exists(file))
                return FromFile(file);
        }
        throw new FileNotFoundException($"no sound at resource path '{resourcePath}' (.wav or .ogg)");
    }

    public static AudioClip FromFile(string path)
    {
        // Relative and absolute spellings of one file thus share a cache entry.
        string full = Path.GetFullPath(path);
        lock (CacheLock)
            if (Cache.TryGetValue(full, out var c))
                return c;
        var data = File.ReadAllBytes(full);
        float length = Path.GetExtension(full).ToLowerInvariant() switch
        {
            ".wav" => WavLength(data, full),
            ".ogg" => OggLength(data, full),
            _ => throw new InvalidDataException($"'{full}': only .wav and .ogg sounds are supported"),
        };
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(full), full, length);
        lock (CacheLock)
            Cache[full] = clip;
        return clip;
    }

    internal static float WavLength(ReadOnlySpan<byte> d, string name)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAV file");
        int byteRate = 0;
        // Chunks start after the 12 bytes of "RIFF", size and "WAVE"; each has a 4-byte id and a
        // 4-byte size before its body.
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 4)..]);
            // The byte rate lies 8 bytes into the format body, hence 16 from the chunk's start.
            if (id.SequenceEqual("fmt "u8) && pos + 16 <= d.Length)
                byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 16)..]);
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0)
                    throw new InvalidDataException($"'{name}': WAV data before its format");
                // A data chunk cut short counts only the bytes present: 176400 bytes at 88200 a
                // second give 2 seconds.
                int available = Math.Min(size, d.Length - pos - 8);
                return (float)available / byteRate;
            }
            // Chunk bodies are padded to even length, so a size of 5 moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"'{name}': WAV file has no data");
    }

    internal static float OggLength(ReadOnlySpan<byte> d, string name)
    {
        // sample rate from the Vorbis identification header in the first page
        int vorbis = d.IndexOf("\u0001vorbis"u8);
        if (d.Length < 28 || !d[..4].SequenceEqual("OggS"u8) || vorbis < 0 || vorbis + 16 > d.Length)
            throw new InvalidDataException($"'{name}' is not an Ogg Vorbis file");
        // The rate follows the packet type (1 byte), "vorbis" (6), version (4) and channel count
        // (1), which makes 12.
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(d[(vorbis + 12)..]);
        int last = d.LastIndexOf("OggS"u8);
        // The last page's granule position, after the 4-byte mark, version and flags, is the
        // stream's end in samples: 96000 at 48000 Hz is 2 seconds.
        long granule = BinaryPrimitives.ReadInt64LittleEndian(d[(last + 6)..]);
        return rate > 0 && granule > 0 ? (float)granule / rate : 0f;
    }
}
