using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// A picture file known by its path and pixel size; the backend loads its pixels from <see cref="FilePath"/>. A
/// texture without a file is plain white (used for flat shapes), unless it is a pixel texture
/// (<see cref="CreatePixels"/>): pixels held here that game code changes (a video frame) and the backend uploads
/// again whenever <see cref="Revision"/> moves.
/// </summary>
public sealed class Texture : Asset
{
    public string? FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    public Texture(string name, string? filePath, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' has no pixels ({width}x{height})");
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public static Texture White { get; } = new("White", null, 1, 1);

    /// <summary>RGBA bytes, top row first, for a pixel texture; null for file textures.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Counts the changes of <see cref="Pixels"/>, so the backend knows when to upload.</summary>
    public int Revision { get; private set; }

    /// <summary>A pixel texture has been given back; the backend frees its copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>A texture of its own pixels (clear until set).</summary>
    public static Texture CreatePixels(string name, int width, int height) =>
        new(name, null, width, height) { Pixels = new byte[checked(width * height * 4)] };

    /// <summary>Replaces every pixel: RGBA bytes, top row first, exactly width × height × 4 of them.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (Pixels is null) throw new InvalidOperationException($"texture '{Name}' is a picture file; only pixel textures take pixels");
        if (rgba.Length != Pixels.Length)
            throw new ArgumentException($"texture '{Name}' is {Width}x{Height} and takes {Pixels.Length} bytes, not {rgba.Length}", nameof(rgba));
        rgba.CopyTo(Pixels);
        Revision++;
    }

    /// <summary>Gives a pixel texture back; drawing it afterwards shows white.</summary>
    public void Release()
    {
        if (Pixels is null || IsReleased) return;
        IsReleased = true;
        if (EngineContext.CurrentOrNull is { } ctx) ctx.GetOrAddSystem(() => new RenderWorld()).ReleasedTextures.Add(this);
    }

    static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);
    static readonly object CacheLock = new();

    /// <summary>Reads the size of a PNG file; the file must exist and be a PNG.</summary>
    public static Texture FromFile(string path)
    {
        string full = Path.GetFullPath(path);
        lock (CacheLock)
        {
            if (Cache.TryGetValue(full, out var cached))
                return cached;
        }
        var (w, h) = ReadPngSize(full);
        var tex = new Texture(Path.GetFileNameWithoutExtension(full), full, w, h);
        lock (CacheLock)
            Cache[full] = tex;
        return tex;
    }

    /// <summary>A picture under assets/Resources by resource path ("Skins/ic_skin_1" finds Skins/ic_skin_1.png).</summary>
    public static Texture Load(string resourcePath)
    {
        string root = EngineContext.Current.AssetsRoot ?? throw new InvalidOperationException($"no assets folder: cannot load picture '{resourcePath}'");
        string file = Path.Combine(root, "Resources", resourcePath + ".png");
        if (!File.Exists(file))
            throw new FileNotFoundException($"no picture at resource path '{resourcePath}' ({file})", file);
        return FromFile(file);
    }

    internal static (int width, int height) ReadPngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.Read(head) < 24)
                throw new InvalidDataException($"'{path}' is not a PNG file");
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new InvalidDataException($"'{path}' is not a PNG file");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
    }
}
