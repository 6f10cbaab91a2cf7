using App.Core;
using Engine;
using Pemlib;
using Pemlib.Pending;

/// <summary>
/// The clear screen: the "clear" heading pops in, and one second (× time scale) after the pop-in the screen reports
/// next and hides itself.
/// </summary>
public sealed class UIClearController : Component
{
    public delegate void Delegate();

    /// <summary>Wait after the pop-in before moving on, in seconds at time scale 1.</summary>
    const float NextDelay = 1f;

    [SerializeField]
    RectTransform? _mTitleRect = null;
    // Coin artwork; nothing animates these yet.

    [SerializeField]
    RectTransform? _mEarnCoinRect = null;

    [SerializeField]
    RectTransform? _mCoinIconRect = null;

    [SerializeField]
    RectTransform[] _mFlyCoinIconRects = [];

    [SerializeField]
    RectTransform? _mHasCoinIconRect = null;

    public Delegate? DelegateOnNext;

    public RectTransform? TitleRect => _mTitleRect;

    public RectTransform? EarnCoinRect => _mEarnCoinRect;

    public RectTransform? CoinIconRect => _mCoinIconRect;

    public IReadOnlyList<RectTransform> FlyCoinIconRects => _mFlyCoinIconRects;

    public RectTransform? HasCoinIconRect => _mHasCoinIconRect;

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
        TweenShim.PopIn(this, rect, delay, callback);
    }
}
