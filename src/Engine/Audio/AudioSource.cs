namespace Engine.Audio;

/// <summary>
/// Plays clips. Playing state is kept by the engine in real (unscaled) time, so <see cref="IsPlaying"/> turns
/// false once the clip's length has passed even headless or without a sound device; the backend plays the
/// same requests through the device when there is one.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    public bool IsPlaying { get; internal set; }
    internal bool Paused;
    internal readonly List<float> OneShotsLeft = new();

    /// <summary>One-shot sounds still sounding.</summary>
    public int OneShotCount => OneShotsLeft.Count;

    float EffectiveVolume => Mute ? 0f : Math.Clamp(Volume, 0f, 1f);

    protected internal override void OnEnable()
    {
        AudioSystem.Current.Add(this);
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected internal override void OnDisable()
    {
        if (IsPlaying || OneShotsLeft.Count > 0)
            Stop();
        AudioSystem.Current.Remove(this);
    }

    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"{this}: Play without a clip");
            return;
        }
        Time = 0;
        IsPlaying = true;
        Paused = false;
        AudioSystem.Current.Add(this);
        AudioSystem.Current.Commands.Add(new AudioCommand(AudioCommandKind.Play, this, Clip, EffectiveVolume, Pitch, Loop));
    }

    /// <summary>Plays a clip over whatever this source is playing; it cannot be stopped on its own.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
            return;
        OneShotsLeft.Add(clip.Length / MathF.Max(0.01f, MathF.Abs(Pitch)));
        AudioSystem.Current.Add(this);
        AudioSystem.Current.Commands.Add(new AudioCommand(AudioCommandKind.PlayOneShot, this, clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), Pitch, false));
    }

    public void Stop()
    {
        IsPlaying = false;
        Paused = false;
        Time = 0;
        OneShotsLeft.Clear();
        AudioSystem.Current.Commands.Add(new AudioCommand(AudioCommandKind.Stop, this, Clip, 0, Pitch, Loop));
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        Paused = true;
        AudioSystem.Current.Commands.Add(new AudioCommand(AudioCommandKind.Pause, this, Clip, 0, Pitch, Loop));
    }

    public void UnPause()
    {
        if (!Paused)
            return;
        Paused = false;
        IsPlaying = true;
        AudioSystem.Current.Commands.Add(new AudioCommand(AudioCommandKind.Resume, this, Clip, EffectiveVolume, Pitch, Loop));
    }
}
