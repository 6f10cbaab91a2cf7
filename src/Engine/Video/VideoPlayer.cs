using Engine.Rendering;

namespace Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into <see cref="TargetTexture"/>, a pixel texture that an image or sprite
/// shows. <see cref="Prepare"/> decodes the clip a few frames per update and raises <see cref="PrepareCompleted"/>
/// on a later frame; <see cref="Play"/> prepares first when needed. Playback runs in scaled game time, so it
/// pauses with the game. With <see cref="PlayOnAwake"/> (on by default) a clip set in content starts by itself.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>About 1 ms each for a small clip, so preparing costs a few ms a frame at most.</summary>
    const int FramesDecodedPerUpdate = 6;

    VideoClip? _clip;
    VideoFrameReader? _reader;
    bool _preparing;
    bool _playAfterPrepare;
    bool _ownsTexture;
    int _shownFrame = -1;
    string? _reportedError;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            CloseReader();
            _clip = value;
            IsPrepared = false;
            _preparing = false;
            _reportedError = null;
        }
    }

    public bool PlayOnAwake { get; set; } = true;
    public bool IsLooping { get; set; } = true;

    /// <summary>Where frames go. When none is set, or its size is not the clip's, preparing makes one of the clip's size.</summary>
    public Texture? TargetTexture { get; set; }

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>The frame now in the target texture, or -1 before the first.</summary>
    public int Frame => _shownFrame;

    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>The clip reached its end (each time round when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The clip could not be decoded; the text says why.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    protected internal override void OnStart()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    /// <summary>Starts decoding; <see cref="PrepareCompleted"/> follows on a later frame (also when already decoded).</summary>
    public void Prepare()
    {
        if (_clip is null || IsPrepared || _preparing) return;
        _preparing = true;
    }

    public void Play()
    {
        if (_clip is null) return;
        if (!IsPrepared)
        {
            _playAfterPrepare = true;
            Prepare();
            return;
        }
        IsPlaying = true;
        ShowFrame(_clip.FrameAt(PlaybackTime));
    }

    public void Pause()
    {
        IsPlaying = false;
        _playAfterPrepare = false;
    }

    /// <summary>Stops and rewinds; the clip stays prepared.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _playAfterPrepare = false;
        PlaybackTime = 0f;
        _shownFrame = -1;
    }

    protected internal override void OnUpdate()
    {
        if (_preparing && _clip is not null) StepPrepare(_clip);
        if (IsPlaying && _clip is not null) Advance(_clip, Time.DeltaTime);
    }

    void StepPrepare(VideoClip clip)
    {
        if (!clip.DecodeMore(FramesDecodedPerUpdate)) return;
        _preparing = false;
        if (clip.Error is { } error && _reportedError != error)
        {
            _reportedError = error;
            Log.Warning($"VideoPlayer: clip '{clip.Name}' {error}");
            ErrorReceived?.Invoke(this, error);
        }
        if (clip.FrameCount == 0)
        {
            _playAfterPrepare = false;
            return;
        }
        EnsureTexture(clip);
        IsPrepared = true;
        PrepareCompleted?.Invoke(this);
        if (_playAfterPrepare && ReferenceEquals(clip, _clip))
        {
            _playAfterPrepare = false;
            Play();
        }
    }

    void EnsureTexture(VideoClip clip)
    {
        if (TargetTexture is { Pixels: not null, IsReleased: false } t && t.Width == clip.Width && t.Height == clip.Height) return;
        if (_ownsTexture) TargetTexture?.Release();
        TargetTexture = Texture.CreatePixels(clip.Name, clip.Width, clip.Height);
        _ownsTexture = true;
    }

    void Advance(VideoClip clip, float dt)
    {
        PlaybackTime += dt;
        var length = clip.Length;
        if (length > 0 && PlaybackTime >= length)
        {
            LoopPointReached?.Invoke(this);
            if (!IsPlaying) return;
            if (IsLooping) PlaybackTime %= length;
            else
            {
                IsPlaying = false;
                PlaybackTime = length;
            }
        }
        ShowFrame(clip.FrameAt(PlaybackTime));
    }

    void ShowFrame(int index)
    {
        if (index == _shownFrame || _clip is null || index >= _clip.FrameCount || TargetTexture is null) return;
        _reader ??= _clip.OpenReader();
        if (!_reader.MoveTo(index)) return;
        TargetTexture.SetPixels(_reader.Pixels);
        _shownFrame = index;
    }

    void CloseReader()
    {
        _reader?.Dispose();
        _reader = null;
    }

    protected internal override void OnDestroy()
    {
        IsPlaying = false;
        CloseReader();
        if (_ownsTexture) TargetTexture?.Release();
        TargetTexture = null;
    }
}
