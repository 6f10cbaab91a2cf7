using App.Core;
using Engine;

/// <summary>One entry of the stage list: which stage scene, which layout inside it, which scenery.</summary>
public struct StageData
{
    /// <summary>Name of the stage scene the play scene loads beside itself.</summary>
    public string GameType;

    /// <summary>Layout number N, built from the template "Stages/Stage" + N.</summary>
    public int StageFrameNo;

    public Define.kLocation LocationType;

    /// <summary>In a development build the debug panel's location wins over the list.</summary>
    public readonly Define.kLocation GetLocationType() =>
        Application.IsDevelopmentBuild ? PlayingDataManager.I.Location : LocationType;

    public override readonly string ToString() => $"{GameType} #{StageFrameNo} ({LocationType})";
}
