using System.Buffers.Binary;
using StbImageSharp;

namespace Engine.Video;

/// <summary>One picture of a clip: RGBA bytes, top row first, shown for <see cref="Duration"/> seconds.</summary>
public readonly record struct VideoFrame(byte[] Pixels, float Duration);

/// <summary>
/// A short animated clip (an animated GIF file). Its size is read from the file header when it is opened; the
/// frames are decoded on demand, a few at a time (<see cref="DecodeMore"/>), so preparing never stalls a frame
/// and a headless run decodes exactly as a windowed one does. A file that is not a GIF, is damaged or is too
/// big to hold ends with <see cref="Error"/> set and keeps the frames decoded before the damage.
/// </summary>
public sealed class VideoClip : Asset
{
    /// <summary>Larger clips are refused: a downloaded creative must not be able to fill the memory.</summary>
    public const int MaxSide = 2048;
    public const long MaxDecodedBytes = 256L * 1024 * 1024;

    /// <summary>Frames whose stored delay is this short are shown for 0.1 s, as browsers do.</summary>
    const int MinDelayMs = 20;

    readonly List<VideoFrame> _frames = new();
    IEnumerator<AnimatedFrameResult>? _decoder;
    Stream? _stream;
    long _decodedBytes;

    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<VideoFrame> Frames => _frames;

    /// <summary>Every frame has been decoded (or decoding stopped at an error).</summary>
    public bool IsDecoded { get; private set; }

    /// <summary>Why decoding stopped early, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Seconds of the frames decoded so far (the whole clip once decoded).</summary>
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

    /// <summary>Decodes up to <paramref name="maxFrames"/> more frames; true once every frame is there.</summary>
    public bool DecodeMore(int maxFrames)
    {
        if (IsDecoded) return true;
        try
        {
            if (_decoder is null)
            {
                _stream = File.OpenRead(FilePath);
                _decoder = ImageResult.AnimatedGifFramesFromStream(_stream, ColorComponents.RedGreenBlueAlpha).GetEnumerator();
            }
            for (var i = 0; i < maxFrames; i++)
            {
                if (!_decoder.MoveNext())
                {
                    // the decoder stops quietly at a cut-off file; the missing end marker tells
                    Finish(_frames.Count == 0 ? "the file holds no picture" : EndsWithTrailer() ? null : $"the file is cut short after frame {_frames.Count}");
                    return true;
                }
                var f = _decoder.Current;
                if (f.Width != Width || f.Height != Height)
                {
                    Finish($"frame {_frames.Count + 1} is {f.Width}x{f.Height}, not {Width}x{Height}");
                    return true;
                }
                _decodedBytes += f.Data.Length;
                if (_decodedBytes > MaxDecodedBytes)
                {
                    Finish($"more than {MaxDecodedBytes / (1024 * 1024)} MB of pictures");
                    return true;
                }
                // The decoder draws every frame into the same buffer, so each frame keeps a copy.
                var delay = f.DelayInMs < MinDelayMs ? 100 : f.DelayInMs;
                _frames.Add(new VideoFrame((byte[])f.Data.Clone(), delay / 1000f));
                Length += delay / 1000f;
            }
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Finish($"damaged after frame {_frames.Count}: {e.Message}");
            return true;
        }
    }

    /// <summary>Decodes the whole clip now (tools and tests; the player decodes a little each frame).</summary>
    public VideoClip DecodeAll()
    {
        while (!DecodeMore(64)) { }
        return this;
    }

    bool EndsWithTrailer()
    {
        if (_stream is not { CanSeek: true, Length: > 0 } s) return false;
        s.Seek(-1, SeekOrigin.End);
        return s.ReadByte() == 0x3B;
    }

    void Finish(string? error)
    {
        IsDecoded = true;
        Error = error;
        _decoder?.Dispose();
        _decoder = null;
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>The frame shown <paramref name="seconds"/> into the clip (the last one past its end).</summary>
    public int FrameAt(float seconds)
    {
        var t = 0f;
        for (var i = 0; i < _frames.Count; i++)
        {
            t += _frames[i].Duration;
            if (seconds < t) return i;
        }
        return Math.Max(0, _frames.Count - 1);
    }
}
