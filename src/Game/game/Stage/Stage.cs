using System.Collections;
using System.Numerics;
using App.Core;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using R3;

namespace App.Tarsk;

/// <summary>
/// One attempt at one stage: turns accepted touches into strokes, starts the water with the first finished
/// stroke, and decides the outcome (all glasses successful for more than 1 s, or a shortfall for more than
/// 3 s once the supply is spent).
/// </summary>
public sealed class Stage : Component
{
    public enum kStatus
    {
        WillPlaying = 0,
        Playing = 1,
        CantTouch = 2,
        WillClear = 3,
        Clear = 4,
        WillGameOver = 5,
        GameOver = 6,
    }

    /// <summary>200 × 0.3 in single precision is 60.000004, so a glass needs 61 particles.</summary>
    public static readonly float SuccessWaterCount = Define.MaxWaterCount * 0.3f;

    const float TouchRayLength = 400f;
    const float ResumeDistanceSquared = 0.1f;
    const float SuccessSeconds = 1.0f;
    const float GameOverSeconds = 3.0f;

    [SerializeField] Transform? _container = null;
    Camera? _mCamera;
    public DelegateDefine.Delegate? DelegateOnMiss;
    public DelegateDefine.Delegate? DelegateOnClear;
    /// <summary>The first finished stroke started the water; moving parts that wait for play begin here.</summary>
    public DelegateDefine.Delegate? DelegateOnWaterStart;
    kStatus _mStatus;
    Glass[] _glasses = [];
    Chara? _chara;
    Line? _mLine;
    bool _isFirstTouch = true;
    int _mStrokeCount;
    readonly List<Line> _mStrokes = [];
    float _mInk;
    bool _mIsDrawCancel;
    HapTicWithInterval? _mHapTicInterval;
    AbstractWaterGenerator[] _mWaterGenerators = [];
    PipeSwitch[] _mSwitches = [];
    RoutineHandle? _routineSustainSuccess;
    RoutineHandle? _routineWaitGameOver;
    bool _doneGenerateWater;
    bool _mIsLost;

    /// <summary>Optional: played while a stroke is being drawn.</summary>
    [SerializeField] AudioSource? _DrawSound = null;

    public Transform Container => _container ?? Transform;

    public kStatus Status => _mStatus;

    public IReadOnlyList<Glass> Glasses => _glasses;

    public IReadOnlyList<AbstractWaterGenerator> WaterGenerators => _mWaterGenerators;

    public Chara? Chara => _chara;

    public Line? CurrentLine => _mLine;

    public bool IsWaterDone => _doneGenerateWater;

    /// <summary>The first stroke has been released and the water sources (those no switch holds back) run.</summary>
    public bool IsWaterStarted => !_isFirstTouch;

    public bool IsDrawCancel => _mIsDrawCancel;

    /// <summary>Strokes finished in this attempt (each became a body), less those taken back.</summary>
    public int StrokeCount => _mStrokeCount;

    /// <summary>The finished strokes, oldest first.</summary>
    public IReadOnlyList<Line> Strokes => _mStrokes;

    /// <summary>Ink: the total length of the finished strokes, in world units.</summary>
    public float Ink => _mInk;

    /// <summary>
    /// The last stroke can be taken back while no water has left a source yet (a pipe that starts late gives
    /// the time) and no stroke is being drawn.
    /// </summary>
    public bool CanUndo => _mStatus == kStatus.Playing && _mLine is null && _mStrokes.Count > 0 && PlayingDataManager.I.GetWaterCount() == 0;

    /// <summary>Water particles out of the pools right now.</summary>
    public int LiveWaterParticles
    {
        get
        {
            // A loop: read on every frame (the overlay, the benchmark), so no LINQ garbage.
            var n = 0;
            foreach (var g in _mWaterGenerators)
                if (g.Pool is { } p) n += p.CreatedCount - p.WaitingCount;
            return n;
        }
    }

    public void Setup(StageData? stageData, Camera? cam)
    {
        _mCamera = cam;
        _mHapTicInterval = HapTicWithInterval.Create(HapTicWithDuration.kType.Medium, 0.05f, Transform, autoPlay: false);

        _mWaterGenerators = GetComponentsInChildren<AbstractWaterGenerator>();
        _mSwitches = GetComponentsInChildren<PipeSwitch>();
        var launcherPositions = new List<Vector3>();
        foreach (var generator in _mWaterGenerators)
        {
            generator.Setup();
            launcherPositions.AddRange(generator.LauncherPositions);
        }

        _glasses = GetComponentsInChildren<Glass>();
        var sources = _mWaterGenerators.Select(g => g.Transform).ToArray();
        foreach (var glass in _glasses)
        {
            glass.SetEyeTargets(sources);
            var g = glass;
            DisposeOnDestroy(glass.ObservableWaterCount.Subscribe(count => OnGlassWaterCount(g, count)));
        }

        // A layout without a character is allowed; the head-anchor calls are skipped then.
        _chara = GetComponentInChildren<Chara>();
        _chara?.SetHeadAnchor(_glasses.Select(g => g.Transform).ToArray(), launcherPositions.ToArray());

        DisposeOnDestroy(PlayingDataManager.I.ObservableWaterCount.Subscribe(count =>
        {
            if (count >= _glasses.Length * Define.MaxWaterCount) DoneGenerateWater();
        }));
    }

    void OnGlassWaterCount(Glass glass, int count)
    {
        if (_mStatus != kStatus.Playing) return;
        if (count >= SuccessWaterCount) glass.Success();
        else glass.ResetFace();
    }

    void DoneGenerateWater()
    {
        foreach (var generator in _mWaterGenerators) generator.StopGenerate();
        _doneGenerateWater = true;
    }

    public void PlayStart() => _mStatus = kStatus.Playing;

    public bool TouchStart(Vector3 touchPos, out Vector3 hitPos)
    {
        hitPos = Vector3.Zero;
        if (_mStatus != kStatus.Playing) return false;
        _mIsDrawCancel = false;
        var template = Resources.Load<SceneObject>("Line");
        if (template is null)
        {
            Log.Error("Stage: the Line template is missing");
            return false;
        }
        _mLine = Instantiate(template, Transform).GetComponent<Line>();
        if (DoTouch(touchPos, out hitPos)) return true;
        // A refused start never gets its touch end (the controller ignores the rest of that touch), so
        // nothing else would remove the empty line: every tap on the floor or an obstacle would leave one.
        if (_mLine is not null) Destroy(_mLine.SceneObject);
        _mLine = null;
        return false;
    }

    public bool TouchMove(Vector3 touchPos, out Vector3 hitPos)
    {
        var result = DoTouch(touchPos, out hitPos);
        _mIsDrawCancel = !result;
        return result;
    }

    /// <summary>Whether a touch at this screen point lands on the drawable area, clear of every obstacle, and where.</summary>
    readonly List<Collider2D> _mUnderPoint = [];

    public bool CanDrawAt(Vector3 touchPos, out Vector3 point)
    {
        point = Vector3.Zero;
        if (_mCamera is null) return false;
        var ray = _mCamera.ScreenPointToRay(touchPos);
        if (!Physics.Raycast(ray, out var hit, TouchRayLength, InspectorData.Layer.BitTouchable)) return false;
        point = hit.Point;
        return !HitTestAnything2D(point.X, point.Y);
    }

    bool DoTouch(Vector3 touchPos, out Vector3 hitPos)
    {
        hitPos = Vector3.Zero;
        if (_mLine is null || !CanDrawAt(touchPos, out var point)) return false;

        if (_mIsDrawCancel)
        {
            if (Vector3.DistanceSquared(_mLine.LastPoint, point) > ResumeDistanceSquared) return false;
            _mIsDrawCancel = false;
        }
        else if (_mLine.PointCount > 0 && SegmentBlocked(_mLine.LastPoint, point))
        {
            // A fast stroke moves far in one frame: the way from the last point must be free too,
            // or the stroke would jump through a thin obstacle.
            return false;
        }

        hitPos = point;
        _mLine.AddPoints(point);
        if (_mLine.PointCount == 2)
        {
            _mHapTicInterval?.Restart();
            if (_DrawSound is not null && !_DrawSound.IsPlaying) _DrawSound.Play();
        }
        return true;
    }

    /// <summary>A spot covered by any 2D collider but water is blocked (asked every frame by the pencil cursor).</summary>
    bool HitTestAnything2D(float x, float y)
    {
        Physics2D.OverlapPoint(new Vector2(x, y), _mUnderPoint);
        var blocked = false;
        foreach (var collider in _mUnderPoint)
            blocked |= collider.SceneObject.Tag != InspectorData.Tag.Water;
        _mUnderPoint.Clear();
        return blocked;
    }

    static bool SegmentBlocked(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Y);
        var delta = new Vector2(to.X, to.Y) - a;
        var length = delta.Length();
        if (length < 1e-6f) return false;
        foreach (var hit in Physics2D.RaycastAll(a, delta / length, length))
            if (hit.Collider is { } c && c.SceneObject.Tag != InspectorData.Tag.Water) return true;
        return false;
    }

    public void TouchEnd(Vector3 touchPos)
    {
        StopDrawFeedback();
        if (_mLine is null) return;
        if (!_mLine.IsDraw)
        {
            Destroy(_mLine.SceneObject);
            _mLine = null;
            return;
        }
        StartRoutine(_mLine.Done());
        _mStrokes.Add(_mLine);
        _mInk += _mLine.Length;
        _mLine = null;
        _mStrokeCount++;
        StartPour();
    }

    /// <summary>What the first finished stroke starts: the onlooker, the glasses' bodies and every water source.</summary>
    internal void StartPour()
    {
        if (!_isFirstTouch) return;
        _isFirstTouch = false;
        _chara?.PlayStart();
        foreach (var glass in _glasses) glass.PlayStart();
        foreach (var generator in _mWaterGenerators)
            if (!PipeSwitch.HoldsBack(_mSwitches, generator)) generator.StartGenerate();
        DelegateOnWaterStart?.Invoke();
    }

    /// <summary>Takes the last finished stroke away when <see cref="CanUndo"/>; the water keeps its start.</summary>
    public bool UndoLastStroke()
    {
        if (!CanUndo) return false;
        var line = _mStrokes[^1];
        _mStrokes.RemoveAt(_mStrokes.Count - 1);
        _mInk = MathF.Max(0f, _mInk - line.Length);
        _mStrokeCount--;
        Destroy(line.SceneObject);
        return true;
    }

    protected override void OnUpdate()
    {
        if (_mStatus != kStatus.Playing) return;
        if (!AllGlassesSuccessful())
        {
            if (_routineWaitGameOver is null && _doneGenerateWater) _routineWaitGameOver = StartRoutine(WaitGameOver());
            if (_routineSustainSuccess is not null)
            {
                StopRoutine(_routineSustainSuccess);
                _routineSustainSuccess = null;
            }
        }
        else
        {
            _routineSustainSuccess ??= StartRoutine(SustainSuccess());
            if (_routineWaitGameOver is not null)
            {
                StopRoutine(_routineWaitGameOver);
                _routineWaitGameOver = null;
            }
        }
    }

    bool AllGlassesSuccessful()
    {
        foreach (var glass in _glasses)
            if (!glass.IsSuccess) return false;
        return true;
    }

    IEnumerator SustainSuccess()
    {
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (!AllGlassesSuccessful()) yield break;
            yield return null;
            if (elapsed > SuccessSeconds)
            {
                WillClear();
                Clear();
                yield break;
            }
        }
    }

    /// <summary>
    /// A hazard ended the attempt (a character burnt): after <paramref name="after"/> seconds, so the player sees
    /// what happened, the stage is missed whatever the glasses hold. Only while playing, and only once.
    /// </summary>
    public void Lose(float after)
    {
        if (_mStatus != kStatus.Playing) return;
        _mIsLost = true;
        StopTimers();
        _mStatus = kStatus.CantTouch; // no clear, no strokes while the loss plays out
        _routineWaitGameOver = StartRoutine(LoseAfter(after));
    }

    /// <summary>A hazard has ended this attempt; the miss follows shortly.</summary>
    public bool IsLost => _mIsLost;

    IEnumerator LoseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        WillGameOver();
        GameOver();
    }

    IEnumerator WaitGameOver()
    {
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            yield return null;
            if (elapsed > GameOverSeconds)
            {
                WillGameOver();
                GameOver();
                yield break;
            }
        }
    }

    // The ticking and the draw sound follow the finger; when play ends under it, the controller no longer
    // passes the touch end on, so they stop here.
    void StopDrawFeedback()
    {
        _mHapTicInterval?.Pause();
        _DrawSound?.Stop();
    }

    void StopTimers()
    {
        StopRoutine(_routineSustainSuccess);
        StopRoutine(_routineWaitGameOver);
        _routineSustainSuccess = null;
        _routineWaitGameOver = null;
    }

    void WillClear()
    {
        StopTimers();
        StopDrawFeedback();
        _chara?.Glad();
        foreach (var glass in _glasses) glass.Fix();
        _mStatus = kStatus.WillClear;
    }

    void Clear()
    {
        _mStatus = kStatus.Clear;
        DelegateOnClear?.Invoke();
    }

    void WillGameOver()
    {
        StopTimers();
        StopDrawFeedback();
        // A burnt figure keeps its burnt look: the sad clip would paint its body back.
        if (_chara?.GetComponent<Charred>() is { IsCharred: true }) _chara.ChangeFace(Chara.kFaceStatus.Sad);
        else _chara?.Sad();
        foreach (var glass in _glasses) glass.Failed();
        _mStatus = kStatus.WillGameOver;
    }

    void GameOver()
    {
        _mStatus = kStatus.GameOver;
        DelegateOnMiss?.Invoke();
    }
}
