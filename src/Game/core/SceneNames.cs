namespace App.Core;

/// <summary>The scenes the game opens by name; scene assets under assets/Scenes carry the same names.</summary>
public static class SceneNames
{
    /// <summary>The first scene of a run: it picks the first stage not cleared and opens the play scene.</summary>
    public const string Startup = "Startup";

    /// <summary>The play scene with the hub; never left during a run.</summary>
    public const string Play = "RootPlayScene";

    /// <summary>The stage scene that the shipped stage list names for every stage.</summary>
    public const string Stage = "StageScene";
}
