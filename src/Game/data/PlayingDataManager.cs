using App.Core;
using Pemlib;
using R3;

/// <summary>
/// What the running game holds only in memory: stage number, retry state, the water count of the attempt, the
/// coin-label redraw pulse and the debug switches. Nothing of it is saved.
/// </summary>
public sealed class PlayingDataManager : AbstractPlayingDataManager<PlayingDataManager>
{
    public enum kCoinDrawStatus
    {
        None = 0,
        UpdateNoAnimation = 1,
        UpdateWithAnimation = 2,
    }

    public enum kLineType
    {
        Reflection = 0,
        Straight = 1,
        None = 2,
    }

    /// <summary>Consecutive retries from which the skip button is offered.</summary>
    const int SkipRetryThreshold = 100;

    readonly ReactiveProperty<kCoinDrawStatus> _mCoinDrawStatus = new(kCoinDrawStatus.None);
    bool _mNeedShowFinger;
    kLineType _mLineType = kLineType.Reflection;
    bool _mHideLineAfterFiring;
    bool _mIsRetry;
    int _mRetryCount;
    readonly ReactiveProperty<int> _waterCount = new(0);
    kCharaSkin _mCharaSkin = kCharaSkin.RescueMan;
    kCharaSkin _mSufferSkin = kCharaSkin.Male;
    Define.kLocation _mLocation = Define.kLocation.Room;
    int _mMissStage = -1;
    int _mMissCount;
    int _mGhostStage = -1;
    StageClearResult? _mLastClear;

    /// <summary>What a clear earned: its stars for the ink it took, the stage's best, and whether it beat the old best.</summary>
    public sealed record StageClearResult(int StageNo, int Stars, float Ink, float ThreeStarInk, int BestStars, bool NewBest);

    public Observable<kCoinDrawStatus> CoinDrawStatus => _mCoinDrawStatus;

    public bool NeedShowFinger => _mNeedShowFinger;

    public kLineType LineType => _mLineType;

    public bool HideLineAfterFiring => _mHideLineAfterFiring;

    public bool IsRetry => _mIsRetry;

    public int RetryCount => _mRetryCount;

    public bool NeedShowSkip => _mRetryCount >= SkipRetryThreshold;

    public Observable<int> ObservableWaterCount => _waterCount;

    public kCharaSkin CharaSkin => _mCharaSkin;

    public kCharaSkin SufferSkin => _mSufferSkin;

    public Define.kLocation Location => _mLocation;

    /// <summary>Misses of the current stage in this run (a return to the title keeps them; a new stage starts at 0).</summary>
    public int MissCount => _mMissStage == StageNo ? _mMissCount : 0;

    /// <summary>The player took the hint for the current stage: its reference strokes show faintly on every attempt.</summary>
    public bool IsGhostShown => _mGhostStage == StageNo;

    /// <summary>The current stage's last clear in this attempt, or null (none yet, or it was skipped).</summary>
    public StageClearResult? LastClear => _mLastClear is { } c && c.StageNo == StageNo ? c : null;

    public void CountMiss()
    {
        if (_mMissStage != StageNo) _mMissCount = 0;
        _mMissStage = StageNo;
        _mMissCount++;
    }

    public void ShowGhost() => _mGhostStage = StageNo;

    public void SetLastClear(StageClearResult? result) => _mLastClear = result;

    public void SetStage(int stageNo)
    {
        _mStageNo = stageNo;
        _waterCount.Value = 0;
    }

    public void NextStage()
    {
        ClearRetryState();
        SetStage(StageNo + 1);
    }

    public void PrevStage()
    {
        ClearRetryState();
        SetStage(Math.Max(1, StageNo - 1));
    }

    /// <summary>Marks the next load of the same stage as a retry.</summary>
    public void Retry()
    {
        _waterCount.Value = 0;
        _mIsRetry = true;
        _mRetryCount++;
    }

    public void CancelRetry() => ClearRetryState();

    void ClearRetryState()
    {
        _mIsRetry = false;
        _mRetryCount = 0;
    }

    public int GetWaterCount() => _waterCount.Value;

    public void IncrementWaterCount() => _waterCount.Value++;

    /// <summary>A new attempt of the stage: no water launched yet.</summary>
    public void ResetWaterCount() => _waterCount.Value = 0;

    /// <summary>One pulse to the coin labels: the update kind, then straight back to None.</summary>
    public void RedrawCoinText(bool withAnimation)
    {
        _mCoinDrawStatus.Value = withAnimation ? kCoinDrawStatus.UpdateWithAnimation : kCoinDrawStatus.UpdateNoAnimation;
        _mCoinDrawStatus.Value = kCoinDrawStatus.None;
    }

    public void ToggleNeedShowFinger() => _mNeedShowFinger = !_mNeedShowFinger;

    public void ChangeLineType() => _mLineType = Next(_mLineType);

    public void ToggleHideLineAfterFiring() => _mHideLineAfterFiring = !_mHideLineAfterFiring;

    public void ChangePlayerSkin() => _mCharaSkin = Next(_mCharaSkin);

    public void ChangeSufferSkin() => _mSufferSkin = Next(_mSufferSkin);

    public void ChangeLocation() => _mLocation = Next(_mLocation);

    static T Next<T>(T value) where T : struct, Enum
    {
        var next = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) + 1;
        return UtilEnum.Exist<T>(next) ? UtilEnum.Cast<T>(next) : UtilEnum.Cast<T>(0);
    }
}
