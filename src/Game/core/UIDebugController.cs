using Engine;
using Engine.UI;

namespace App.Core;

/// <summary>
/// The development build's panel: stage jumps, forced outcomes and the in-memory switches of the running game. In a
/// release build it switches itself off when created. One click gate serves every button: only each
/// <see cref="FiringCount"/>-th click on any of them acts. <c>_mNeedHideInPlayingObject</c> is shown exactly while
/// <c>_ObserveActiveObject</c> is itself active.
/// </summary>
public sealed class UIDebugController : Component
{
    [SerializeField] Button[] _mBtns = [];
    [SerializeField] SceneObject? _mNeedHideInPlayingObject = null;
    [SerializeField] SceneObject? _ObserveActiveObject = null;
    public int FiringCount = 1;
    int _mClickCount;

    // The buttons the handlers are bound to; a button of the row bound to none stays hidden.
    [SerializeField] Button? _PrevButton = null;
    [SerializeField] Button? _RetryButton = null;
    [SerializeField] Button? _NextButton = null;
    [SerializeField] Button? _ClearButton = null;
    [SerializeField] Button? _GameOverButton = null;
    [SerializeField] Button? _PlayerSkinButton = null;
    [SerializeField] Button? _SufferSkinButton = null;
    [SerializeField] Button? _LocationButton = null;
    [SerializeField] Button? _FingerButton = null;

    public int ClickCount => _mClickCount;

    protected override void OnCreate()
    {
        if (!Application.IsDevelopmentBuild)
        {
            SceneObject.SetActive(false);
            return;
        }
        _PrevButton?.OnClick.AddListener(OnClickPrev);
        _RetryButton?.OnClick.AddListener(OnClickRetry);
        _NextButton?.OnClick.AddListener(OnClickNext);
        _ClearButton?.OnClick.AddListener(OnClickClear);
        _GameOverButton?.OnClick.AddListener(OnClickGameOver);
        _PlayerSkinButton?.OnClick.AddListener(OnClickChangePlayerSkin);
        _SufferSkinButton?.OnClick.AddListener(OnClickChangeSufferSkin);
        _LocationButton?.OnClick.AddListener(OnClickChangeLocation);
        _FingerButton?.OnClick.AddListener(OnClickToggleNeedShowFinger);
        foreach (var button in _mBtns)
            button?.SceneObject.SetActive(button.OnClick.ListenerCount > 0);
    }

    protected override void OnUpdate()
    {
        if (_mNeedHideInPlayingObject is not null && _ObserveActiveObject is not null)
            _mNeedHideInPlayingObject.SetActive(_ObserveActiveObject.ActiveSelf);
    }

    public void OnClickPrev()
    {
        if (PassGate()) Game?.PlayPrevStage_Debug();
    }

    public void OnClickRetry()
    {
        if (PassGate()) Game?.Retry_Debug();
    }

    public void OnClickNext()
    {
        if (PassGate()) Game?.PlayNextStage_Debug();
    }

    public void OnClickClear()
    {
        if (PassGate()) Game?.Clear_Debug();
    }

    public void OnClickGameOver()
    {
        if (PassGate()) Game?.GameOver_Debug();
    }

    public void OnClickChangePlayerSkin() => ChangeAndRetry(static () => PlayingDataManager.I.ChangePlayerSkin());

    public void OnClickChangeSufferSkin() => ChangeAndRetry(static () => PlayingDataManager.I.ChangeSufferSkin());

    public void OnClickChangeLocation() => ChangeAndRetry(static () => PlayingDataManager.I.ChangeLocation());

    public void OnClickToggleNeedShowFinger() => ChangeAndRetry(static () => PlayingDataManager.I.ToggleNeedShowFinger());

    void ChangeAndRetry(Action change)
    {
        if (!PassGate()) return;
        change();
        Game?.Retry_Debug();
    }

    /// <summary>Counts a click on any button; true when this one is the FiringCount-th.</summary>
    bool PassGate()
    {
        var n = _mClickCount + 1;
        if (n < FiringCount)
        {
            _mClickCount = n;
            return false;
        }
        _mClickCount = 0;
        return true;
    }

    static GameManager? Game => SceneManager.FindFirst<GameManager>();
}
