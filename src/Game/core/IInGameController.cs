using System.Collections;
using R3;

/// <summary>
/// The one stage-scene controller the hub talks to. It registers through <see cref="GameServiceLocator"/> when
/// created; the hub then prepares it, starts play and listens to its two streams.
/// </summary>
public interface IInGameController
{
    Observable<kInGameStatus> ObservableStatus { get; }

    Observable<float> ObservableProgress { get; }

    /// <summary>Whether <see cref="Reset"/> can undo the current attempt in place.</summary>
    bool CanReset { get; }

    /// <summary>Coins the stage is worth.</summary>
    int EarnCoin { get; }

    /// <summary>
    /// A routine (run on the caller) that builds stage <paramref name="stageNo"/> and calls
    /// <paramref name="callback"/> once at its end. A negative number asks for the scene's own debug stage.
    /// </summary>
    IEnumerator Prepare(int stageNo, Action callback);

    void PlayStart();

    void Reset();

    void GameOverForce_Debug();
}
