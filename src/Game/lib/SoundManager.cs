using Engine;
using Engine.Audio;
using R3;

namespace Pemlib;

/// <summary>
/// The game's audio: one music source, one effects source, the effect clips by index and the sound switch that the
/// sound buttons observe. Sits in the play scene and survives scene changes.
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    [SerializeField] AudioSource? _mBgmSource = null;
    [SerializeField] AudioSource? _mSeSource = null;
    [SerializeField] AudioClip[]? _mClipSoundEffects = null;
    ReactiveProperty<bool>? _mEnable;

    /// <summary>Creates the switch; nothing plays and no button redraws before this.</summary>
    public void Setup(bool initialValue)
    {
        _mEnable?.Dispose();
        _mEnable = new ReactiveProperty<bool>(initialValue);
    }

    /// <summary>The switch as a stream: the current value at once, then only changes. Empty before Setup.</summary>
    public Observable<bool> ObservableEnable => _mEnable ?? Observable.Empty<bool>();

    public static bool GetEnable() => I?._mEnable?.Value ?? false;

    public static void SetEnable(bool flg)
    {
        if (I?._mEnable is { } enable) enable.Value = flg;
    }

    public static void Toggle()
    {
        if (I?._mEnable is { } enable) enable.Value = !enable.Value;
    }

    /// <summary>Starts the music unless it already plays; with sound off it stops it instead.</summary>
    public void PlayBgm()
    {
        if (_mBgmSource is null) return;
        if (!GetEnable())
        {
            _mBgmSource.Stop();
            return;
        }
        if (!_mBgmSource.IsPlaying) _mBgmSource.Play();
    }

    public void StopBgm() => _mBgmSource?.Stop();

    public void SetBgmSpeed(float speed)
    {
        if (_mBgmSource is not null) _mBgmSource.Pitch = speed;
    }

    public void AddBgmSpeed(float addSpeed, float maxSpeed)
    {
        if (_mBgmSource is null) return;
        SetBgmSpeed(MathF.Min(maxSpeed, _mBgmSource.Pitch + addSpeed));
    }

    public void PlaySe(int index)
    {
        if (!GetEnable() || _mSeSource is null || _mClipSoundEffects is null) return;
        if (index < 0 || index >= _mClipSoundEffects.Length) return;
        var clip = _mClipSoundEffects[index];
        if (clip is not null) _mSeSource.PlayOneShot(clip);
    }
}
