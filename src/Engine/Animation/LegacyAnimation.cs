namespace Engine.Animation;

/// <summary>
/// Plays keyframed clips on its object by name, one at a time, without a state machine: <see cref="Play(string)"/>
/// starts a clip from its beginning (replacing the one playing), a clip played once holds its last pose.
/// Events of the clip call methods of that name on the object's components and are told to <see cref="EventFired"/>.
/// </summary>
public sealed class LegacyAnimation : Component
{
    [SerializeField] AnimationClip?[] _Clips = [];
    [SerializeField] AnimationClip? _Clip = null;
    [SerializeField] bool _PlayAutomatically = true;
    ClipPlayback? _mPlaying;

    public event Action<ClipEvent>? EventFired;

    /// <summary>The default clip and the listed ones.</summary>
    public IEnumerable<AnimationClip> Clips => (_Clip is null ? _Clips : _Clips.Prepend(_Clip)).OfType<AnimationClip>().Distinct();

    public AnimationClip? Clip { get => _Clip; set => _Clip = value; }

    public bool IsPlayingAny => _mPlaying is { Finished: false };

    public string? PlayingClipName => _mPlaying?.Clip.ClipName;

    /// <summary>Seconds into the clip playing (or the one that ended last).</summary>
    public float Time => _mPlaying?.Time ?? 0f;

    public void AddClip(AnimationClip clip) => _Clips = [.. _Clips, clip];

    public bool IsPlaying(string clipName) => _mPlaying is { Finished: false } p && p.Clip.ClipName == clipName;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => _Clip is not null && Start(_Clip);

    /// <summary>Plays the clip of that name from its start; false (and a warning) when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var clip = Clips.FirstOrDefault(c => c.ClipName == clipName);
        if (clip is null)
        {
            Log.Warning($"LegacyAnimation: {SceneObject.Name} has no clip \"{clipName}\"");
            return false;
        }
        return Start(clip);
    }

    /// <summary>Stops where it is (the pose stays).</summary>
    public void Stop() => _mPlaying = null;

    bool Start(AnimationClip clip)
    {
        _mPlaying = new ClipPlayback(clip, Transform);
        _mPlaying.Apply(0f);
        return true;
    }

    internal void Evaluate(float dt) => _mPlaying?.Advance(dt, Fire);

    void Fire(ClipEvent e)
    {
        var heard = EventFired is not null;
        EventFired?.Invoke(e);
        if (!ClipPlayback.Deliver(SceneObject, e) && !heard)
            Log.Warning($"LegacyAnimation: nothing on {SceneObject.Name} takes the event \"{e.Function}\"");
    }

    protected internal override void OnStart()
    {
        if (_PlayAutomatically && _mPlaying is null) Play();
    }

    protected internal override void OnEnable() => AnimationSystem.For(EngineContext.Current).Add(this);

    protected internal override void OnDisable() => AnimationSystem.For(EngineContext.Current).Remove(this);
}
