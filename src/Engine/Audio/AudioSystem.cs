namespace Engine.Audio;

/// <summary>
/// Advances every playing source by the real frame time at the end of each frame and queues the requests the
/// backend passes to the sound device. Without a backend that takes them the queue is dropped each frame.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    readonly List<AudioSource> _sources = new();
    readonly List<AudioSource> _scratch = new();

    public int Order => 950;

    public static AudioSystem Current => EngineContext.Current.GetOrAddSystem(() => new AudioSystem());

    public List<AudioCommand> Commands { get; } = new();

    /// <summary>Set by a backend that plays sound; it then empties <see cref="Commands"/> itself each frame.</summary>
    public bool BackendTakesCommands { get; set; }

    /// <summary>Master volume 0..1, applied by the backend.</summary>
    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s))
            _sources.Add(s);
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    void IEngineSystem.EndFrame()
    {
        float dt = EngineContext.Current.Time.UnscaledDeltaTime;
        // A copy the loop may not disturb, kept between frames: every water particle has a source.
        _scratch.Clear();
        _scratch.AddRange(_sources);
        foreach (var s in _scratch)
        {
            if (s.IsDestroyed)
            {
                _sources.Remove(s);
                continue;
            }
            for (int i = s.OneShotsLeft.Count - 1; i >= 0; i--)
            {
                s.OneShotsLeft[i] -= dt;
                if (s.OneShotsLeft[i] <= 0)
                    s.OneShotsLeft.RemoveAt(i);
            }
            if (!s.IsPlaying || s.Clip is null)
                continue;
            s.Time += dt * MathF.Abs(s.Pitch);
            float length = s.Clip.Length;
            if (s.Time >= length)
            {
                if (s.Loop && length > 0)
                    s.Time %= length;
                else
                {
                    s.IsPlaying = false;
                    s.Time = 0;
                }
            }
        }
        _scratch.Clear(); // kept, a source would hold its unloaded scene alive
        if (!BackendTakesCommands)
            Commands.Clear();
    }
}
