using System.Numerics;
using Engine;
using Engine.Rendering;
using Pemlib;

namespace App.Tarsk.Debugging;

/// <summary>
/// Plays the current stage with its reference solution in a running game (the windowed program adds it for
/// `--autoplay N`). Once play is on, it feeds the controller the solution's touches, one step per frame, in
/// screen pixels; when every glass is full it saves the screenshot (if asked) and raises <see cref="Filled"/>.
/// </summary>
public sealed class AutoPlayer : Component
{
    IEnumerator<SolutionInput>? _mFrames;
    GameController? _mController;
    bool _mFilled;
    int _mQuietFrames;
    const int QuietFramesBeforeStart = 3;

    /// <summary>The stage asked for; the solution replayed is the one of the layout the controller actually built.</summary>
    public int StageNo { get; set; } = 1;

    /// <summary>The assets folder holding Resources/Stages/Stage&lt;N&gt;.solution.json.</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>A PNG path to save when the glasses are full, or null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Raised once, in the frame every glass is full.</summary>
    public event Action? Filled;

    public bool IsFilled => _mFilled;

    /// <summary>Makes the player on a new object that survives scene changes.</summary>
    public static AutoPlayer Create(int stageNo, string assetsRoot, string? screenshotPath)
    {
        var obj = new SceneObject("AutoPlayer");
        SceneManager.DontDestroyOnLoad(obj);
        var player = obj.AddComponent<AutoPlayer>();
        player.StageNo = stageNo;
        player.AssetsRoot = assetsRoot;
        player.ScreenshotPath = screenshotPath;
        return player;
    }

    /// <summary>
    /// Call before the first scene opens: a stage scene opened on its own (no play scene) then plays stage N
    /// rather than its creator's debug stage.
    /// </summary>
    public static void SelectStageWhenAlone(int stageNo)
    {
        SceneManager.SceneLoaded += (scene, mode) =>
        {
            if (SceneManager.SceneCount == 1 && SceneManager.FindFirst<StageCreator>() is { } creator) creator.DebugStageNo = stageNo;
        };
    }

    protected override void OnUpdate()
    {
        if (_mController is null || _mController.IsDestroyed)
        {
            _mController = SceneManager.FindFirst<GameController>();
            _mFrames = null;
            if (_mController is null) return;
        }

        if (_mFrames is null)
        {
            // Start once play is on and the finger that started it has lifted, so the two never mix.
            if (_mController.Status != kInGameStatus.Playing || Input.TouchCount > 0)
            {
                _mQuietFrames = 0;
                return;
            }
            if (++_mQuietFrames < QuietFramesBeforeStart) return;
            // The layout actually played decides the solution (the stage list maps stage numbers to layouts).
            var layout = _mController.StageData?.StageFrameNo ?? StageNo;
            var solution = StageSolution.Load(StageSolution.PathFor(AssetsRoot ?? EngineContext.Current.AssetsRoot ?? "assets", layout));
            _mFrames = SolutionInput.Frames(solution, 1f / 60f).GetEnumerator();
        }

        if (_mFrames.MoveNext()) Feed(_mFrames.Current);

        var stage = _mController.StageComponent;
        if (!_mFilled && stage is not null && stage.Glasses.Count > 0 && stage.Glasses.All(g => g.IsSuccess))
        {
            _mFilled = true;
            if (ScreenshotPath is not null) ScreenCapture.CaptureScreenshot(Path.GetFullPath(ScreenshotPath));
            Filled?.Invoke();
        }
    }

    void Feed(SolutionInput input)
    {
        if (_mController is null || input.Action == SolutionInput.Kind.None) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var screen = StageRun.ToScreen(camera, input.World);
        var touch = new UserInputController.TouchData(new Vector3(screen, 0), false);
        switch (input.Action)
        {
            case SolutionInput.Kind.Down: _mController.TouchStart(touch); break;
            case SolutionInput.Kind.Move: _mController.TouchMove(touch); break;
            case SolutionInput.Kind.Up: _mController.TouchEnd(touch); break;
        }
    }
}
