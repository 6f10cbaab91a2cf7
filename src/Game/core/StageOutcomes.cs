using App.Tarsk;
using Engine;

namespace App.Core;

/// <summary>
/// What each attempt's outcome means for the player, beside the stage loop: a clear earns stars for the ink it took
/// (the best kept per stage), a miss counts towards the hint. It only listens; the loop goes on as it would.
/// </summary>
public sealed class StageOutcomes : Component
{
    InGameStatusFeed? _mFeed;

    protected override void OnCreate() =>
        _mFeed = new InGameStatusFeed(OnStatus, onLocated: () => PlayingDataManager.I.SetLastClear(null));

    protected override void OnDestroy() => _mFeed?.Dispose();

    static void OnStatus(IInGameController controller, kInGameStatus status)
    {
        if (status == kInGameStatus.WillGameOver) PlayingDataManager.I.CountMiss();
        else if (status == kInGameStatus.Clear && controller is GameController { StageComponent: { } stage, StageData: { } data })
            Score(stage.Ink, data.StageFrameNo);
    }

    static void Score(float ink, int layout)
    {
        var stageNo = PlayingDataManager.I.StageNo;
        var reference = StageReference.Ink(layout);
        var stars = StageStars.For(ink, reference);
        var newBest = UserDataHelper.RecordStars(stageNo, stars);
        PlayingDataManager.I.SetLastClear(new PlayingDataManager.StageClearResult(stageNo, stars, ink, reference * StageStars.ThreeStarInk,
            UserDataHelper.GetBestStars(stageNo), newBest));
    }
}
