using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions in pixels with the origin at the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, float DeltaTime = 0f);

/// <summary>Keys the desktop programs read (the game and the stage editor). Control and Shift stand for either key of the pair.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, F1, F2, F3, F11, F12, R, S, D,
    F5, Control, Shift, Delete, Tab, Left, Right, Up, Down, Z, Y, G, P, Q, E,
}

/// <summary>
/// The pointer and keys of this frame. The backend (or the test host) says where the pointer is and whether its
/// button is down, as often as it learns of a change; the phases of touch 0 follow from the previous frame.
/// Presses and releases reported between two frames are queued and taken one a frame, so a tap that was over
/// before the next frame began still shows as a press in one frame and a release in the next.
/// </summary>
public sealed class InputState
{
    Vector2 _position;
    Vector2 _previousPosition;
    bool _down;
    bool _wasDown;
    bool _cancel;
    readonly HashSet<Key> _keysDown = new();
    readonly HashSet<Key> _keysPressed = new();
    readonly HashSet<Key> _keysPressedNext = new();
    Touch? _touch;
    readonly Queue<(Vector2 position, bool down)> _changes = new();
    Vector2 _reportedPosition;
    bool _reportedDown;
    bool _scripted;

    public Vector2 MousePosition => _position;
    public bool MouseDown => _down;
    public bool MousePressedThisFrame { get; private set; }
    public bool MouseReleasedThisFrame { get; private set; }
    public float ScrollDelta { get; private set; }
    float _scrollNext;
    readonly System.Text.StringBuilder _typedNext = new();

    /// <summary>The characters typed since the last frame, in order (no control characters: Enter and Backspace are keys).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Where the pointer was last reported and whether its button was held then (ahead of this frame's state).</summary>
    public Vector2 ReportedPosition => _reportedPosition;
    public bool ReportedDown => _reportedDown;

    /// <summary>Where the pointer is (pixels, origin bottom-left) and whether its main button is held.</summary>
    public void SetPointer(Vector2 position, bool leftDown)
    {
        // A scripted pointer (autoplay, demos) wins over the device until it is released.
        if (!_scripted) Report(position, leftDown);
    }

    /// <summary>Drives the pointer from code in a window: the device's reports are ignored until <see cref="ReleaseScriptedPointer"/>.</summary>
    public void ScriptPointer(Vector2 position, bool down)
    {
        _scripted = true;
        Report(position, down);
    }

    public void ReleaseScriptedPointer() => _scripted = false;

    void Report(Vector2 position, bool down)
    {
        if (down != _reportedDown)
        {
            _changes.Enqueue((position, down));
            _reportedDown = down;
        }
        _reportedPosition = position;
    }

    /// <summary>Lifts the finger without a release (the window lost focus): the touch ends as canceled.</summary>
    public void CancelPointer()
    {
        if (!_scripted) _cancel = true;
    }

    public void AddScroll(float delta) => _scrollNext += delta;

    /// <summary>Text typed on the keyboard; it shows in <see cref="TypedText"/> next frame.</summary>
    public void AddTypedText(string text)
    {
        foreach (var c in text)
            if (!char.IsControl(c)) _typedNext.Append(c);
    }

    public void SetKey(Key key, bool down)
    {
        if (down && _keysDown.Add(key)) _keysPressedNext.Add(key);
        else if (!down) _keysDown.Remove(key);
    }

    /// <summary>A key was pressed since the last frame, and may be up again already (a quick tap): it counts as pressed next frame.</summary>
    public void PressKey(Key key) => _keysPressedNext.Add(key);

    public int TouchCount => _touch.HasValue ? 1 : 0;

    public Touch GetTouch(int index) =>
        index == 0 && _touch.HasValue ? _touch.Value : throw new ArgumentOutOfRangeException(nameof(index), index, "no such touch");

    public bool GetKeyDown(Key key) => _keysPressed.Contains(key);
    public bool GetKey(Key key) => _keysDown.Contains(key);

    /// <summary>Called by the loop once a frame after the backend has reported the pointer.</summary>
    internal void BeginFrame(float deltaTime)
    {
        // One press or release a frame, where it happened; where the pointer went after it shows a frame later.
        if (_changes.TryDequeue(out var change))
        {
            _down = change.down;
            _position = change.position;
        }
        else
        {
            _position = _reportedPosition;
        }
        // Phases compare with what the previous frame began with, so a change made in the middle of a frame
        // (scripted input) still shows up as a press or a release in the next one.
        var delta = _position - _previousPosition;
        MousePressedThisFrame = _down && !_wasDown;
        MouseReleasedThisFrame = !_down && _wasDown;
        if (_cancel && _wasDown)
        {
            _touch = new Touch(0, _position, delta, TouchPhase.Canceled, deltaTime);
            _down = false;
            // The rest of that touch is gone with it; the next report of a held button starts a new one.
            _changes.Clear();
            _reportedDown = false;
        }
        else if (_down && !_wasDown) _touch = new Touch(0, _position, Vector2.Zero, TouchPhase.Began, deltaTime);
        else if (_down) _touch = new Touch(0, _position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, deltaTime);
        else if (_wasDown) _touch = new Touch(0, _position, delta, TouchPhase.Ended, deltaTime);
        else _touch = null;
        _cancel = false;
        _keysPressed.Clear();
        foreach (var k in _keysPressedNext) _keysPressed.Add(k);
        _keysPressedNext.Clear();
        ScrollDelta = _scrollNext;
        _scrollNext = 0f;
        TypedText = _typedNext.ToString();
        _typedNext.Clear();
        _wasDown = _down;
        _previousPosition = _position;
    }
}
