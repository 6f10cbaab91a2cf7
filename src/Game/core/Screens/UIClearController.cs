using App.Core;
using Engine;
using Engine.Tweens;
using Pemlib;

/// <summary>
/// The clear screen: the "clear" heading pops in, and one second (× time scale) after the pop-in the screen reports
/// next and hides itself.
/// </summary>
public sealed class UIClearController : Component
{
    public delegate void Delegate();

    /// <summary>Wait after the pop-in before moving on, in seconds at time scale 1.</summary>
    const float NextDelay = 1f;
    // Content reaches the scene references through the [SerializeField] properties; it leaves _m names alone.
    RectTransform? _mTitleRect = null;

    [SerializeField]
    public RectTransform? TitleRect
    {
        get => _mTitleRect;
        set => _mTitleRect = value;
    }

    // Coin artwork; nothing animates these yet.
    RectTransform? _mEarnCoinRect = null;

    [SerializeField]
    public RectTransform? EarnCoinRect
    {
        get => _mEarnCoinRect;
        set => _mEarnCoinRect = value;
    }

    RectTransform? _mCoinIconRect = null;

    [SerializeField]
    public RectTransform? CoinIconRect
    {
        get => _mCoinIconRect;
        set => _mCoinIconRect = value;
    }

    RectTransform[] _mFlyCoinIconRects = [];

    [SerializeField]
    public RectTransform[] FlyCoinIconRects
    {
        get => _mFlyCoinIconRects;
        set => _mFlyCoinIconRects = value;
    }

    RectTransform? _mHasCoinIconRect = null;

    [SerializeField]
    public RectTransform? HasCoinIconRect
    {
        get => _mHasCoinIconRect;
        set => _mHasCoinIconRect = value;
    }

    public Delegate? DelegateOnNext;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show()
    {
        SceneObject.SetActive(true);
        ScaleSequence(_mTitleRect, 0f, () => this.CallAfter(NextDelay * Time.TimeScale, () =>
        {
            DelegateOnNext?.Invoke();
            Hide();
        }));
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        StageAds.Current?.HideRectangle();
    }

    void ScaleSequence(Transform? rect, float delay, Action callback)
    {
        if (rect is null)
        {
            this.CallAfter(delay, callback);
            return;
        }
        PopIn.ScaleSequence(rect, delay, callback).SetTarget(this);
    }
}
