using System.Numerics;
using App.Core;
using Engine;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>
/// A layout's own hint. While its stage waits for the stroke after <c>_AfterStrokes</c> finished ones, the play
/// scene's operation hint shows a hand drawing from <c>_From</c> to <c>_To</c> (world points). The hint goes while
/// the finger draws, comes back if that touch drew nothing, and goes for good once the stroke is made or play
/// ends; when the player does nothing for a while it appeals for attention.
/// </summary>
public sealed class StageHint : Component
{
    [SerializeField] OprationTutorialController.kOperationType _Type = OprationTutorialController.kOperationType.SwipeToStart;
    [SerializeField] int _AfterStrokes = 0;
    [SerializeField] Vector2 _From = default;
    [SerializeField] Vector2 _To = default;
    [SerializeField] float _AppealInterval = 3f;

    Stage? _mStage;
    OprationTutorialController? _mTutorial;
    bool _mShown;
    float _mIdle;

    public bool IsShown => _mShown;

    protected override void OnStart() => _mStage = GetComponentInParent<Stage>();

    protected override void OnUpdate()
    {
        var waiting = _mStage is { Status: App.Tarsk.Stage.kStatus.Playing, CurrentLine: null } stage && stage.StrokeCount == _AfterStrokes;
        if (waiting != _mShown)
        {
            if (waiting) Show();
            else HideHint();
        }
        if (!_mShown) return;
        _mIdle += Time.DeltaTime;
        if (_mIdle < _AppealInterval) return;
        _mIdle = 0f;
        _mTutorial?.Appeal();
    }

    protected override void OnDestroy()
    {
        if (_mShown) HideHint();
    }

    void Show()
    {
        _mTutorial ??= SceneManager.FindFirst<OprationTutorialController>(includeInactive: true);
        if (_mTutorial is null) return;
        _mShown = true;
        _mIdle = 0f;
        _mTutorial.SceneObject.SetActive(true);
        _mTutorial.Setup(_Type);
        if (Camera.Main is { } camera)
            _mTutorial.Animation?.SetWorldStroke(new Vector3(_From, 0f), new Vector3(_To, 0f), camera);
    }

    void HideHint()
    {
        _mShown = false;
        if (_mTutorial is { IsDestroyed: false }) _mTutorial.Hide();
    }
}
