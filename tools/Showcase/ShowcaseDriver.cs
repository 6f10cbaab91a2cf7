using System.Numerics;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Rendering;

namespace Showcase;

/// <summary>
/// Waits for the title to be up with the curtain open, then puts the screens into the named state and, once any
/// animation has settled, stops game time so the screenshot catches a still picture. The shots of play (the
/// first stage's hint, the progress bar) tap the title away and play like a person would.
/// </summary>
public sealed class ShowcaseDriver : Component
{
    public static readonly string[] Shots = ["title", "between", "settings", "settings-off", "settings-tracking", "play", "clear", "gameover", "offline", "curtain", "hint", "progress",
        "stars", "hint-offer", "ghost", "undo", "jet"];

    /// <summary>The shots that tap the title away and play.</summary>
    static readonly string[] PlayShots = ["hint", "progress", "stars", "hint-offer", "ghost", "undo", "jet"];

    public string Shot = "title";
    public float CurtainThreshold = 0.5f;

    /// <summary>Resizes the window once the shot is set up, as a person dragging its border would.</summary>
    public (int W, int H)? ResizeTo;

    /// <summary>Presses F3 once the shot is set up (the development figures show).</summary>
    public bool Overlay;

    bool _started;
    float _since;
    int _tapFrames;
    float _shownFor;
    IEnumerator<SolutionInput>? _strokes;

    protected override void OnUpdate()
    {
        var outGame = SceneManager.FindFirst<OutGameManager>();
        var curtain = SceneManager.FindFirst<SceneTransitionsController>();
        if (outGame is null || curtain is null) return;
        if (!_started)
        {
            if (outGame.CurrentStatus != OutGameManager.kStatus.Title || curtain.IsCoverActive) return;
            _started = true;
            Begin(outGame, curtain);
            if (ResizeTo is { } size) Raylib_cs.Raylib.SetWindowSize(size.W, size.H);
            if (Overlay) EngineContext.Current.Input.SetKey(Key.F3, true);
            return;
        }
        _since += Time.UnscaledDeltaTime;
        if (PlayShots.Contains(Shot))
        {
            Play();
            return;
        }
        // the clear and game-over screens move on by themselves a second after their pop-in; hold them
        if (_since > 1.1f && Time.TimeScale > 0 && Shot is "clear" or "gameover") Time.TimeScale = 0;
    }

    void Begin(OutGameManager outGame, SceneTransitionsController curtain)
    {
        switch (Shot)
        {
            case "title":
                break;
            case "between":
                outGame.Title(true);
                break;
            case "settings":
                outGame.TitleController.OnClickSettings();
                break;
            case "settings-tracking":
                // a player who was asked about tracking, and refused
                QV.PTT.PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
                QV.PTT.PrivacyTrackingConsentPrefs.DisapproveTracking();
                outGame.TitleController.OnClickSettings();
                break;
            case "settings-off":
                outGame.TitleController.OnClickSettings();
                Pemlib.SoundManager.Toggle();
                Pemlib.VibeHelper.Toggle();
                break;
            case "play":
            case "curtain":
                outGame.WillPlay();
                outGame.Play(true);
                outGame.ChangeProgress(0.55f);
                if (Shot == "curtain" && curtain.CoverImage is { } cover)
                {
                    cover.SceneObject.SetActive(true);
                    curtain.CoverMaterial?.SetFloat(SceneTransitionsController.ThresholdProperty, CurtainThreshold);
                }
                break;
            case "clear":
                outGame.WillPlay();
                outGame.Play(false);
                SceneManager.FindFirst<GameManager>()?.Clear_Debug();
                _since = -0.6f; // the hub waits its result delay before the screen shows
                break;
            case "gameover":
                outGame.WillPlay();
                outGame.GameOver();
                break;
            case "offline":
                outGame.Offline();
                break;
            case "hint-offer":
            case "ghost":
                // two misses of this stage already: the hint is offered as play starts
                PlayingDataManager.I.CountMiss();
                PlayingDataManager.I.CountMiss();
                goto case "hint";
            case "hint":
            case "progress":
            case "stars":
            case "undo":
            case "jet":
                // Tap the open middle of the stage, as a player would: a tap draws nothing and starts play. The floor
                // at the bottom is the banner's, and a development build's debug rows sit there too.
                EngineContext.Current.Input.ScriptPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f), true);
                _tapFrames = 2;
                break;
        }
    }

    /// <summary>The play shots: lift the tap, then hold still mid-hint, or draw the solution and hold at half a glass.</summary>
    void Play()
    {
        var input = EngineContext.Current.Input;
        if (_tapFrames > 0)
        {
            if (--_tapFrames == 0) input.ScriptPointer(input.MousePosition, false);
            return;
        }
        if (Time.TimeScale == 0) return;
        if (Shot == "stars" && SceneManager.FindFirst<UIClearController>() is { IsShown: true })
        {
            // hold the clear screen once its pop-in is over, before it moves on
            _shownFor += Time.UnscaledDeltaTime;
            if (_shownFor > 0.6f) Time.TimeScale = 0;
            return;
        }
        var controller = SceneManager.FindFirst<GameController>();
        if (controller is not { Status: kInGameStatus.Playing } || Camera.Main is not { } camera) return;
        if (Shot is "hint-offer" or "jet")
        {
            // the stage as play starts, nothing drawn yet
            if (_since > 1.5f) Time.TimeScale = 0;
            return;
        }
        if (Shot == "ghost")
        {
            var assist = SceneManager.FindFirst<UIStageAssist>();
            if (assist is { IsHintShown: true }) assist.OnClickHint();
            if (SceneManager.FindFirst<GhostLine>() is { IsShown: true } && _since > 2f) Time.TimeScale = 0;
            return;
        }
        if (Shot == "hint")
        {
            // Hover over the open stage, so the pencil shows too, and stop when the hand is halfway along.
            input.ScriptPointer(StageRun.ToScreen(camera, new Vector2(-1.2f, -1.0f)), false);
            var hint = SceneManager.FindFirst<OprationTutorialController>()?.Animation;
            if (hint is { Progress: > 0.45f and < 0.6f }) Time.TimeScale = 0;
            return;
        }
        _strokes ??= SolutionInput.Frames(StageSolution.Load(StageSolution.PathFor(EngineContext.Current.AssetsRoot ?? "assets", PlayingDataManager.I.StageNo)), 1f / 60f).GetEnumerator();
        if (Shot == "undo" && controller.StageComponent is { CanUndo: true })
        {
            // the first stroke is down and the late pipe has not started: the undo button is up
            input.ReleaseScriptedPointer();
            Time.TimeScale = 0;
            return;
        }
        if (_strokes.MoveNext())
        {
            StageRun.Feed(input, camera, _strokes.Current);
            return;
        }
        input.ReleaseScriptedPointer();
        if (Shot == "stars") return;
        var bar = SceneManager.FindFirst<UIProgress>();
        if (bar is { CurrentProgress: >= 0.5f }) Time.TimeScale = 0;
    }
}
