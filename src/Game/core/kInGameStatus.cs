/// <summary>What a stage scene's controller reports to the play scene's hub.</summary>
public enum kInGameStatus
{
    None = 0,
    Title = 1,
    Playing = 2,
    CantTouchPlaying = 3,
    WillClear = 4,
    Clear = 5,
    WillGameOver = 6,
    GameOver = 7,
    Skip = 8,
    Retry = 9,
}
