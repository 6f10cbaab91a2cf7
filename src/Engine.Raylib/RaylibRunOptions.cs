namespace Engine.Raylib;

/// <summary>How the windowed runner starts and when it stops.</summary>
public sealed class RaylibRunOptions
{
    public EngineOptions Engine { get; set; } = new();
    /// <summary>The window title; null uses the product's name.</summary>
    public string? Title { get; set; }

    /// <summary>Window size in pixels; 0 picks the largest 750:1334 window that fits the monitor.</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }

    /// <summary>A scene to open after setup (the program's own start-up otherwise).</summary>
    public string? Scene { get; set; }

    /// <summary>Stop after this many frames (null: run until the window closes or the game quits).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame's game view here (PNG) before exiting.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Frames per second to pace to; 0 runs as fast as possible (benchmarks). Null uses the game's target frame rate.</summary>
    public int? FrameRate { get; set; }

    /// <summary>Called after each frame with the seconds the frame's work took (input, update, drawing), without pacing.</summary>
    public Action<double>? FrameTimed { get; set; }

    /// <summary>Where the runner's one-line messages go (no display, no sound device, errors in game code).</summary>
    public Action<string> Report { get; set; } = Console.Error.WriteLine;

    /// <summary>Called after the last frame while the window is still open (checks read the picture here).</summary>
    public Func<RaylibBackend, int>? BeforeExit { get; set; }
}
