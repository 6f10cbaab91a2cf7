using App.Core;
using Engine;
using Engine.UI;
using Pemlib;
using Engine.Tweens;

/// <summary>
/// The game-over screen: the background fades in, the heading pops in, and one second (× time scale) after the
/// pop-in the screen asks for a retry and hides. One showing asks for one retry only: a tap on the retry button
/// and the automatic step do not both start one.
/// </summary>
public sealed class UIGameOverController : Component
{
    public delegate void Delegate();

    const float RetryDelay = 1f;
    const float FadeDuration = 1f;
    [SerializeField] Image? _mBgImage = null;
    [SerializeField] RectTransform? _mTitleRect = null;

    bool _mIsInitialize;
    float _mOriginalBgAlpha;

    [SerializeField]
    Button? _RetryButton = null;
    bool _mRetryRequested;

    public Delegate? DelegateOnRetry;

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        Initialize();
        _RetryButton?.OnClick.AddListener(OnClickRetry);
    }

    void Initialize()
    {
        if (_mIsInitialize) return;
        _mIsInitialize = true;
        _mOriginalBgAlpha = _mBgImage?.Color.A ?? 1f;
    }

    public void Show()
    {
        Initialize();
        _mRetryRequested = false;
        SceneObject.SetActive(true);
        if (_mBgImage is { } bg)
        {
            bg.Color = bg.Color with { A = 0f };
            Tween.Float(0f, _mOriginalBgAlpha, FadeDuration * Time.TimeScale, a => bg.Color = bg.Color with { A = a }).SetTarget(bg);
        }
        if (_mTitleRect is null)
        {
            this.CallAfter(RetryDelay * Time.TimeScale, AutoRetry);
            return;
        }
        PopIn.ScaleSequence(_mTitleRect, 0f, () => this.CallAfter(RetryDelay * Time.TimeScale, AutoRetry)).SetTarget(this);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void OnClickRetry() => RequestRetry();

    void AutoRetry()
    {
        RequestRetry();
        Hide();
    }

    void RequestRetry()
    {
        if (_mRetryRequested) return;
        _mRetryRequested = true;
        DelegateOnRetry?.Invoke();
    }
}
