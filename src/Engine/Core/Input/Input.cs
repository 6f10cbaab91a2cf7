using System.Numerics;

namespace Engine;

/// <summary>The touches and mouse of this frame. On the desktop the mouse is touch 0.</summary>
public static class Input
{
    static InputState S => EngineContext.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => S.MousePosition;

    public static bool GetMouseButton(int button) => button == 0 && S.MouseDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.MousePressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.MouseReleasedThisFrame;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static float ScrollDelta => S.ScrollDelta;

    /// <summary>The characters typed since the last frame.</summary>
    public static string InputString => S.TypedText;
}
