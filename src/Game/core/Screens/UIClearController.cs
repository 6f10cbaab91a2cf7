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
    [SerializeField] RectTransform? _mTitleRect = null;

    // The coin artwork's rectangles: set by the scene, read by nothing (no step of the clear animates them).
#pragma warning disable CS0414
    [SerializeField] RectTransform? _mEarnCoinRect = null;
    [SerializeField] RectTransform? _mCoinIconRect = null;
    [SerializeField] RectTransform[] _mFlyCoinIconRects = [];
    [SerializeField] RectTransform? _mHasCoinIconRect = null;
#pragma warning restore CS0414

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
        AdManager.I?.HideRectangle();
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
