namespace Engine.Raylib.Demo;

/// <summary>What the rendering demo scene holds; the benchmark turns the counts up.</summary>
public sealed record DemoSettings
{
    public int WaterParticles { get; init; } = 160;
    public int Strokes { get; init; } = 2;
    public int StrokePoints { get; init; } = 60;
    /// <summary>The curtain's "_Threshold": 0 shows everything, 1 covers everything.</summary>
    public float Curtain { get; init; } = 0.5f;
    /// <summary>Rebuild one stroke mesh a frame, as drawing does.</summary>
    public bool AnimateStrokes { get; init; }
    /// <summary>Blur the camera picture by this size (0: no blur pass).</summary>
    public float Blur { get; init; }
}
