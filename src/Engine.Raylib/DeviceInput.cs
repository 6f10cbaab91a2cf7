using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Reads the mouse (or the first touch point) and the keys from raylib once a frame and reports them to the engine.
/// Raylib only knows whether a button is down now, so a click that went down and up between two frames (a touchpad
/// tap, a scripted click) would never be seen: the X server's raw button events fill that in. Keys come from
/// raylib's own queue of presses, which keeps a tap that is already over.
/// </summary>
internal sealed class DeviceInput : IDisposable
{
    static readonly (Key, KeyboardKey)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.Backspace, KeyboardKey.Backspace), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2),
        (Key.F3, KeyboardKey.F3), (Key.F5, KeyboardKey.F5), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Control, KeyboardKey.LeftControl), (Key.Control, KeyboardKey.RightControl),
        (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
        (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Z, KeyboardKey.Z), (Key.Y, KeyboardKey.Y), (Key.G, KeyboardKey.G), (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E),
    ];
    readonly HashSet<Key> _held = [];

    readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
    readonly HashSet<KeyboardKey> _pressed = [];
    bool _wasDown;
    int _rawPresses, _rawReleases, _seenPresses;

    /// <summary>Keys pressed since the last frame, quick taps included.</summary>
    public IReadOnlySet<KeyboardKey> PressedKeys => _pressed;

    public void Poll(InputState input, Letterbox box, Vector2 viewPerWindowPixel)
    {
        _pressed.Clear();
        for (int k; (k = RL.GetKeyPressed()) != 0;)
            _pressed.Add((KeyboardKey)k);
        // A key of the engine may stand for two of the keyboard's (either Control): held when either is.
        _held.Clear();
        foreach (var (key, rk) in Keys)
        {
            if (_pressed.Contains(rk)) input.PressKey(key);
            if (RL.IsKeyDown(rk)) _held.Add(key);
        }
        foreach (var (key, _) in Keys)
            input.SetKey(key, _held.Contains(key));
        // Raylib's queue of typed characters: what a text field shows.
        var typed = new System.Text.StringBuilder();
        for (int c; (c = RL.GetCharPressed()) != 0;)
            if (c is <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.AddTypedText(typed.ToString());

        Vector2 window;
        bool down;
        if (RL.GetTouchPointCount() > 0)
        {
            window = RL.GetTouchPosition(0);
            down = true;
        }
        else
        {
            window = RL.GetMousePosition();
            down = RL.IsMouseButtonDown(MouseButton.Left);
        }
        bool inView = box.ContainsWindowPoint(window);
        // a press that starts on the bars does not reach the game; a held press keeps following the mouse
        if (down && !input.ReportedDown && !inView)
            down = false;
        var view = box.WindowToView(window) * viewPerWindowPixel;
        CatchQuickClicks(input, view, down, inView);
        input.SetPointer(view, down);
    }

    /// <summary>Reports, as a press and a release, each click the X server saw that raylib's state never showed.</summary>
    void CatchQuickClicks(InputState input, Vector2 view, bool down, bool inView)
    {
        if (_raw is null)
            return;
        var (presses, releases) = _raw.Take();
        // Raw events come wherever the pointer is: only clicks on the game view count.
        if (inView && RL.IsCursorOnScreen())
        {
            _rawPresses += presses;
            _rawReleases += releases;
        }
        if (down && !_wasDown)
            _seenPresses++;
        if (!down && !_wasDown)
        {
            // Raylib takes the events of one frame in one go: a click over before it looked is lost to it for good.
            for (; Math.Min(_rawPresses, _rawReleases) > _seenPresses; _seenPresses++)
            {
                input.SetPointer(view, true);
                input.SetPointer(view, false);
            }
            // Nothing held: start counting afresh, so a click seen by one side only cannot skew later ones.
            if (_rawPresses == _rawReleases)
                _rawPresses = _rawReleases = _seenPresses = 0;
        }
        _wasDown = down;
    }

    public void Dispose() => _raw?.Dispose();
}
