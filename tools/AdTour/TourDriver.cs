using System.Numerics;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Rendering;
using Pemlib;
using Services.Ads;
using Services.Review;

namespace AdTour;

/// <summary>
/// Plays five stages the way a person would, through the real pointer: stages 1 to 3 with their solutions, the
/// review dialog on stage 3's clear screen (rated with four stars), the interstitial at the third stage change
/// (closed once its button appears), stage 4 missed until the skip is offered and skipped by watching the
/// rewarded video to the end, stage 5 played. It saves a screenshot of the banner, the review dialog, the
/// interstitial and the rewarded countdown, and quits.
/// </summary>
public sealed class TourDriver : Component
{
    enum Phase { Title, Starting, Playing, Drawing, Pouring, Leaving, Interstitial, WaitSkip, Rewarded, Done }

    public string OutDir = ".";
    public readonly List<string> Saved = new();

    Phase _phase = Phase.Title;
    int _stage;
    float _since;
    int _tapFrames;
    bool _shotBanner, _shotReview, _shotInterstitial, _shotRewarded, _rated, _missing;
    IEnumerator<SolutionInput>? _steps;
    GameController? _controller;
    GameController? _firstAttempt;

    static InputState Input => EngineContext.Current.Input;
    static DesktopAdMediation Ads => (DesktopAdMediation)AdMediation.Current;
    static DesktopReviewService Review => (DesktopReviewService)ReviewService.Current;

    void Shot(string name)
    {
        var path = Path.GetFullPath(Path.Combine(OutDir, name + ".png"));
        ScreenCapture.CaptureScreenshot(path);
        Saved.Add(path);
        Console.WriteLine($"ad-tour: stage {_stage}: {name} -> {path}");
    }

    /// <summary>A press now, the release a couple of frames later (see <see cref="OnUpdate"/>).</summary>
    void Tap(Vector2 at)
    {
        Input.ScriptPointer(at, true);
        _tapFrames = 4;
    }

    static Vector2 Design(float x, float y) => new(x * Screen.Width / 750f, y * Screen.Height / 1334f);

    Phase _reported = Phase.Title;

    protected override void OnUpdate()
    {
        if (_phase != _reported)
        {
            Console.WriteLine($"ad-tour: {Time.Now,6:0.0} s  stage {_stage}: {_reported} -> {_phase}");
            _reported = _phase;
        }
        // a tap holds for two frames, then lets go and waits a frame, so the release is seen before anything else
        if (_tapFrames > 0)
        {
            if (--_tapFrames == 1) Input.ScriptPointer(Input.MousePosition, false);
            return;
        }
        _since += Time.DeltaTime;
        var game = SceneManager.FindFirst<GameManager>();
        var curtain = SceneManager.FindFirst<SceneTransitionsController>();
        var outGame = SceneManager.FindFirst<OutGameManager>();
        if (game is null || curtain is null || outGame is null) return;
        var controller = SceneManager.FindFirst<GameController>();
        if (controller != _controller)
        {
            _controller = controller;
            if (_phase is Phase.Drawing or Phase.Pouring) _phase = Phase.Playing;
        }

        switch (_phase)
        {
            case Phase.Title:
                if (game is not { WillPlayPending: true, GameController: not null } || curtain.IsCoverActive || _since < 1f) break;
                _stage = PlayingDataManager.I.StageNo;
                // stage 4 is the one the player cannot solve: a hundred misses bring the skip offer
                _missing = _stage == 4;
                _firstAttempt = null;
                if (_missing) for (var i = 0; i < 99; i++) PlayingDataManager.I.Retry();
                // the floor just above the banner: it starts play and never starts a stroke
                Tap(Design(375, 121));
                _phase = Phase.Playing;
                break;
            case Phase.Playing:
                if (controller is not { Status: kInGameStatus.Playing }) break;
                _firstAttempt ??= controller;
                if (_missing && controller != _firstAttempt)
                {
                    _phase = Phase.WaitSkip;
                    _since = 0;
                    break;
                }
                // the missed attempt draws a short useless stroke high on the left: the water starts and misses
                _steps = _missing ? UselessStroke().GetEnumerator()
                    : SolutionInput.Frames(StageSolution.Load(StageSolution.PathFor(EngineContext.Current.AssetsRoot!, _stage)), 1f / 60f).GetEnumerator();
                _phase = Phase.Drawing;
                break;
            case Phase.Drawing:
                if (_steps is null || !_steps.MoveNext())
                {
                    Input.ReleaseScriptedPointer();
                    _phase = Phase.Pouring;
                    _since = 0;
                    break;
                }
                if (Camera.Main is { } cam) StageRun.Feed(Input, cam, _steps.Current);
                break;
            case Phase.Pouring:
                if (!_shotBanner && _since > 1.5f)
                {
                    _shotBanner = true;
                    Shot("banner");
                }
                if (outGame.CurrentStatus == OutGameManager.kStatus.Clear) _phase = Phase.Leaving;
                break;
            case Phase.Leaving:
                if (Review.Dialog is { } dialog && !_rated)
                {
                    if (!_shotReview)
                    {
                        _shotReview = true;
                        _since = 0;
                        Shot("review");
                        break;
                    }
                    if (_since < 0.5f) break;
                    _rated = true;
                    if (dialog.ScreenPointOf("Star4") is { } star) Tap(star);
                    break;
                }
                if (Ads.FullScreen is { Format: AdFormat.Interstitial })
                {
                    _phase = Phase.Interstitial;
                    _since = 0;
                    break;
                }
                if (game.WillPlayPending && PlayingDataManager.I.StageNo != _stage)
                {
                    if (_stage == 5) Finish();
                    else _phase = Phase.Title;
                    _since = 0;
                }
                break;
            case Phase.Interstitial:
                if (!_shotInterstitial && _since > 2f)
                {
                    _shotInterstitial = true;
                    Shot("interstitial");
                }
                if (Ads.FullScreen is null) _phase = Phase.Leaving;
                else if (Ads.ScreenPointOf("FullScreenAd/Close") is { } close && _shotInterstitial) Tap(close);
                break;
            case Phase.WaitSkip:
                // the miss restarts the stage by itself; the retried attempt offers the skip
                if (outGame.PlayController.IsSkipShown && AdManager.I is { } ads && ads.CanShowRewarded() && _since > 1f)
                {
                    Tap(Design(375, 100));
                    _phase = Phase.Rewarded;
                    _since = 0;
                }
                break;
            case Phase.Rewarded:
                if (Ads.FullScreen is null)
                {
                    if (_shotRewarded) _phase = Phase.Leaving;
                    break;
                }
                if (!_shotRewarded && _since > 4f)
                {
                    _shotRewarded = true;
                    Shot("rewarded");
                }
                // watched to the end, then closed
                if (_since > Ads.Options.RewardedSeconds + 1f && Ads.ScreenPointOf("FullScreenAd/Close") is { } x) Tap(x);
                break;
            case Phase.Done:
                if (_since > 0.5f) Application.Quit();
                break;
        }
        if (Time.Now > 400f)
        {
            Console.Error.WriteLine($"ad-tour: stuck at stage {_stage} in {_phase}");
            Environment.ExitCode = 1;
            Application.Quit();
        }
    }

    static IEnumerable<SolutionInput> UselessStroke()
    {
        yield return new SolutionInput(SolutionInput.Kind.Down, new Vector2(-3.2f, 3.0f));
        for (var i = 1; i <= 10; i++) yield return new SolutionInput(SolutionInput.Kind.Move, new Vector2(-3.2f + i * 0.08f, 3.0f));
        yield return new SolutionInput(SolutionInput.Kind.Up, new Vector2(-2.4f, 3.0f));
    }

    void Finish()
    {
        Console.WriteLine($"ad-tour: five stages played; stage 4 {(UserDataHelper.IsClear(4) ? "skipped" : "NOT skipped")}; now on stage {PlayingDataManager.I.StageNo}");
        _phase = Phase.Done;
    }
}
