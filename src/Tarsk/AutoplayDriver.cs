using System.Globalization;
using System.Numerics;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Rendering;

namespace Tarsk;

/// <summary>
/// `--autoplay N`: starts stage N, taps the title away like a player, then draws the stage's reference solution
/// with the pointer (the same input path a person uses, one step a frame), saves the screenshot when every
/// glass is full, waits until the clear is stored and closes the game a few frames later.
/// Every frame counts as a sixtieth of a second of game time, however long the window took to draw it, and the view
/// keeps the design size whatever the window's, so the strokes and the water go where and when they do in the
/// headless runs that verify the solutions.
/// </summary>
public sealed class AutoplayDriver : Component
{
    public enum Result { Running, Cleared, GaveUp }

    enum Phase { WaitTitle, Tapping, WaitPlay, Drawing, Pouring, Storing, Done }

    /// <summary>The frame the solutions are replayed at (the headless verification's default).</summary>
    public const float FrameDelta = 1f / 60f;

    /// <summary>Frames after the clear before quitting, so the screenshot is written.</summary>
    const int QuitDelayFrames = 5;

    /// <summary>Game seconds after which an uncleared autoplay gives up instead of running forever.</summary>
    public float GiveUpSeconds { get; set; } = 90f;

    Phase _mPhase;
    int _mFrames;
    int _mStageNo;
    string? _mScreenshot;
    StageSolution? _mSolution;
    IEnumerator<SolutionInput>? _mSteps;
    GameController? _mController;
    Action<string>? _mReport;

    public Result Outcome { get; private set; }

    /// <summary>Stage attempts so far: 1 until the game retries the stage by itself.</summary>
    public int Attempts { get; private set; }

    /// <summary>Game seconds from the start to the stored clear.</summary>
    public float ClearSeconds { get; private set; }

    /// <summary>Adds the driver to the running game; <paramref name="report"/> gets the one line that says how it went.</summary>
    public static AutoplayDriver Install(EngineContext ctx, int stageNo, string? screenshot, Action<string> report)
    {
        var solution = StageSolution.Load(StageSolution.PathFor(ctx.AssetsRoot!, stageNo));
        // The solutions are verified headless at the design size and 60 frames a second; a window plays them the same way.
        ctx.Time.CaptureDeltaTime = FrameDelta;
        ctx.Screen.Hold(Letterbox.DesignWidth, Letterbox.DesignHeight);
        PlayingDataManager.I.SetStage(stageNo);
        var obj = new SceneObject("AutoplayDriver");
        SceneManager.DontDestroyOnLoad(obj);
        var driver = obj.AddComponent<AutoplayDriver>();
        driver._mStageNo = stageNo;
        driver._mScreenshot = screenshot;
        driver._mSolution = solution;
        driver._mReport = report;
        return driver;
    }

    protected override void OnUpdate()
    {
        var input = EngineContext.Current.Input;
        if (_mPhase < Phase.Done && Time.Now > GiveUpSeconds)
        {
            Outcome = Result.GaveUp;
            _mReport?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"autoplay of stage {_mStageNo} did not clear it within {GiveUpSeconds:0} s ({Attempts} attempts)"));
            Application.Quit();
            _mPhase = Phase.Done;
            _mFrames = int.MaxValue;
            return;
        }

        // A retry builds a new stage scene: draw the solution again on it.
        var controller = SceneManager.FindFirst<GameController>();
        if (controller != _mController)
        {
            _mController = controller;
            if (_mPhase is Phase.Drawing or Phase.Pouring)
            {
                input.ReleaseScriptedPointer();
                _mPhase = Phase.WaitPlay;
            }
        }

        switch (_mPhase)
        {
            case Phase.WaitTitle:
            {
                var game = SceneManager.FindFirst<GameManager>();
                var curtain = SceneManager.FindFirst<SceneTransitionsController>();
                // The curtain swallows touches while it covers the stage, so wait until it is open.
                if (game is { WillPlayPending: true, GameController: not null } && curtain is { IsCoverActive: false })
                {
                    // Tap the floor at the bottom: it starts play, and a floor spot is never the start of a stroke.
                    input.ScriptPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.04f), true);
                    _mPhase = Phase.Tapping;
                    _mFrames = 2;
                }
                else if (game is { WillPlayPending: false } && controller is { Status: kInGameStatus.Playing })
                {
                    _mPhase = Phase.WaitPlay; // a retry starts by itself
                }
                break;
            }
            case Phase.Tapping:
                if (--_mFrames > 0) break;
                input.ScriptPointer(input.MousePosition, false);
                _mPhase = Phase.WaitPlay;
                break;
            case Phase.WaitPlay:
                if (controller is not { Status: kInGameStatus.Playing } || _mSolution is null) break;
                Attempts++;
                _mSteps = SolutionInput.Frames(_mSolution, FrameDelta).GetEnumerator();
                _mPhase = Phase.Drawing;
                break;
            case Phase.Drawing:
                if (_mSteps is null || !_mSteps.MoveNext())
                {
                    input.ReleaseScriptedPointer();
                    _mPhase = Phase.Pouring;
                    break;
                }
                Feed(input, _mSteps.Current);
                break;
            case Phase.Pouring:
                var stage = controller?.StageComponent;
                if (stage is null || stage.Glasses.Count == 0 || !stage.Glasses.All(g => g.IsSuccess)) break;
                if (_mScreenshot is not null) ScreenCapture.CaptureScreenshot(_mScreenshot);
                _mPhase = Phase.Storing;
                break;
            case Phase.Storing:
                // The clear counts once the game has stored it, so autoplay can be used to clear stages.
                if (controller is not { Status: kInGameStatus.Clear } || !UserDataHelper.IsClear(_mStageNo)) break;
                Outcome = Result.Cleared;
                ClearSeconds = Time.Now;
                _mPhase = Phase.Done;
                _mFrames = QuitDelayFrames;
                break;
            case Phase.Done:
                if (--_mFrames <= 0) Application.Quit();
                break;
        }
    }

    static void Feed(InputState input, SolutionInput step)
    {
        if (Camera.Main is { } camera) StageRun.Feed(input, camera, step);
    }
}
