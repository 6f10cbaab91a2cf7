using System.Numerics;
using App.Core;
using App.Tarsk.Debugging;
using Engine;

namespace Tarsk;

/// <summary>
/// `--autoplay N`: starts stage N, taps the title away like a player, lets the stage's reference solution draw,
/// and closes the game a few frames after every glass is full (the solution player saves the screenshot).
/// </summary>
public sealed class AutoplayDriver : Component
{
    int _mTapFrames = -1;
    int _mQuitIn = -1;
    AutoPlayer? _mPlayer;

    /// <summary>Frames after the fill before quitting, so the screenshot is written.</summary>
    const int QuitDelayFrames = 5;

    /// <summary>Game seconds after which an unfilled autoplay gives up instead of running forever.</summary>
    const float GiveUpSeconds = 90f;

    public static void Install(EngineContext ctx, int stageNo, string? screenshot)
    {
        PlayingDataManager.I.SetStage(stageNo);
        var obj = new SceneObject("AutoplayDriver");
        SceneManager.DontDestroyOnLoad(obj);
        var driver = obj.AddComponent<AutoplayDriver>();
        driver._mPlayer = AutoPlayer.Create(stageNo, ctx.AssetsRoot ?? "assets", screenshot);
        driver._mPlayer.Filled += () => driver._mQuitIn = QuitDelayFrames;
    }

    protected override void OnUpdate()
    {
        var input = EngineContext.Current.Input;
        if (_mQuitIn >= 0 && _mQuitIn-- == 0) Application.Quit();
        if (_mQuitIn < 0 && Time.Now > GiveUpSeconds)
        {
            Console.Error.WriteLine($"tarsk: autoplay of stage {_mPlayer?.StageNo} did not fill the glasses within {GiveUpSeconds} s");
            Environment.ExitCode = 1;
            Application.Quit();
        }

        var game = SceneManager.FindFirst<GameManager>();
        if (_mTapFrames < 0 && game is { WillPlayPending: true } && game.GameController is not null)
        {
            // A tap in the middle of the stage, away from the screen's buttons, dismisses the title.
            input.ScriptPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f), true);
            _mTapFrames = 2;
        }
        else if (_mTapFrames > 0 && --_mTapFrames == 0)
        {
            input.ScriptPointer(input.MousePosition, false);
        }
        else if (_mTapFrames == 0)
        {
            input.ReleaseScriptedPointer();
            _mTapFrames = int.MaxValue;
        }
    }
}
