namespace Engine.Audio;

public enum AudioCommandKind { Play, PlayOneShot, Stop, Pause, Resume, SetVolume }

/// <summary>What the backend should do with the sound device this frame, in order.</summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, AudioSource Source, AudioClip? Clip, float Volume, float Pitch, bool Loop);
