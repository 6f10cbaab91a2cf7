namespace Pemlib;

/// <summary>The part of the running game's in-memory store that any of the maker's games has.</summary>
public abstract class AbstractPlayingDataManager<T> : Singleton<T> where T : class, new()
{
    protected bool _mIsFirstLaunch;
    protected bool _mNeedShowLogo = true;
    protected int _mStageNo;
    protected bool _mCanUseContinue = true;

    public bool IsFirstLaunch
    {
        get => _mIsFirstLaunch;
        set => _mIsFirstLaunch = value;
    }

    public bool NeedShowLogo
    {
        get => _mNeedShowLogo;
        set => _mNeedShowLogo = value;
    }

    public int StageNo => _mStageNo;

    public bool CanUseContinue => _mCanUseContinue;
}
