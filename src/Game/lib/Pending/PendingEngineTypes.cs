using Engine;

// Stand-ins for the engine's audio source and audio clip, which are still being written on
// another branch. Delete this file when they land and point the usings at the engine's types.
namespace Pemlib.Pending;

public sealed class AudioClip
{
    public string Name { get; set; } = "";
}

public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool IsPlaying { get; private set; }
    public float Time { get; set; }
    public List<AudioClip> OneShots { get; } = new();

    public void Play()
    {
        IsPlaying = Clip is not null;
        Time = 0f;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    public void PlayOneShot(AudioClip clip) => OneShots.Add(clip);
}
