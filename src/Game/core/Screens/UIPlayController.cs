using System.Globalization;
using Engine;
using Engine.UI;
using Pemlib;

namespace App.Core;

/// <summary>
/// The in-play bar: stage number, progress bar, and the title, skip and reset buttons. Show and hide switch the
/// bar's container; this component's own object stays active.
/// </summary>
public sealed class UIPlayController : Component
{
    [SerializeField] Text? _mStageNoText = null;
    [SerializeField] UIProgress? _mProgress = null;
    [SerializeField] SceneObject? _mHideDuringOutPlayObject = null;
    [SerializeField] SceneObject? _mSkipBtnObject = null;
    [SerializeField] SceneObject[] _mNeedHideObjectsInDev = [];
    [SerializeField]
    Button? _TitleButton = null;

    [SerializeField]
    Button? _SkipButton = null;

    [SerializeField]
    Button? _ResetButton = null;

    public DelegateDefine.DelegateWithBool? DelegateOnSkip;
    public DelegateDefine.Delegate? DelegateOnTitle;
    public DelegateDefine.Delegate? DelegateOnReset;

    public bool IsShown => _mHideDuringOutPlayObject is { ActiveSelf: true };

    public bool IsSkipShown => _mSkipBtnObject is { ActiveSelf: true };

    public string StageNoShown => _mStageNoText?.Value ?? "";

    protected override void OnCreate()
    {
        if (Application.IsDevelopmentBuild)
            foreach (var obj in _mNeedHideObjectsInDev) obj?.SetActive(false);
        _TitleButton?.OnClick.AddListener(OnClickTitle);
        _SkipButton?.OnClick.AddListener(OnClickSkip);
        _ResetButton?.OnClick.AddListener(OnClickReset);
    }

    public void Show() => _mHideDuringOutPlayObject?.SetActive(true);

    public void Hide() => _mHideDuringOutPlayObject?.SetActive(false);

    public void SetSkipEnable(bool enable) => _mSkipBtnObject?.SetActive(enable);

    public void SetStageNo(int stageNo)
    {
        if (_mStageNoText is not null) _mStageNoText.Value = stageNo.ToString(CultureInfo.InvariantCulture);
        // A new stage starts empty at once; easing down from the last stage's full bar would show a draining bar.
        SetProgressImmediately(0f);
    }

    public void SetProgress(float progress) => _mProgress?.SetProgress(progress);

    public void SetProgressImmediately(float progress) => _mProgress?.SetProgressImmediately(progress);

    public void OnClickTitle()
    {
        DelegateOnTitle?.Invoke();
        Hide();
    }

    /// <summary>With a rewarded ad available: show it, then report whether it was earned and hide the bar either way.</summary>
    public void OnClickSkip()
    {
        if (AdManager.I is not { } ads || !ads.CanShowRewarded()) return;
        ads.delegateOnReward += isReward =>
        {
            DelegateOnSkip?.Invoke(isReward);
            Hide();
        };
        ads.ShowRewarded();
    }

    public void OnClickReset() => DelegateOnReset?.Invoke();
}
