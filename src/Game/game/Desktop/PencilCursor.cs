using System.Numerics;
using App.Core;
using Engine;
using Engine.UI;

namespace App.Tarsk;

/// <summary>
/// While the stage is in play and the mouse is over a spot where a stroke can be drawn (the drawable area, clear
/// of obstacles and of the screens' buttons), the system cursor hides and a pencil picture follows the mouse.
/// </summary>
public sealed class PencilCursor : Component
{
    [SerializeField] GameController? _mGameController = null;
    /// <summary>The pencil picture on an overlay canvas; its pivot is the pencil's tip.</summary>
    [SerializeField] RectTransform? _mPencil = null;
    bool _mShown;

    public bool IsShown => _mShown;

    protected override void OnCreate() => _mPencil?.SceneObject.SetActive(false);

    protected override void OnLateUpdate()
    {
        var pointer = Input.MousePosition;
        var show = _mGameController is { Status: kInGameStatus.Playing, StageComponent: { } stage }
            && !EventSystem.Current.IsOverUI(pointer)
            && stage.CanDrawAt(new Vector3(pointer, 0f), out _);
        if (show != _mShown)
        {
            _mShown = show;
            Window.Cursor = show ? CursorShape.Hidden : CursorShape.Default;
            _mPencil?.SceneObject.SetActive(show);
        }
        if (show && _mPencil is not null)
        {
            var scale = _mPencil.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            _mPencil.AnchoredPosition = (pointer - new Vector2(Screen.Width, Screen.Height) / 2f) / scale;
        }
    }

    // The stage scene goes with every new stage; the cursor must not stay hidden after it.
    protected override void OnDisable()
    {
        if (!_mShown) return;
        _mShown = false;
        Window.Cursor = CursorShape.Default;
        _mPencil?.SceneObject.SetActive(false);
    }
}
