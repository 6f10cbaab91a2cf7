using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Core;

/// <summary>
/// The in-play bar: stage number, progress bar, and the title, skip and reset buttons. Show and hide switch the
/// bar's container; this component's own object stays active.
/// </summary>
public sealed class UIPlayController : Component
{
    // Content reaches the scene references through the [SerializeField] properties; it leaves _m names alone.
    Text? _mStageNoText = null;

    [SerializeField]
    public Text? StageNoText
    {
        get => _mStageNoText;
        set => _mStageNoText = value;
    }

    UIProgress? _mProgress = null;

    [SerializeField]
    public UIProgress? Progress
    {
        get => _mProgress;
        set => _mProgress = value;
    }

    SceneObject? _mHideDuringOutPlayObject = null;

    [SerializeField]
    public SceneObject? HideDuringOutPlayObject
    {
        get => _mHideDuringOutPlayObject;
        set => _mHideDuringOutPlayObject = value;
    }

    SceneObject? _mSkipBtnObject = null;

    [SerializeField]
    public SceneObject? SkipBtnObject
    {
        get => _mSkipBtnObject;
        set => _mSkipBtnObject = value;
    }

    SceneObject[] _mNeedHideObjectsInDev = [];

    [SerializeField]
    public SceneObject[] NeedHideObjectsInDev
    {
        get => _mNeedHideObjectsInDev;
        set => _mNeedHideObjectsInDev = value;
    }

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
        SetProgress(0f);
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
        var ads = StageAds.Current;
        if (ads is null || !ads.CanShowRewarded()) return;
        ads.ShowRewarded(isReward =>
        {
            DelegateOnSkip?.Invoke(isReward);
            Hide();
        });
    }

    public void OnClickReset() => DelegateOnReset?.Invoke();
}
