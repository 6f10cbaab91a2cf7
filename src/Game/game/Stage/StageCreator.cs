using System.Globalization;
using System.Numerics;
using App.Core;
using Engine;

namespace App.Tarsk;

/// <summary>Builds stage layouts from the templates "Stages/Stage&lt;N&gt;".</summary>
public sealed class StageCreator : Component
{
    [SerializeField] int _DebugStageNo = 1;
    [SerializeField] StageData[] _DebugStageDataList = [];

    public int DebugStageNo { get => _DebugStageNo; set => _DebugStageNo = value; }

    public StageData GetDebugStageData()
    {
        if (_DebugStageDataList.Length == 0) return new StageData { GameType = SceneNames.Stage, StageFrameNo = Math.Max(_DebugStageNo, 1) };
        var i = Math.Max(_DebugStageNo - 1, 0) % _DebugStageDataList.Length;
        return _DebugStageDataList[i];
    }

    /// <summary>A layout to build instead of the numbered one (the stage parts' own layouts); null builds the numbered one.</summary>
    public string? LayoutOverride { get; set; }

    public static string LayoutPath(int stageFrameNo) => "Stages/Stage" + stageFrameNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>The new layout, or null (logged) when there is no such template.</summary>
    public SceneObject? CreateStage(int stageFrameNo, Transform parent)
    {
        var path = LayoutOverride ?? LayoutPath(stageFrameNo);
        var template = Resources.Load<SceneObject>(path);
        if (template is null)
        {
            Log.Error("StageCreator: no layout " + path);
            return null;
        }
        var stage = Instantiate(template, parent);
        stage.Transform.LocalScale = Vector3.One;
        stage.Transform.LocalPosition = Vector3.Zero;
        return stage;
    }
}
