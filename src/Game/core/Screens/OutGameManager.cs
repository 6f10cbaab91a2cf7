/*
 * Keeps one status beside the five screens and turns each stage event into show and hide calls on
 * them. Title, Play, Clear and GameOver set the status and put up their screen; WillPlay,
 * WillClear and WillGameOver only take the leaving screen away beforehand. The status is read here
 * for one decision, whether a touch hides the skip button.
 */
using Engine;

namespace App.Core;

/// <summary>
/// The one entry through which the stage loop drives the screens. It only shows, hides and forwards; the screens
/// report the player's choices through their DelegateOn… fields.
/// </summary>
public sealed class OutGameManager : Component
{
    public enum kStatus
    {
        None = 0,
        Title = 1,
        Play = 2,
        Clear = 3,
        GameOver = 4,
    }

    [SerializeField] UITitleController? _mTitleController = null;
    [SerializeField] UIPlayController? _mPlayController = null;
    [SerializeField] UIClearController? _mClearController = null;
    [SerializeField] UIGameOverController? _mGameOverController = null;
    [SerializeField] UIOfflineModal? _mOfflineModal = null;

    /// <summary>
    /// Hiding a screen does not reset this: after WillClear or Skip it still reads Play until the
    /// next status is set.
    /// </summary>
    kStatus _mCurrentStatus = kStatus.None;

    /// <summary>
    /// An unset scene reference throws here with the field's name at first use, not when the scene
    /// loads.
    /// </summary>
    public UITitleController TitleController => _mTitleController ?? throw Missing(nameof(_mTitleController));
    public UIPlayController PlayController => _mPlayController ?? throw Missing(nameof(_mPlayController));
    public UIClearController ClearController => _mClearController ?? throw Missing(nameof(_mClearController));
    public UIGameOverController GameOverController => _mGameOverController ?? throw Missing(nameof(_mGameOverController));
    public UIOfflineModal OfflineModal => _mOfflineModal ?? throw Missing(nameof(_mOfflineModal));

    public kStatus CurrentStatus => _mCurrentStatus;

    InvalidOperationException Missing(string field) =>
        new($"{SceneObject.Name}: OutGameManager.{field} is not set in the scene");

    /// <summary>
    /// Needs all five references: one that is unset throws midway and leaves the screens after it
    /// as they were.
    /// </summary>
    public void AllHide()
    {
        TitleController.Hide();
        ClearController.Hide();
        PlayController.Hide();
        GameOverController.Hide();
        OfflineModal.Hide();
    }

    /// <summary>A touch of the stage: while playing it hides the skip button.</summary>
    public void TouchStart()
    {
        if (_mCurrentStatus == kStatus.Play) PlayController.SetSkipEnable(false);
    }

    /// <summary>
    /// With isPlaying true the title comes up between stages, without its launch-only objects. The
    /// clear and game-over screens are not hidden here.
    /// </summary>
    public void Title(bool isPlaying)
    {
        _mCurrentStatus = kStatus.Title;
        PlayController.Hide();
        TitleController.Show(isPlaying);
    }

    public void SetStageNo(int stageNo) => PlayController.SetStageNo(stageNo);

    public void ChangeProgress(float progress) => PlayController.SetProgress(progress);

    public void WillPlay() => TitleController.Hide();

    public void Play(bool needSkip)
    {
        _mCurrentStatus = kStatus.Play;
        // Set before Show, so the bar never appears with the skip button left over from the last
        // stage.
        PlayController.SetSkipEnable(needSkip);
        PlayController.Show();
    }

    public void WillClear() => PlayController.Hide();

    public void Clear()
    {
        _mCurrentStatus = kStatus.Clear;
        PlayController.Hide();
        ClearController.Show();
    }

    public void WillGameOver() => PlayController.Hide();

    public void GameOver()
    {
        _mCurrentStatus = kStatus.GameOver;
        PlayController.Hide();
        GameOverController.Show();
    }

    public void Skip() => PlayController.Hide();

    public void Offline() => OfflineModal.Show();
}
