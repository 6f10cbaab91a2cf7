/*
 * Runs one stage from preparation to its outcome, with the inherited status value deciding what is
 * allowed at each moment. Prepare must run through first: it clears the old layout, builds the new
 * one and subscribes to the stage's events and the glasses' counts. PlayStart then opens play, and
 * touches reach the stage only while the status is Playing. The stage answers with clear or miss,
 * which moves the status to its closing values, in most cases after a delay.
 */
using System.Collections;
using System.Numerics;
using App.Core;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Pemlib;
using R3;

namespace App.Tarsk;

/// <summary>
/// The stage scene's controller: prepares the stage in three frames, forwards touches to the <see cref="Stage"/>
/// while play is on, and turns its outcomes into WillClear → Clear or WillGameOver → Retry.
/// </summary>
public class GameController : AbstractGameController
{
    [SerializeField] UserInputController? _mUserInputController = null;
    [SerializeField] StageCreator? _mStageCreator = null;
    [SerializeField] Stage? _mStage = null;
    [SerializeField] Transform? _mFingerTransform = null;
    [SerializeField] ParticleSystem[] _ClearParticles = [];
    StageData? _mStageData;
    Camera? _mCamera;
    Sequence? _mSeqCamera;
    /// <summary>
    /// The camera's resting place, taken in Prepare; every shake starts again from here.
    /// </summary>
    Vector3 _mOrgCameraPosition;
    /// <summary>
    /// True only between a touch the stage accepted and its end, so moves and ends of refused
    /// touches are ignored.
    /// </summary>
    bool _mIsTouch;

    public kInGameStatus Status => _mStatus.Value;

    public Stage? StageComponent => _mStage;

    public StageData? StageData => _mStageData;

    public override bool CanReset => false;

    public override void Reset() { }

    protected override void OnCreate()
    {
        if (_mUserInputController is not null)
        {
            DisposeOnDestroy(_mUserInputController.OnTouchBegan.Subscribe(TouchStart));
            DisposeOnDestroy(_mUserInputController.OnTouchMoved.Subscribe(TouchMove));
            DisposeOnDestroy(_mUserInputController.OnTouchEnd.Subscribe(TouchEnd));
        }
        // Set before the base class runs its own creation, so the particles are already in place
        // by then.
        ClearParticleSystems = _ClearParticles;
        base.OnCreate();
    }

    /// <summary>
    /// A coroutine in three steps separated by frames; the callback comes at the very end, when the
    /// stage is built, set up and observed. Only the sign of stageNo matters here: a negative one
    /// selects the creator's debug stage, otherwise the number is read from PlayingDataManager.
    /// </summary>
    public override IEnumerator Prepare(int stageNo, Action callback)
    {
        _mCamera = Camera.Main;
        _mOrgCameraPosition = _mCamera?.Transform.Position ?? Vector3.Zero;
        if (stageNo < 0) _mStageData = _mStageCreator?.GetDebugStageData();
        else if (RequestDataManager.I is { } requests) _mStageData = requests.GetRequestData().GetStageData(PlayingDataManager.I.StageNo);
        // A play scene started without the root scene's managers (autoplay, tools): the stage number is the layout.
        else _mStageData = new StageData { GameType = SceneObject.Scene?.Name ?? SceneNames.Stage, StageFrameNo = Math.Max(1, PlayingDataManager.I.StageNo) };
        if (_mStage is not null)
        {
            var container = _mStage.Container;
            for (var i = 0; i < container.ChildCount; i++) Destroy(container.GetChild(i).SceneObject);
        }
        // Gives the destroyed children of the old layout a frame to go before the new one is built
        // into the same container.
        yield return null;

        // A development build takes the location from PlayingDataManager; otherwise the stage data
        // decides, with Room when there is none.
        var location = Application.IsDevelopmentBuild ? (int)PlayingDataManager.I.Location : (int)(_mStageData?.GetLocationType() ?? Define.kLocation.Room);
        foreach (var changer in GetComponentsInChildren<LocationChanger>()) changer.Change(location);
        if (_mStage is not null && _mStageData is not null) _mStageCreator?.CreateStage(_mStageData.Value.StageFrameNo, _mStage.Container);
        yield return null;

        _mProgress.Value = 0f;
        if (_mStage is not null)
        {
            // The stage is set up before its glasses are read below, since the buffer is sized
            // once from their number.
            _mStage.Setup(_mStageData, _mCamera);
            _mStage.DelegateOnClear += OnStageClear;
            _mStage.DelegateOnMiss += OnStageMiss;
            var stage = _mStage;
            // Counts change whenever a drop crosses a glass's edge: read into one buffer, not a new sequence each time.
            var counts = new int[stage.Glasses.Count];
            // Any glass's change rereads all counts, because progress depends on the emptiest one.
            // Subscribing also delivers the current value at once, so progress is worked out
            // before the first drop moves.
            foreach (var glass in stage.Glasses)
                DisposeOnDestroy(glass.ObservableWaterCount.Subscribe(_ =>
                {
                    for (var i = 0; i < counts.Length; i++) counts[i] = stage.Glasses[i].WaterCount;
                    _mProgress.Value = FillProgress(counts);
                }));
        }
        _mFingerTransform?.SceneObject.SetActive(false);
        callback();
    }

    public override void PlayStart()
    {
        _mStatus.Value = kInGameStatus.CantTouchPlaying;
        WillPlay();
    }

    /// <summary>
    /// The stage starts before the status turns to Playing, so no touch can reach it until its own
    /// start has returned.
    /// </summary>
    public void WillPlay()
    {
        _mStage?.PlayStart();
        _mStatus.Value = kInGameStatus.Playing;
    }

    public void TouchStart(UserInputController.TouchData touchData)
    {
        // The stage is asked last, so a touch on the UI or outside play never starts a stroke
        // there.
        if (!touchData.OnUGUI && _mStatus.Value == kInGameStatus.Playing && _mStage is not null && _mStage.TouchStart(touchData.Position, out _))
            _mIsTouch = true;
    }

    public void TouchMove(UserInputController.TouchData touchData)
    {
        if (!_mIsTouch || _mStatus.Value != kInGameStatus.Playing || _mStage is null) return;
        // The stage gets every move of an accepted touch; the finger picture follows only if the
        // stage took the move and the finger is wanted.
        if (!_mStage.TouchMove(touchData.Position, out _) || !PlayingDataManager.I.NeedShowFinger) return;
        if (_mFingerTransform is null || _mCamera is null) return;
        _mFingerTransform.SceneObject.SetActive(true);
        var p = touchData.Position;
        // The depth is the camera's distance to the z = 0 plane: a camera at z = -10 passes 10.
        _mFingerTransform.Position = _mCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, -_mCamera.Transform.Position.Z));
    }

    /// <summary>
    /// The finger hides and the touch flag clears even when play has already ended, so nothing
    /// lingers into the next stroke; the stage hears of the end only during play.
    /// </summary>
    public void TouchEnd(UserInputController.TouchData touchData)
    {
        _mFingerTransform?.SceneObject.SetActive(false);
        if (!_mIsTouch) return;
        _mIsTouch = false;
        if (_mStatus.Value == kInGameStatus.Playing) _mStage?.TouchEnd(touchData.Position);
    }

    /// <summary>
    /// Guards the outcomes: once WillClear or WillGameOver is set this turns false, so a later miss
    /// or win through WillClear is ignored.
    /// </summary>
    bool IsPlaying => _mStatus.Value is kInGameStatus.Playing or kInGameStatus.CantTouchPlaying;

    void OnStageClear()
    {
        // A development build replays a won stage at once and does not store it as cleared.
        if (Application.IsDevelopmentBuild) _mStatus.Value = kInGameStatus.Retry;
        else WillClear();
    }

    void OnStageMiss()
    {
        if (!IsPlaying) return;
        // The shake comes first because ShakeCamera does nothing once the status has left play.
        ShakeCamera(1.0f);
        DoWillGameOver();
    }

    public void WillClear()
    {
        if (IsPlaying) DoWillClear();
    }

    protected virtual void DoWillClear()
    {
        _mStatus.Value = kInGameStatus.WillClear;
        ShowClearParticles();
        VibeHelper.Success();
        // The delay is multiplied by the time scale as it is now: 1 at normal speed, 0.5 at half
        // speed.
        this.CallAfter(Time.TimeScale * 1.0f, Clear);
    }

    public void Clear()
    {
        // The delayed call takes effect only if the status is still WillClear.
        if (_mStatus.Value == kInGameStatus.WillClear) _mStatus.Value = kInGameStatus.Clear;
    }

    public void WillGameOver()
    {
        if (IsPlaying) DoWillGameOver();
    }

    protected virtual void DoWillGameOver()
    {
        VibeHelper.Error();
        _mStatus.Value = kInGameStatus.WillGameOver;
        var wait = Time.TimeScale * (Application.IsDevelopmentBuild ? 3.0f : 1.0f);
        this.CallAfter(wait, () => _mStatus.Value = kInGameStatus.Retry);
    }

    public void ShakeCamera(float strong)
    {
        if (!IsPlaying || _mCamera is null) return;
        // Stops a running shake and returns the camera to rest, otherwise a second shake would
        // start from a displaced position and the offset could stay.
        _mSeqCamera?.Kill();
        _mCamera.Transform.Position = _mOrgCameraPosition;
        _mSeqCamera = Shaker.ExecuteFixY(_mCamera.Transform, strong);
    }

    public override void GameOverForce_Debug() => WillGameOver();

    /// <summary>How far the emptiest glass is towards what it needs, 0 to 1; a stage without glasses reports 0.</summary>
    public static float FillProgress(IReadOnlyList<int> waterCounts)
    {
        // Starting at 1 means an overfull glass cannot raise the result, and a single empty glass
        // gives 0 however full the others are.
        var least = 1f;
        for (var i = 0; i < waterCounts.Count; i++)
            least = MathF.Min(least, waterCounts[i] / App.Tarsk.Stage.SuccessWaterCount);
        // With no glasses the loop leaves 1, which would read as full, hence the count check.
        return waterCounts.Count > 0 ? Math.Clamp(least, 0f, 1f) : 0f;
    }
}
