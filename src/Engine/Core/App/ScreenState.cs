using R3;

namespace Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>A size in pixels.</summary>
public readonly record struct Resolution(int Width, int Height);

/// <summary>The game view: its size in pixels and the part of it free of notches and bars.</summary>
public sealed class ScreenState
{
    readonly Subject<Unit> _changed = new();
    Rect? _safeArea;

    public int Width { get; private set; } = 750;
    public int Height { get; private set; } = 1334;
    public float Dpi { get; set; } = 96f;

    /// <summary>Defaults to the whole view.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set
        {
            if (_safeArea == value) return;
            _safeArea = value;
            Version++;
            _changed.OnNext(Unit.Default);
        }
    }

    public ScreenOrientation Orientation => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>Changes whenever the size or the safe area changes, so layouts know when to recompute.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Fires right after the size or the safe area changed (a resized window, full screen switched on or off),
    /// on the game thread, before the frame's updates.
    /// </summary>
    public Observable<Unit> Changed => _changed;

    Resolution? _current;

    /// <summary>The display's resolution: the monitor the window is on (the backend says), else the view's size.</summary>
    public Resolution CurrentResolution
    {
        get => _current ?? new Resolution(Width, Height);
        set => _current = value;
    }

    /// <summary>What the game last asked of <see cref="SetResolution"/>, or null.</summary>
    public Resolution? RequestedResolution { get; private set; }

    /// <summary>
    /// The share of the view's pixels (per side) the world is drawn at, 0.25 to 1; the canvases always get every pixel.
    /// </summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>
    /// A phone sets the display to this size. A desktop window is the player's: it keeps its size and full-screen
    /// state, and the request becomes the world's render resolution relative to the display's.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}", "a resolution has a positive size");
        RequestedResolution = new Resolution(width, height);
        var current = CurrentResolution;
        RenderScale = Math.Clamp(MathF.Min((float)width / current.Width, (float)height / current.Height), 0.25f, 1f);
    }

    /// <summary>True while the view keeps the size given to <see cref="Hold"/>, whatever the window's.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>
    /// Keeps the view at this size from now on; the backend scales it into the window. Scripted play holds the size
    /// its solutions were made at, because the water's flow follows the view's exact shape (the camera's aspect).
    /// </summary>
    public void Hold(int width, int height)
    {
        IsHeld = false;
        SetSize(width, height);
        IsHeld = true;
    }

    /// <summary>Lets the view follow the window again (its size stays until the window reports one).</summary>
    public void ReleaseHold() => IsHeld = false;

    /// <summary>The size of the window's view; ignored while the size is held.</summary>
    public void SetSize(int width, int height)
    {
        if (IsHeld) return;
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}", "a screen has a positive size");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
        _changed.OnNext(Unit.Default);
    }
}

/// <summary>The game view of the running game.</summary>
public static class Screen
{
    static ScreenState S => EngineContext.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static Rect SafeArea => S.SafeArea;
    public static ScreenOrientation Orientation => S.Orientation;
    public static float Dpi => S.Dpi;
    public static Resolution CurrentResolution => S.CurrentResolution;
    public static void SetResolution(int width, int height, bool fullScreen) => S.SetResolution(width, height, fullScreen);

    /// <summary>The size or the safe area changed; fitting that depends on the screen's shape runs again.</summary>
    public static Observable<Unit> Changed => S.Changed;
}
