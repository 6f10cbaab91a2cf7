using System.Buffers.Binary;
using System.Collections.Concurrent;
using StbImageSharp;

namespace Engine.Video;

/// <summary>One picture of a clip: RGBA bytes, top row first, shown for <see cref="Duration"/> seconds.</summary>
public readonly record struct VideoFrame(byte[] Pixels, float Duration);

/// <summary>
/// A short animated clip (an animated GIF file). Its size is read from the file header when it is opened. Preparing
/// reads the file once, a few frames at a time (<see cref="DecodeMore"/>), to learn each frame's delay and to find
/// damage, so preparing never stalls a frame and a headless run decodes exactly as a windowed one does. No pictures
/// are kept: a 240×427 clip of 200 frames is 80 MB as pixels, so each player decodes the frames it shows as it
/// shows them (<see cref="OpenReader"/>). A file that is not a GIF, is damaged or is too big to hold ends with
/// <see cref="Error"/> set and keeps the frames read before the damage. What a whole read learnt is kept for the
/// process, by file, size and time written, so the same file opened again (every game started in one process, as
/// the stage checks do) is not read through again.
/// </summary>
public sealed class VideoClip : Asset
{
    /// <summary>Larger clips are refused: a downloaded creative must not be able to fill the memory.</summary>
    public const int MaxSide = 2048;
    public const long MaxDecodedBytes = 256L * 1024 * 1024;

    /// <summary>Frames whose stored delay is this short are shown for 0.1 s, as browsers do.</summary>
    internal const int MinDelayMs = 20;

    readonly List<float> _durations = new();
    VideoFrameReader? _scan;
    long _decodedBytes;
    FileStamp? _scanStamp;

    readonly record struct FileStamp(string Path, long Size, DateTime Written);
    sealed record ReadThrough(float[] Durations, float Length, string? Error);
    static readonly ConcurrentDictionary<FileStamp, ReadThrough> ReadBefore = new();

    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Frames read so far (all of them once <see cref="IsDecoded"/>).</summary>
    public int FrameCount => _durations.Count;

    /// <summary>Seconds frame <paramref name="index"/> is shown.</summary>
    public float FrameDuration(int index) => _durations[index];

    /// <summary>Every frame has been read once (or reading stopped at an error).</summary>
    public bool IsDecoded { get; private set; }

    /// <summary>Why reading stopped early, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Seconds of the frames read so far (the whole clip once read).</summary>
    public float Length { get; private set; }

    VideoClip(string name, string filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>Opens a GIF file; throws <see cref="InvalidDataException"/> when it is not one or is too big.</summary>
    public static VideoClip FromFile(string path)
    {
        var full = Path.GetFullPath(path);
        Span<byte> head = stackalloc byte[10];
        using (var f = File.OpenRead(full))
        {
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !IsGifSignature(head))
                throw new InvalidDataException($"'{full}' is not a GIF file");
        }
        int w = BinaryPrimitives.ReadUInt16LittleEndian(head[6..]), h = BinaryPrimitives.ReadUInt16LittleEndian(head[8..]);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            throw new InvalidDataException($"'{full}' is {w}x{h}; clips are 1 to {MaxSide} pixels a side");
        return new VideoClip(Path.GetFileNameWithoutExtension(full), full, w, h);
    }

    /// <summary>A clip under assets/Resources by resource path ("HouseAds/stage3" finds HouseAds/stage3.gif).</summary>
    public static VideoClip Load(string resourcePath)
    {
        var file = Resources.FindFile(resourcePath, ".gif")
            ?? throw new FileNotFoundException($"no clip at resource path '{resourcePath}'");
        return FromFile(file);
    }

    static bool IsGifSignature(ReadOnlySpan<byte> head) =>
        head[0] == 'G' && head[1] == 'I' && head[2] == 'F' && head[3] == '8' && (head[4] == '7' || head[4] == '9') && head[5] == 'a';

    /// <summary>Reads up to <paramref name="maxFrames"/> more frames; true once every frame has been read.</summary>
    public bool DecodeMore(int maxFrames)
    {
        if (IsDecoded) return true;
        if (_scan is null && (_scanStamp = Stamp()) is { } stamp && ReadBefore.TryGetValue(stamp, out var known))
        {
            _durations.AddRange(known.Durations);
            Length = known.Length;
            IsDecoded = true;
            Error = known.Error;
            return true;
        }
        try
        {
            _scan ??= new VideoFrameReader(this);
            for (var i = 0; i < maxFrames; i++)
            {
                if (!_scan.MoveNext(out var problem))
                {
                    Finish(problem ?? (_durations.Count == 0 ? "the file holds no picture" : _scan.EndsWithTrailer() ? null : $"the file is cut short after frame {_durations.Count}"));
                    return true;
                }
                _decodedBytes += _scan.Pixels.Length;
                if (_decodedBytes > MaxDecodedBytes)
                {
                    Finish($"more than {MaxDecodedBytes / (1024 * 1024)} MB of pictures");
                    return true;
                }
                _durations.Add(_scan.Duration);
                Length += _scan.Duration;
            }
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Finish($"damaged after frame {_durations.Count}: {e.Message}");
            return true;
        }
    }

    /// <summary>Every frame's pictures, decoded afresh (tools and tests; players read as they show).</summary>
    public List<VideoFrame> ReadFrames()
    {
        while (!DecodeMore(64)) { }
        var frames = new List<VideoFrame>(FrameCount);
        using var reader = OpenReader();
        while (frames.Count < FrameCount && reader.MoveNext(out _))
            frames.Add(new VideoFrame((byte[])reader.Pixels.Clone(), reader.Duration));
        return frames;
    }

    /// <summary>A reader of this clip's pictures from the first frame on; the caller disposes it.</summary>
    public VideoFrameReader OpenReader() => new(this);

    void Finish(string? error)
    {
        IsDecoded = true;
        Error = error;
        _scan?.Dispose();
        _scan = null;
        // the file as it was when the read began: one written meanwhile is read afresh next time
        if (_scanStamp is { } stamp)
            ReadBefore[stamp] = new ReadThrough([.. _durations], Length, error);
    }

    FileStamp? Stamp()
    {
        var info = new FileInfo(FilePath);
        return info.Exists ? new FileStamp(FilePath, info.Length, info.LastWriteTimeUtc) : null;
    }

    /// <summary>The frame shown <paramref name="seconds"/> into the clip (the last one past its end).</summary>
    public int FrameAt(float seconds)
    {
        var t = 0f;
        for (var i = 0; i < _durations.Count; i++)
        {
            t += _durations[i];
            if (seconds < t) return i;
        }
        return Math.Max(0, _durations.Count - 1);
    }
}

/// <summary>
/// Decodes a clip's frames one after another. Going back means starting again from the first frame, which for a
/// looping clip happens once a loop; each frame is about a millisecond for a small clip.
/// </summary>
public sealed class VideoFrameReader : IDisposable
{
    readonly VideoClip _clip;
    Stream? _stream;
    IEnumerator<AnimatedFrameResult>? _frames;

    internal VideoFrameReader(VideoClip clip) => _clip = clip;

    /// <summary>The frame now read: -1 before the first.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>The pictures of the frame now read (the decoder's own buffer: copy what must be kept).</summary>
    public byte[] Pixels { get; private set; } = [];

    /// <summary>Seconds the frame now read is shown.</summary>
    public float Duration { get; private set; }

    /// <summary>Reads the next frame; false at the end, or at a frame of another size (the problem says so).</summary>
    public bool MoveNext(out string? problem)
    {
        problem = null;
        if (_frames is null)
        {
            _stream = File.OpenRead(_clip.FilePath);
            _frames = ImageResult.AnimatedGifFramesFromStream(_stream, ColorComponents.RedGreenBlueAlpha).GetEnumerator();
        }
        if (!_frames.MoveNext()) return false;
        var f = _frames.Current;
        if (f.Width != _clip.Width || f.Height != _clip.Height)
        {
            problem = $"frame {Index + 2} is {f.Width}x{f.Height}, not {_clip.Width}x{_clip.Height}";
            return false;
        }
        Index++;
        Pixels = f.Data;
        Duration = (f.DelayInMs < VideoClip.MinDelayMs ? 100 : f.DelayInMs) / 1000f;
        return true;
    }

    /// <summary>Reads on (or starts again) until frame <paramref name="index"/> is the one read; false if the file ends first.</summary>
    public bool MoveTo(int index)
    {
        if (index < Index) Rewind();
        try
        {
            while (Index < index)
                if (!MoveNext(out _)) return false;
            return Index == index;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Damage was reported when the clip was prepared; the player keeps the last good picture.
            return false;
        }
    }

    void Rewind()
    {
        _frames?.Dispose();
        _frames = null;
        _stream?.Dispose();
        _stream = null;
        Index = -1;
    }

    /// <summary>The file ends with a GIF's end marker (the decoder stops quietly at a cut-off file).</summary>
    internal bool EndsWithTrailer()
    {
        if (_stream is not { CanSeek: true, Length: > 0 } s) return false;
        s.Seek(-1, SeekOrigin.End);
        return s.ReadByte() == 0x3B;
    }

    public void Dispose() => Rewind();
}
