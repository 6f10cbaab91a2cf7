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

    public static string LayoutPath(int stageFrameNo) => "Stages/Stage" + stageFrameNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>The new layout, or null (logged) when there is no such template.</summary>
    public SceneObject? CreateStage(int stageFrameNo, Transform parent)
    {
        var template = Resources.Load<SceneObject>(LayoutPath(stageFrameNo));
        if (template is null)
        {
            Log.Error("StageCreator: no layout " + LayoutPath(stageFrameNo));
            return null;
        }
        var stage = Instantiate(template, parent);
        stage.Transform.LocalScale = Vector3.One;
        stage.Transform.LocalPosition = Vector3.Zero;
        return stage;
    }
}
