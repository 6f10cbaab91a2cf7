using System.Collections;
using Engine;
using Pemlib;
using R3;
using Services.Review;

namespace App.Core;

/// <summary>
/// The play scene's hub. Loads the current stage's scene beside the play scene, takes over the controller that
/// registers there, prepares it behind the curtain, shows the title until the first touch, starts play and turns
/// every status into screens, stored progress, coins and the next stage, a retry or the way back to the title.
/// </summary>
public sealed partial class GameManager : Component
{
    [SerializeField] UserInputController? _mUserInputController = null;
    [SerializeField] OutGameManager? _mOutGameManager = null;
    [SerializeField] SceneTransitionsController? _mSceneTransitionsController = null;

    RequestData _mRequestData;
    StageData _mCurrentStageData;
    IInGameController? _mGameController;
    // The current stage's status and progress subscriptions: dropped when the next stage registers, as the hub
    // outlives every stage and would otherwise keep each gone stage's streams.
    IDisposable? _mGameControllerSubscriptions;
    Scene? _mCurrentGameScene;

    /// <summary>Wait between the stage's result and the result screen; three times the time scale in a development build.</summary>
    public float DelayDurationShowResult = 1f;

    bool _mIsWatchReward;
    const float _SceneTransitionsSpeed = 0.5f;
    const int _ClaimCoin = 10;
    bool _mWillPlay;
    bool _mBackTitle = true;

    public StageData CurrentStageData => _mCurrentStageData;

    public Scene? CurrentGameScene => _mCurrentGameScene;

    public IInGameController? GameController => _mGameController;

    public bool IsWatchReward => _mIsWatchReward;

    public bool WillPlayPending => _mWillPlay;

    public bool BackTitle => _mBackTitle;

    OutGameManager Out => _mOutGameManager ?? throw new InvalidOperationException($"{SceneObject.Name}: GameManager._mOutGameManager is not set");

    SceneTransitionsController Curtain => _mSceneTransitionsController ?? throw new InvalidOperationException($"{SceneObject.Name}: GameManager._mSceneTransitionsController is not set");

    float TransitionDuration => _SceneTransitionsSpeed * Time.TimeScale;

    protected override void OnCreate()
    {
        if (_mUserInputController is not null)
            DisposeOnDestroy(_mUserInputController.OnTouchBegan.Subscribe(TouchStart));

        if (Application.IsDevelopmentBuild) DelayDurationShowResult = Time.TimeScale * 3f;

        // The switches start as the player left them last time, and every change is stored.
        SoundManager.I?.Setup(UserDataHelper.IsSound());
        VibeHelper.I.Setup(UserDataHelper.IsVibe());
        if (SoundManager.I is { } sound)
            DisposeOnDestroy(sound.ObservableEnable.Skip(1).Subscribe(UserDataHelper.SetIsSound));
        DisposeOnDestroy(VibeHelper.I.ObservableEnable.Skip(1).Subscribe(UserDataHelper.SetIsVibe));

        // The title's skin button and the offline notice's close ask nothing of the hub (the title handles skins
        // itself; the notice only closes), so neither gets a handler here.
        Out.PlayController.DelegateOnTitle += OnTitle;
        Out.PlayController.DelegateOnSkip += OnSkip;
        Out.PlayController.DelegateOnReset += OnReset;
        Out.ClearController.DelegateOnNext += DoNext;
        Out.GameOverController.DelegateOnRetry += Retry;

        Out.AllHide();

        GameServiceLocator.OnLocatedGameController += OnLocatedGameController;
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;

        Curtain.PrepareTransitionIn();
    }

    protected override void OnStart()
    {
        SoundManager.I?.PlayBgm();
        _mRequestData = RequestDataManager.I?.GetRequestData() ?? RequestDataManager.LoadStageList();
        SetStage();
        PlayStage();
    }

    // The play scene is never left during a run; should it be unloaded anyway, stop listening.
    protected override void OnDestroy()
    {
        GameServiceLocator.OnLocatedGameController -= OnLocatedGameController;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        _mGameControllerSubscriptions?.Dispose();
        _mGameControllerSubscriptions = null;
    }

    void SetStage() => _mCurrentStageData = _mRequestData.GetStageData(PlayingDataManager.I.StageNo);

    void PlayStage()
    {
        _mIsWatchReward = false;
        // Every path that loads a stage (the title button and the debug retry too, which keep the count as it was)
        // starts the attempt with the whole water supply.
        PlayingDataManager.I.ResetWaterCount();
        Out.SetStageNo(PlayingDataManager.I.StageNo);
        if (SceneManager.SceneCount < 2 || _mCurrentGameScene is not { IsLoaded: true } current || current == SceneObject.Scene)
            LoadStageScene();
        else
            SceneManager.UnloadScene(current);
    }

    void LoadStageScene()
    {
        if (string.IsNullOrEmpty(_mCurrentStageData.GameType))
        {
            Log.Error($"GameManager: stage {PlayingDataManager.I.StageNo} names no stage scene");
            return;
        }
        SceneManager.LoadScene(_mCurrentStageData.GameType, LoadSceneMode.Additive);
    }

    /// <summary>
    /// The next stage, with an interstitial first when the ad manager's pacing allows one; never after a rewarded
    /// skip (the ad manager is then not asked, so its count does not move). The curtain stays closed while the ad
    /// plays, and the stage loads once it has gone, shown or not.
    /// </summary>
    void PlayStageWithAd()
    {
        if (_mIsWatchReward || AdManager.I is not { } ads || !ads.CanShowInterstitial())
        {
            PlayStage();
            return;
        }
        // level_index is already the new stage's
        SendInGameEvent(AnalyticsEventKey.WatchInterstitial);
        ads.delegateDidCloseInterstitial += isError => PlayStage();
        ads.ShowInterstitial();
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _mCurrentGameScene = scene;
        SceneManager.SetActiveScene(scene);
    }

    void OnSceneUnloaded(Scene scene) => LoadStageScene();

    void OnLocatedGameController()
    {
        var controller = GameServiceLocator.GetGameController();
        if (controller is null) return;
        _mGameController = controller;
        _mGameControllerSubscriptions?.Dispose();
        _mGameControllerSubscriptions = Disposable.Combine(
            controller.ObservableStatus.Subscribe(ChangeInGameStatus),
            controller.ObservableProgress.Subscribe(ChangeProgress));
        Curtain.PrepareTransitionIn();
        StartRoutine(controller.Prepare(PlayingDataManager.I.StageNo, OnPrepared));
    }

    void OnPrepared()
    {
        _mWillPlay = true;
        if (!PlayingDataManager.I.IsRetry) Out.Title(!_mBackTitle);
        Curtain.TransitionIn(TransitionDuration, () =>
        {
            // A touch while the curtain opened may already have started this attempt.
            if (PlayingDataManager.I.IsRetry && _mWillPlay) WillPlay();
        });
    }

    void TouchStart(UserInputController.TouchData touchData)
    {
        if (touchData.OnUGUI) return;
        if (_mWillPlay) WillPlay();
        Out.TouchStart();
    }

    void WillPlay()
    {
        _mWillPlay = false;
        Out.WillPlay();
        PlayStart();
    }

    void PlayStart()
    {
        var stageNo = PlayingDataManager.I.StageNo;
        if (UserDataHelper.IsFirstPlay(stageNo))
        {
            SendInGameEvent(AnalyticsEventKey.LevelStart);
            UserDataHelper.AlreadyPlay(stageNo);
        }
        SendGameModeEvent(AnalyticsEventKey.GameStart);
        _mBackTitle = false;
        // the skip offer sits where the banner would
        if (PlayingDataManager.I.NeedShowSkip) AdManager.I?.HideBanner();
        else AdManager.I?.ShowBanner();
        Out.Play(PlayingDataManager.I.NeedShowSkip);
        _mGameController?.PlayStart();
    }

    void ChangeInGameStatus(kInGameStatus status)
    {
        switch (status)
        {
            case kInGameStatus.WillClear:
                Out.WillClear();
                break;
            case kInGameStatus.Clear:
                Clear(false);
                break;
            case kInGameStatus.WillGameOver:
                Out.WillGameOver();
                break;
            case kInGameStatus.GameOver:
                GameOver();
                break;
            case kInGameStatus.Skip:
                Clear(true);
                break;
            case kInGameStatus.Retry:
                Retry();
                break;
        }
    }

    void ChangeProgress(float progress) => Out.ChangeProgress(progress);

    void Clear(bool fromSkip)
    {
        SetStageClearIfNeed();
        var stageNo = PlayingDataManager.I.StageNo;
        if (UserDataHelper.IsFirstClear(stageNo))
        {
            UserDataHelper.AlreadyClear(stageNo);
            SendInGameEvent(AnalyticsEventKey.LevelComplete);
        }
        // skips included
        SendGameModeEvent(AnalyticsEventKey.GameEnd);
        this.CallAfter(fromSkip ? 0f : DelayDurationShowResult, ShowClear);
    }

    void ShowClear()
    {
        ShowReviewIfNeed();
        UserDataHelper.AddHasCoin(_ClaimCoin);
        // The coin labels roll to the new count.
        PlayingDataManager.I.RedrawCoinText(true);
        Out.Clear();
    }

    /// <summary>
    /// The review prompt on the clear screen of the first review stage and every frequency-th stage after it. A
    /// frequency of 0 never repeats; a negative one counts as its size.
    /// </summary>
    void ShowReviewIfNeed()
    {
        var settings = RemoteSettingsManager.I;
        var first = settings?.GetFirstReviewStage() ?? RemoteSettingsManager.DefaultValue.FirstReviewStage;
        var frequency = settings?.GetReviewFrequency() ?? RemoteSettingsManager.DefaultValue.ReviewFrequency;
        if (!NeedReview(PlayingDataManager.I.StageNo, first, frequency)) return;
        if (ReviewHelper.CanUseReviewController()) StartRoutine(ShowAndroidReviewRoutine());
    }

    public static bool NeedReview(int stageNo, int firstReviewStage, int frequency)
    {
        var d = stageNo - firstReviewStage;
        if (d < 0) return false;
        if (d == 0) return true;
        var remainder = frequency == 0 ? d : d % Math.Abs(frequency);
        return remainder == 0;
    }

    /// <summary>Request the review flow; only when that reports no error, launch it and wait until it is done.</summary>
    IEnumerator ShowAndroidReviewRoutine()
    {
        var reviewManager = ReviewService.Current;
        var request = reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.GetResult() is not { } reviewInfo)
        {
            Log.Info($"GameManager: review request failed ({request.Error})");
            yield break;
        }
        var launch = reviewManager.LaunchReviewFlow(reviewInfo);
        yield return new WaitUntil(() => launch.IsDone);
    }

    void SetStageClearIfNeed() => UserDataHelper.SetIsClear(PlayingDataManager.I.StageNo);

    void GameOver() => this.CallAfter(DelayDurationShowResult, Out.GameOver);

    void Retry() => Curtain.TransitionOut(TransitionDuration, () =>
    {
        PlayingDataManager.I.Retry();
        PlayStage();
    });

    void DoNext() => Curtain.TransitionOut(TransitionDuration, NextStage);

    void NextStage()
    {
        PlayingDataManager.I.NextStage();
        SetStage();
        PlayStageWithAd();
    }

    void OnTitle()
    {
        _mBackTitle = true;
        PlayingDataManager.I.CancelRetry();
        Curtain.TransitionOut(TransitionDuration, PlayStage);
    }

    void OnSkip(bool isReward)
    {
        if (!isReward) return;
        _mIsWatchReward = true;
        var sceneName = _mCurrentGameScene?.Name ?? _mCurrentStageData.GameType;
        // How many rewarded skips this scene has had on this device, this one included.
        SendInGameEvent(AnalyticsEventKey.WatchReward, [sceneName], [UserDataHelper.IncrementAnalyticsCount(sceneName)]);
        Clear(true);
    }

    void OnReset()
    {
        if (_mGameController is { CanReset: true } controller)
        {
            controller.Reset();
            return;
        }
        Out.PlayController.Hide();
        Retry();
    }

    // ---- debug panel -------------------------------------------------------------------------------------

    public void PlayNextStage_Debug()
    {
        Out.Skip();
        SetStageClearIfNeed();
        NextStage();
    }

    public void PlayPrevStage_Debug()
    {
        PlayingDataManager.I.PrevStage();
        SetStage();
        PlayStage();
    }

    public void Retry_Debug()
    {
        PlayingDataManager.I.CancelRetry();
        PlayStage();
    }

    public void Clear_Debug() => Clear(false);

    public void GameOver_Debug() => _mGameController?.GameOverForce_Debug();
}
