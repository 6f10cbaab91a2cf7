namespace Engine;

/// <summary>Shapes the pointer can take over the window.</summary>
public enum CursorShape { Default, Arrow, Crosshair, PointingHand, Hidden }

/// <summary>
/// What the game asks of its window. The backend applies it every frame; headless nothing shows it, so a test can
/// read back what the game asked for.
/// </summary>
public sealed class WindowState
{
    /// <summary>The window's title; null keeps the title the program opened the window with.</summary>
    public string? Title { get; set; }

    public CursorShape Cursor { get; set; }

    /// <summary>
    /// A window size in pixels the game asks for (a tool that needs a wide window), or null for none; applied once each
    /// time it changes, and the person may resize the window again after.
    /// </summary>
    public (int Width, int Height)? RequestedSize { get; set; }
}

/// <summary>The window of the running game.</summary>
public static class Window
{
    static WindowState S => EngineContext.Current.GetService(static _ => new WindowState());

    public static string? Title
    {
        get => S.Title;
        set => S.Title = value;
    }

    public static CursorShape Cursor
    {
        get => S.Cursor;
        set => S.Cursor = value;
    }

    /// <summary>A window size to ask for (see <see cref="WindowState.RequestedSize"/>).</summary>
    public static (int Width, int Height)? RequestedSize
    {
        get => S.RequestedSize;
        set => S.RequestedSize = value;
    }
}
