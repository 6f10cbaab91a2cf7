using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Tweens;

namespace App.Core;

/// <summary>
/// The full-screen curtain between stages. Its cover image's material (the "Curtain" shader) reads "_Threshold":
/// 0 shows the game, 1 covers it. A new movement does not stop one still running.
/// </summary>
public sealed class SceneTransitionsController : Component
{
    public const string ThresholdProperty = "_Threshold";
    public const string CurtainShader = "Curtain";
    Image? _mCoverImage = null;
    Material? _mMaterial;

    [SerializeField]
    public Image? CoverImage
    {
        get => _mCoverImage;
        set
        {
            _mCoverImage = value;
            _mMaterial = null;
        }
    }

    /// <summary>The cover's own material instance (made from the curtain shader when the image has none).</summary>
    public Material? CoverMaterial
    {
        get
        {
            if (_mCoverImage is null) return null;
            if (_mMaterial is null)
            {
                _mMaterial = _mCoverImage.Material is { } shared ? new Material(shared) : new Material(CurtainShader);
                _mCoverImage.Material = _mMaterial;
            }
            return _mMaterial;
        }
    }

    public float Threshold => CoverMaterial?.GetFloat(ThresholdProperty) ?? 0f;

    public bool IsCoverActive => _mCoverImage is { SceneObject.ActiveSelf: true };

    /// <summary>Covered at once.</summary>
    public void PrepareTransitionIn()
    {
        SetCoverActive(true);
        SetThreshold(1f);
    }

    /// <summary>Opens over <paramref name="duration"/> s of scaled time, then hides the cover and calls back.</summary>
    public void TransitionIn(float duration, Action? callback)
    {
        SetCoverActive(true);
        Tween.Float(1f, 0f, duration, SetThreshold).SetTarget(this).OnComplete(() =>
        {
            SetCoverActive(false);
            callback?.Invoke();
        });
    }

    /// <summary>Closes over <paramref name="duration"/> s of scaled time and calls back; the cover stays.</summary>
    public void TransitionOut(float duration, Action? callback)
    {
        SetCoverActive(true);
        Tween.Float(0f, 1f, duration, SetThreshold).SetTarget(this).OnComplete(() => callback?.Invoke());
    }

    public void Disable() => SetCoverActive(false);

    void SetCoverActive(bool active) => _mCoverImage?.SceneObject.SetActive(active);

    void SetThreshold(float value) => CoverMaterial?.SetFloat(ThresholdProperty, value);
}
