using Engine;
using Engine.Rendering;
using Engine.Tweens;

/// <summary>
/// Blurs what its camera renders, fading the blur in and out: the picture goes down to a quarter, then an eighth
/// of the screen through the blur material, and back up to the screen through it again.
/// </summary>
public sealed class FastBlur : Component
{
    public const string BlurSizeProperty = "_BlurSize";

    [SerializeField] float _blurSize = 10f;
    [SerializeField] Material? _material = null;
    bool _mBlueOn;
    float _mCurrentBlurSize;
    Tween? _mFade;

    public bool IsBlurOn => _mBlueOn;

    public float CurrentBlurSize => _mCurrentBlurSize;

    public void StartBlur(float duration)
    {
        Enabled = true;
        _mBlueOn = true;
        _mCurrentBlurSize = 0f;
        // A fade-out still running would switch the blur off under the new fade-in.
        _mFade?.Kill();
        _mFade = Tween.Float(0f, 1f, duration, SetStrength).SetTarget(this);
    }

    public void EndBlur(float duration)
    {
        _mFade?.Kill();
        _mFade = Tween.Float(1f, 0f, duration, SetStrength).SetTarget(this).OnComplete(() =>
        {
            _mBlueOn = false;
            Enabled = false;
        });
    }

    void SetStrength(float value) => _mCurrentBlurSize = _blurSize * value;

    protected override void OnRenderImage(RenderTarget source, RenderTarget destination)
    {
        // Switched on with no blur running (or no material): the picture passes through unchanged.
        if (!_mBlueOn || _material is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        _material.SetFloat(BlurSizeProperty, _mCurrentBlurSize);
        var quarter = RenderTarget.GetTemporary(source.Width / 4, source.Height / 4);
        var eighth = RenderTarget.GetTemporary(source.Width / 8, source.Height / 8);
        Graphics.Blit(source, quarter, _material);
        Graphics.Blit(quarter, eighth, _material);
        Graphics.Blit(eighth, destination, _material);
        RenderTarget.ReleaseTemporary(quarter);
        RenderTarget.ReleaseTemporary(eighth);
    }
}
