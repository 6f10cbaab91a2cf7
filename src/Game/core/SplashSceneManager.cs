using Engine;

namespace App.Core;

/// <summary>
/// The splash: downloads the stage list (at most 5 s), then opens the play scene at the first stage not cleared
/// yet. A failed download plays the list kept from an earlier run or the one the game ships with.
/// </summary>
public sealed class SplashSceneManager : Component
{
    [SerializeField] UILaunchIndicator? _mIndicator = null;

    bool _mOpening;

    protected override void OnStart()
    {
        if (RequestDataManager.I is not { } requests)
        {
            DidLoad();
            return;
        }
        if (_mIndicator is not null) _mIndicator.Waiting = true;
        requests.Request(_ => DidLoad(), DidLoad);
    }

    void DidLoad()
    {
        if (_mOpening || IsDestroyed) return;
        _mOpening = true;
        if (_mIndicator is not null) _mIndicator.Waiting = false;
        PlayingDataManager.I.SetStage(FirstStageNotCleared());
        SceneManager.LoadScene(SceneNames.Play);
    }

    /// <summary>Counting from 1, the first stage whose clear flag is not stored.</summary>
    public static int FirstStageNotCleared()
    {
        var stage = 1;
        while (UserDataHelper.IsClear(stage)) stage++;
        return stage;
    }
}
