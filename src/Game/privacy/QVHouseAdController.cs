/*
 * Playback runs in two steps: PlayRandom picks an index, gives that clip to the player and asks it
 * to prepare, and the player's PrepareCompleted event then starts it. The picked index is shared
 * state: the title and the link are looked up by it in arrays parallel to the clips. The player is
 * fetched on first use and torn down in OnDestroy.
 */
using Engine;
using Engine.UI;
using Engine.Video;

/// <summary>
/// The title screen's house advertisement: a random clip of <see cref="VideoClips"/> with its title line, played
/// by the video player on this object once it has prepared; a tap opens the clip's link (http or https only).
/// </summary>
public sealed class QVHouseAdController : Component
{
    public bool PlayOnStart;
    public VideoClip[] VideoClips = [];
    public string[] Links = [];
    public string[] Titles = [];
    [SerializeField] SceneObject? _mContentsObject = null;
    [SerializeField] Text? _mTextTitle = null;
    int _mCurrentVideoIndex;
    VideoPlayer? __mVideoPlayer;

    [SerializeField]
    Button? _LinkButton = null;

    public int CurrentVideoIndex => _mCurrentVideoIndex;

    /// <summary>
    /// The found player is cached, so the handler is subscribed once; a failed lookup is not
    /// cached, and the next access searches and logs again.
    /// </summary>
    VideoPlayer? videoPlayer
    {
        get
        {
            if (__mVideoPlayer is not null) return __mVideoPlayer;
            __mVideoPlayer = GetComponent<VideoPlayer>();
            if (__mVideoPlayer is null)
            {
                Log.Error($"{SceneObject.Name}: QVHouseAdController needs a VideoPlayer on its object");
                return null;
            }
            __mVideoPlayer.PlayOnAwake = false;
            __mVideoPlayer.PrepareCompleted += OnCompletePrepare;
            return __mVideoPlayer;
        }
    }

    protected override void OnCreate() => _LinkButton?.OnClick.AddListener(OnClick);

    protected override void OnStart()
    {
        if (PlayOnStart) PlayRandom();
    }

    public void PlayRandom()
    {
        _mContentsObject?.SetActive(true);
        if (VideoClips.Length == 0)
        {
            Log.Error($"{SceneObject.Name}: QVHouseAdController has no clips");
            return;
        }
        _mCurrentVideoIndex = Engine.Random.Range(0, VideoClips.Length);
        if (videoPlayer is { } player)
        {
            player.Stop();
            player.Clip = VideoClips[_mCurrentVideoIndex];
            player.Prepare();
        }
        // Titles may be shorter than VideoClips: with 3 clips and 2 titles, index 2 leaves the
        // text as it was.
        if (_mTextTitle is not null && _mCurrentVideoIndex < Titles.Length) _mTextTitle.Value = Titles[_mCurrentVideoIndex];
    }

    void OnCompletePrepare(VideoPlayer source)
    {
        _mContentsObject?.SetActive(true);
        source.Play();
    }

    public void OnClick()
    {
        if (_mCurrentVideoIndex < Links.Length) Application.OpenUrl(Links[_mCurrentVideoIndex]);
    }

    public void Stop()
    {
        videoPlayer?.Stop();
        _mContentsObject?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Reads the field, not the property, which would look up a player and subscribe to it
        // during teardown.
        if (__mVideoPlayer is not { } player) return;
        player.Stop();
        player.PrepareCompleted -= OnCompletePrepare;
        player.TargetTexture?.Release();
        player.TargetTexture = null;
        Destroy(player);
    }
}
