/*
 * Turns the engine's queued audio commands into Raylib calls. The constructor opens the device and
 * fixes for good whether sound is available; Update then drains the queue, restarts loops and
 * frees finished or orphaned sounds, so loops and clean-up advance only when it runs. Execute gets
 * base sounds from ClipSound, which caches them by path, and plays aliases of them: one kept per
 * AudioSource, and a list for one-shots. Dispose releases the aliases, then the base sounds, then
 * the device.
 */
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine's audio requests through Raylib. Without a sound device (a server, Xvfb) nothing is loaded
/// or played and the game runs on silently; the engine keeps the playing state either way.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    readonly bool _ready;
    /// <summary>
    /// A null value marks a path that failed to load, so a bad file is tried and logged once, not
    /// on each request.
    /// </summary>
    readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// A voice stays here after its sound ends, because the loop restart in Update needs it; a new
    /// Play or the source's destruction removes it.
    /// </summary>
    readonly Dictionary<AudioSource, Sound> _voices = new();
    readonly List<Sound> _oneShots = new();

    /// <param name="report">Gets the one line that says the game plays silently.</param>
    public AudioPlayer(Action<string> report)
    {
        // A missing device is said once, in our words: the sound library's own lines would only repeat it, noisily.
        AlsaErrors.Silence();
        // Raylib's log is muted only while the device opens; the finally block restores the level
        // even if opening throws.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            RL.InitAudioDevice();
        }
        finally
        {
            RL.SetTraceLogLevel(RaylibBackend.TraceLevel);
        }
        _ready = RL.IsAudioDeviceReady();
        if (!_ready)
            report(NoDeviceMessage);
    }

    public const string NoDeviceMessage = "no audio device: playing silently";

    public bool IsReady => _ready;

    public void Update(AudioSystem audio)
    {
        if (!_ready)
        {
            // Commands are dropped even when silent, or the queue would grow for as long as the
            // game runs.
            audio.Commands.Clear();
            return;
        }
        RL.SetMasterVolume(Math.Clamp(audio.MasterVolume, 0f, 1f));
        foreach (var cmd in audio.Commands)
        {
            // Caught per command, so one failing request neither skips the rest nor leaves the
            // queue uncleared to run again.
            try
            {
                Execute(cmd);
            }
            catch (Exception e)
            {
                Log.Error($"sound request failed ({cmd.Kind} {cmd.Clip?.Name}): {e.Message}");
            }
        }
        audio.Commands.Clear();

        // Raylib sounds do not loop by themselves
        foreach (var (source, voice) in _voices)
            if (source.IsPlaying && source.Loop && !RL.IsSoundPlaying(voice))
                RL.PlaySound(voice);
        // Runs backwards because RemoveAt shifts the later items down; going forwards would skip
        // the one after each removal.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!RL.IsSoundPlaying(_oneShots[i]))
            {
                RL.UnloadSoundAlias(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        // The matching keys are copied to a list first, so the loop does not walk the dictionary
        // it removes from.
        foreach (var gone in _voices.Keys.Where(s => s.IsDestroyed).ToList())
        {
            RL.StopSound(_voices[gone]);
            RL.UnloadSoundAlias(_voices[gone]);
            _voices.Remove(gone);
        }
    }

    Sound? ClipSound(AudioClip? clip)
    {
        if (clip?.FilePath is not { } path)
            return null;
        if (!_clips.TryGetValue(path, out var s))
        {
            var loaded = RL.LoadSound(path);
            s = RL.IsSoundValid(loaded) ? loaded : null;
            if (s is null)
                Log.Error($"sound could not be loaded: {path}");
            _clips[path] = s;
        }
        return s;
    }

    /// <summary>
    /// Stop, Pause, Resume and SetVolume act only on a source that has a voice; without one no case
    /// matches and the command does nothing.
    /// </summary>
    void Execute(AudioCommand cmd)
    {
        switch (cmd.Kind)
        {
            case AudioCommandKind.Play:
            {
                // Leaves before the old voice is touched, so a clip that cannot load does not cut
                // off what the source is playing.
                if (ClipSound(cmd.Clip) is not { } sound)
                    return;
                if (_voices.Remove(cmd.Source, out var old))
                {
                    RL.StopSound(old);
                    RL.UnloadSoundAlias(old);
                }
                // An alias shares the base sound's samples but has its own volume, pitch and
                // playing state, so several sources can play one clip at once.
                var voice = RL.LoadSoundAlias(sound);
                RL.SetSoundVolume(voice, cmd.Volume);
                RL.SetSoundPitch(voice, cmd.Pitch);
                RL.PlaySound(voice);
                _voices[cmd.Source] = voice;
                break;
            }
            case AudioCommandKind.PlayOneShot:
            {
                if (ClipSound(cmd.Clip) is not { } sound)
                    return;
                var voice = RL.LoadSoundAlias(sound);
                RL.SetSoundVolume(voice, cmd.Volume);
                RL.SetSoundPitch(voice, cmd.Pitch);
                RL.PlaySound(voice);
                _oneShots.Add(voice);
                break;
            }
            case AudioCommandKind.Stop when _voices.TryGetValue(cmd.Source, out var v):
                RL.StopSound(v);
                break;
            case AudioCommandKind.Pause when _voices.TryGetValue(cmd.Source, out var v):
                RL.PauseSound(v);
                break;
            case AudioCommandKind.Resume when _voices.TryGetValue(cmd.Source, out var v):
                RL.ResumeSound(v);
                break;
            case AudioCommandKind.SetVolume when _voices.TryGetValue(cmd.Source, out var v):
                RL.SetSoundVolume(v, cmd.Volume);
                break;
        }
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        // Aliases go first because they use the samples that UnloadSound frees.
        foreach (var v in _voices.Values) RL.UnloadSoundAlias(v);
        foreach (var v in _oneShots) RL.UnloadSoundAlias(v);
        foreach (var s in _clips.Values) if (s is { } sound) RL.UnloadSound(sound);
        _voices.Clear();
        _oneShots.Clear();
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
