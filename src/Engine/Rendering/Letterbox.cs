using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Fits the game view into a window of any size, centred with bars where the window's shape is outside what the
/// view may take (the 750 x 1334 design shape exactly, or a range of shapes).
/// Window pixels have their origin at the top left (as the window system reports them); game-view pixels have
/// theirs at the bottom left (as the engine's input and cameras use them).
/// </summary>
public readonly record struct Letterbox(float ViewX, float ViewY, float ViewWidth, float ViewHeight, int WindowWidth, int WindowHeight)
{
    public const int DesignWidth = 750;
    public const int DesignHeight = 1334;

    public static Letterbox Fit(int windowWidth, int windowHeight, int designWidth = DesignWidth, int designHeight = DesignHeight)
    {
        float aspect = (float)designWidth / designHeight;
        return Fit(windowWidth, windowHeight, aspect, aspect);
    }

    /// <summary>
    /// The view takes the window's shape while its width-to-height ratio lies between <paramref name="minAspect"/>
    /// and <paramref name="maxAspect"/>; a window narrower or wider than that gets bars down to the nearest limit.
    /// </summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, float minAspect, float maxAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(0, 0, 0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0));
        float aspect = (float)windowWidth / windowHeight;
        float w = windowWidth, h = windowHeight;
        if (aspect > maxAspect) w = MathF.Max(1, MathF.Round(windowHeight * maxAspect));
        else if (aspect < minAspect) h = MathF.Max(1, MathF.Round(windowWidth / minAspect));
        return new Letterbox(MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), w, h, windowWidth, windowHeight);
    }

    /// <summary>Game-view size in whole pixels (what the engine's Screen reports).</summary>
    public int PixelWidth => (int)ViewWidth;
    public int PixelHeight => (int)ViewHeight;

    /// <summary>A window pixel (top-left origin) as a game-view pixel (bottom-left origin); points on the bars fall outside the view.</summary>
    public Vector2 WindowToView(Vector2 window) => new(window.X - ViewX, ViewHeight - (window.Y - ViewY));

    public Vector2 ViewToWindow(Vector2 view) => new(view.X + ViewX, ViewY + ViewHeight - view.Y);

    public bool ContainsWindowPoint(Vector2 window) =>
        window.X >= ViewX && window.X < ViewX + ViewWidth && window.Y >= ViewY && window.Y < ViewY + ViewHeight;

    /// <summary>The largest window of the design shape that fits a monitor's height, leaving room for panels.</summary>
    public static (int width, int height) DefaultWindowSize(int monitorWidth, int monitorHeight)
    {
        int h = monitorHeight > 0 ? (int)(monitorHeight * 0.85f) : DesignHeight / 2;
        h = Math.Clamp(h, 400, DesignHeight);
        int w = (int)MathF.Round(h * (float)DesignWidth / DesignHeight);
        if (monitorWidth > 0 && w > monitorWidth)
        {
            w = monitorWidth;
            h = (int)MathF.Round(w * (float)DesignHeight / DesignWidth);
        }
        return (w, h);
    }
}
