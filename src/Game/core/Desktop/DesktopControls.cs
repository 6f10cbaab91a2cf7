using Engine;

namespace App.Core;

/// <summary>
/// What a desktop player expects of the keyboard and the window: Esc goes back (closes the offline notice or the
/// settings panel; in play, back to the title, as the title button does), R resets the stage as the reset button
/// does, Z or Backspace takes the last stroke back as the undo button does, and the window's title names the stage.
/// </summary>
public sealed class DesktopControls : Component
{
    [SerializeField] OutGameManager? _mOutGameManager = null;
    [SerializeField] UIStageAssist? _mStageAssist = null;
    int _mTitledStage = int.MinValue;

    protected override void OnUpdate()
    {
        if (_mOutGameManager is { } screens)
        {
            if (Input.GetKeyDown(Key.Escape)) Back(screens);
            if (Input.GetKeyDown(Key.R) && InPlay(screens)) screens.PlayController.OnClickReset();
            if ((Input.GetKeyDown(Key.Z) || Input.GetKeyDown(Key.Backspace)) && InPlay(screens)) _mStageAssist?.OnClickUndo();
        }
        var stageNo = PlayingDataManager.I.StageNo;
        if (stageNo == _mTitledStage) return;
        _mTitledStage = stageNo;
        Window.Title = $"{Application.ProductName} - Stage {stageNo}";
    }

    static void Back(OutGameManager screens)
    {
        if (screens.OfflineModal.SceneObject.ActiveSelf) screens.OfflineModal.OnClickOk();
        else if (screens.TitleController.IsShowSettings) screens.TitleController.OnClickSettingsClose();
        else if (InPlay(screens)) screens.PlayController.OnClickTitle();
    }

    /// <summary>The in-play bar is up, so its title and reset buttons could be pressed.</summary>
    static bool InPlay(OutGameManager screens) =>
        screens.CurrentStatus == OutGameManager.kStatus.Play && screens.PlayController.IsShown;
}
