using System.Globalization;
using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarsk.Editor.Model;
using Tarsk.Editor.View;

namespace Tarsk.Editor;

// Play-testing: the stage scene opened on its own with the editor's layout, exactly as the game opens it, while the
// strokes drawn are recorded. Esc comes back to the editor as it was; a cleared play leaves its strokes as the solution.
public sealed partial class StageEditor
{
    /// <summary>The frame the solutions are verified at; the play-test runs at it whatever the window's pace.</summary>
    const float PlayFrame = 1f / 60f;

    SceneObject _mPlayBanner = null!;
    Text _mPlayText = null!;
    StrokeRecorder _mRecorder = new();
    SceneOperation? _mPlayLoad;
    (int Width, int Height) _mScreenBefore;
    float _mCaptureBefore;
    float? _mPlayStart;
    float? _mClearedAfter;
    bool _mMissed;

    /// <summary>The strokes recorded so far in this play-test.</summary>
    public int RecordedStrokes => _mRecorder.Count;

    /// <summary>Seconds of play to the clear in this play-test, or null.</summary>
    public float? ClearedAfter => _mClearedAfter;

    void BuildPlayBanner()
    {
        _mPlayBanner = new SceneObject("Play Banner", Transform, rect: true);
        _mPlayBanner.AddComponent<Canvas>().SortingOrder = 900;
        var strip = Ui.Rect(_mPlayBanner.Transform, "Strip", new Vector2(0, 1), Vector2.One, new Vector2(0, -34), Vector2.Zero);
        Ui.Fill(strip, new Color(0.08f, 0.09f, 0.12f, 0.88f), takesPointer: false);
        _mPlayText = Ui.Label(strip.Transform, "Text", "", 15, align: TextAnchor.MiddleCenter);
        _mPlayBanner.SetActive(false);
    }

    public void StartPlayTest()
    {
        if (_mDocument is null || LoadError is { } error)
        {
            Say("the stage cannot be played until it loads: " + (LoadError ?? "no layout"), error: true);
            return;
        }
        EndFieldEdit(keep: true);
        CancelPlacing();
        var ctx = EngineContext.Current;
        _mScreenBefore = (ctx.Screen.Width, ctx.Screen.Height);
        _mCaptureBefore = ctx.Time.CaptureDeltaTime;
        // The solutions are verified at the design size and 60 frames a second: a play-test records at the same.
        ctx.Screen.Hold(Letterbox.DesignWidth, Letterbox.DesignHeight);
        ctx.Time.CaptureDeltaTime = PlayFrame;
        ctx.Time.TimeScale = 1;
        _mPreview.Clear();
        _mWorld.SetActive(false);
        _mScreen.Root.SetActive(false);
        _mPlayBanner.SetActive(true);
        _mMode = Mode.Play;
        SceneManager.SceneLoaded += OnStageSceneLoaded;
        OpenStageScene();
    }

    void OpenStageScene()
    {
        // The layout is the editor's text, given to the game's loader under the stage's own path.
        Engine.Resources.LoadTemplateText(_mFiles.LayoutResource, _mDocument!.Text);
        _mRecorder = new StrokeRecorder();
        _mPlayStart = null;
        _mClearedAfter = null;
        _mMissed = false;
        _mPlayLoad = SceneManager.LoadScene(SceneNames.Stage);
    }

    // Opened alone, the stage scene plays its creator's debug stage: this one.
    void OnStageSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (SceneManager.FindFirst<StageCreator>() is { } creator) creator.DebugStageNo = _mFiles.Stage;
    }

    void UpdatePlayTest()
    {
        if (_mPlayLoad is { IsDone: true, Error: { } failed })
        {
            EndPlayTest();
            Say($"the stage scene did not open: {failed}", error: true);
            return;
        }
        var controller = SceneManager.FindFirst<GameController>();
        var status = controller?.Status ?? kInGameStatus.None;
        if (status == kInGameStatus.Playing)
        {
            _mPlayStart ??= Time.Now;
            _mRecorder.Begin(Time.Now);
        }
        Record(status);
        if (_mPlayStart is { } start && _mClearedAfter is null && status is kInGameStatus.WillClear or kInGameStatus.Clear)
            _mClearedAfter = Time.Now - start;
        if (status is kInGameStatus.WillGameOver or kInGameStatus.Retry) _mMissed = true;

        if (Input.GetKeyDown(Key.Escape))
        {
            EndPlayTest();
            return;
        }
        if (Input.GetKeyDown(Key.R)) OpenStageScene();
        _mPlayText.Value = BannerText();
    }

    void Record(kInGameStatus status)
    {
        if (Input.TouchCount == 0 || Camera.Main is not { } camera) return;
        var touch = Input.GetTouch(0);
        var w = camera.ScreenToWorldPoint(new Vector3(touch.Position, -camera.Transform.Position.Z));
        var world = new Vector2(w.X, w.Y);
        switch (touch.Phase)
        {
            case TouchPhase.Began when status == kInGameStatus.Playing:
                _mRecorder.Press(world, Time.Now);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                _mRecorder.Move(world);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                _mRecorder.Release(world, Time.Now);
                break;
        }
    }

    string BannerText()
    {
        var strokes = _mRecorder.Count == 1 ? "1 stroke" : $"{_mRecorder.Count} strokes";
        if (_mClearedAfter is { } t)
            return string.Create(CultureInfo.InvariantCulture, $"Stage {_mFiles.Stage}: cleared in {t:0.0} s with {strokes}. Esc keeps them as the solution and goes back; R plays again.");
        if (_mMissed) return $"Stage {_mFiles.Stage}: missed. R plays again, Esc goes back to the editor.";
        return $"Play-test of stage {_mFiles.Stage}: draw to play ({strokes} recorded). R starts again, Esc goes back to the editor.";
    }

    /// <summary>Back to the editor as it was; a cleared play's strokes become the stage's solution (one undo step).</summary>
    public void EndPlayTest()
    {
        if (_mMode != Mode.Play) return;
        SceneManager.SceneLoaded -= OnStageSceneLoaded;
        SceneManager.LoadScene(SceneName);
        var ctx = EngineContext.Current;
        ctx.Screen.ReleaseHold();
        ctx.Screen.SetSize(_mScreenBefore.Width, _mScreenBefore.Height);
        ctx.Time.CaptureDeltaTime = _mCaptureBefore;
        ctx.Time.TimeScale = 0;
        _mPlayBanner.SetActive(false);
        _mWorld.SetActive(true);
        _mScreen.Root.SetActive(true);
        _mMode = Mode.Edit;
        Rebuild();
        var solution = _mRecorder.Solution(_mFiles.Stage);
        if (_mClearedAfter is { } cleared && solution is not null)
            SetSolution(StageFiles.SolutionText(solution),
                string.Create(CultureInfo.InvariantCulture, $"record the solution ({solution.Strokes.Length} strokes, cleared in {cleared:0.0} s)"));
        else if (_mRecorder.Count > 0)
            Say("the play-test did not clear the stage: the solution stays as it was");
        else
            Say("back from the play-test");
    }
}
