using System.Collections;
using App.Core;

namespace Game.Tests.Core.Support;

/// <summary>A stage scene's controller the test tells to win or miss; it records what the hub asked of it.</summary>
public sealed class TestStageController : AbstractGameController
{
    public int PreparedStage = int.MinValue;
    public int PrepareFrames = 2;
    public int PlayStarts;
    public int Resets;
    public bool Resettable;

    public override bool CanReset => Resettable;

    public kInGameStatus Status => _mStatus.Value;

    public override IEnumerator Prepare(int stageNo, Action callback)
    {
        for (var i = 0; i < PrepareFrames; i++) yield return null;
        PreparedStage = stageNo;
        callback();
    }

    public override void PlayStart()
    {
        PlayStarts++;
        _mStatus.Value = kInGameStatus.Playing;
    }

    public override void Reset() => Resets++;

    public override void GameOverForce_Debug() => Miss();

    /// <summary>Won: will-clear now, clear at once (the game's own controller waits a second between them).</summary>
    public void Win()
    {
        _mStatus.Value = kInGameStatus.WillClear;
        _mStatus.Value = kInGameStatus.Clear;
    }

    public void Miss()
    {
        _mStatus.Value = kInGameStatus.WillGameOver;
        _mStatus.Value = kInGameStatus.Retry;
    }

    public void Report(kInGameStatus status) => _mStatus.Value = status;

    public void Progress(float value) => _mProgress.Value = value;
}
