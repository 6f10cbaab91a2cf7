using App.Tarsk;
using Engine;
using Engine.UI;

namespace App.Core;

/// <summary>
/// The in-play bar's helpers. Undo takes the last stroke back while no water has left a source (shown only then);
/// after the second miss of a stage, the hint offers its reference strokes, drawn faintly on the stage from then on.
/// </summary>
public sealed class UIStageAssist : Component
{
    public const int MissesBeforeHint = 2;

    [SerializeField] Button? _UndoButton = null;
    [SerializeField] Button? _HintButton = null;

    public bool IsUndoShown => _UndoButton is { SceneObject.ActiveSelf: true };

    public bool IsHintShown => _HintButton is { SceneObject.ActiveSelf: true };

    static Stage? CurrentStage =>
        GameServiceLocator.GetGameController() is GameController { IsDestroyed: false, StageComponent: { IsDestroyed: false } stage } ? stage : null;

    static bool HintDue(Stage? stage) => stage is { Status: App.Tarsk.Stage.kStatus.Playing }
        && PlayingDataManager.I.MissCount >= MissesBeforeHint && !PlayingDataManager.I.IsGhostShown;

    protected override void OnCreate()
    {
        _UndoButton?.OnClick.AddListener(OnClickUndo);
        _HintButton?.OnClick.AddListener(OnClickHint);
    }

    protected override void OnLateUpdate()
    {
        var stage = CurrentStage;
        _UndoButton?.SceneObject.SetActive(stage is { CanUndo: true });
        _HintButton?.SceneObject.SetActive(HintDue(stage));
    }

    public void OnClickUndo() => CurrentStage?.UndoLastStroke();

    public void OnClickHint()
    {
        if (HintDue(CurrentStage)) PlayingDataManager.I.ShowGhost();
    }
}
