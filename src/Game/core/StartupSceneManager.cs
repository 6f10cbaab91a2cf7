using Engine;

namespace App.Core;

/// <summary>
/// The first scene of the program for now: it holds the scene-unique managers, picks the first stage not cleared
/// yet and opens the play scene. The full launch sequence replaces it later.
/// </summary>
public sealed class StartupSceneManager : Component
{

    protected override void OnStart()
    {
        PlayingDataManager.I.SetStage(FirstStageNotCleared());
        SceneManager.LoadScene(SceneNames.Play);
    }

    /// <summary>Counting from 1, the first stage whose clear flag is not stored.</summary>
    public static int FirstStageNotCleared()
    {
        var stage = 1;
        while (UserDataHelper.IsClear(stage)) stage++;
        return stage;
    }
}
