using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Pemlib;

/// <summary>
/// Turns the pointer into touch streams (began, moved, ended) and a flick stream. Follows the first listed touch
/// only, and tells with each event whether the pointer was over a UI element in that frame.
/// </summary>
public sealed class UserInputController : Component
{
    public struct TouchData
    {
        /// <summary>Screen pixels, origin bottom-left; z is 0.</summary>
        public Vector3 Position;

        /// <summary>The pointer was over a UI element in the frame the event was sent.</summary>
        public bool OnUGUI;

        public TouchData(Vector3 position, bool onUGUI)
        {
            Position = position;
            OnUGUI = onUGUI;
        }

        public override readonly string ToString() => $"{Position} ui={OnUGUI}";
    }

    public enum FlickStatus
    {
        Left = 0,
        Up = 1,
        Right = 2,
        Down = 3,
    }

    public struct FlickData
    {
        public FlickStatus Status;
        public bool OnUGUI;

        public FlickData(FlickStatus status, bool onUGUI)
        {
            Status = status;
            OnUGUI = onUGUI;
        }
    }

    public enum kTouchStatus
    {
        None = 0,
        Began = 1,
        Moved = 2,
        End = 3,
    }

    enum Kind { Pressed, Held, Released }

    /// <summary>A release further than this many pixels on either axis from the press is a flick.</summary>
    const float FlickThreshold = 1f;

    readonly Subject<TouchData> _mTouchBeganSubject = new();
    readonly Subject<TouchData> _mTouchMovedSubject = new();
    readonly Subject<TouchData> _mTouchEndSubject = new();
    readonly Subject<FlickData> _mFlickSubject = new();
    kTouchStatus _mTouchStatus = kTouchStatus.None;
    Vector3 _mPosTouchBegan;
    Vector3 _mPosTouchCurrent;

    public Observable<TouchData> OnTouchBegan => _mTouchBeganSubject;

    public Observable<TouchData> OnTouchMoved => _mTouchMovedSubject;

    public Observable<TouchData> OnTouchEnd => _mTouchEndSubject;

    public Observable<FlickData> OnFlick => _mFlickSubject;

    public kTouchStatus TouchStatus => _mTouchStatus;

    protected override void OnUpdate() => TouchDetect();

    protected override void OnDestroy()
    {
        _mTouchBeganSubject.Dispose();
        _mTouchMovedSubject.Dispose();
        _mTouchEndSubject.Dispose();
        _mFlickSubject.Dispose();
    }

    void TouchDetect()
    {
        // The desktop mouse is touch 0, so one touch source serves every platform.
        if (Input.TouchCount == 0)
        {
            // A touch that vanished without an ended phase (cancelled by the system) ends silently.
            _mTouchStatus = kTouchStatus.None;
            return;
        }
        var touch = Input.GetTouch(0);
        var onUGUI = EventSystem.Current.IsPointerOverUI(touch.FingerId);
        _mPosTouchCurrent = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        var kind = touch.Phase switch
        {
            TouchPhase.Began => Kind.Pressed,
            TouchPhase.Ended when _mTouchStatus is kTouchStatus.Began or kTouchStatus.Moved => Kind.Released,
            _ => Kind.Held,
        };
        Act(kind, onUGUI);
    }

    void Act(Kind kind, bool onUGUI)
    {
        if (kind == Kind.Pressed)
        {
            if (_mTouchStatus != kTouchStatus.Began)
            {
                _mPosTouchBegan = _mPosTouchCurrent;
                _mTouchStatus = kTouchStatus.Began;
                _mTouchBeganSubject.OnNext(new TouchData(_mPosTouchCurrent, onUGUI));
                return;
            }
            kind = Kind.Held;
        }
        if (kind == Kind.Held)
        {
            switch (_mTouchStatus)
            {
                case kTouchStatus.Began:
                case kTouchStatus.Moved:
                    _mTouchStatus = kTouchStatus.Moved;
                    _mTouchMovedSubject.OnNext(new TouchData(_mPosTouchCurrent, onUGUI));
                    return;
                case kTouchStatus.End:
                    kind = Kind.Released;
                    break;
                default:
                    return;
            }
        }
        Release(onUGUI);
    }

    void Release(bool onUGUI)
    {
        _mTouchStatus = kTouchStatus.None;
        _mTouchEndSubject.OnNext(new TouchData(_mPosTouchCurrent, onUGUI));
        if (GetFlick(_mPosTouchBegan, _mPosTouchCurrent) is { } direction)
            _mFlickSubject.OnNext(new FlickData(direction, onUGUI));
    }

    /// <summary>
    /// The flick of a release, or null when the pointer moved at most one pixel on both axes. Horizontal only when
    /// |dx| is strictly larger than |dy|; a tie counts as vertical.
    /// </summary>
    public static FlickStatus? GetFlick(Vector3 began, Vector3 current)
    {
        var dx = current.X - began.X;
        var dy = current.Y - began.Y;
        if (MathF.Abs(dx) <= FlickThreshold && MathF.Abs(dy) <= FlickThreshold) return null;
        if (MathF.Abs(dx) > MathF.Abs(dy)) return dx < 0 ? FlickStatus.Left : FlickStatus.Right;
        return dy < 0 ? FlickStatus.Down : FlickStatus.Up;
    }
}
