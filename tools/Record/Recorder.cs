using App.Tarsk.Verification;
using Engine;
using Engine.Video;

namespace Record;

/// <summary>
/// Plays one stage headless with its reference solution (the stage runner that verifies stages) and keeps every
/// few frames as a picture of what the camera sees, until the stage is cleared and the glasses have smiled a
/// moment. The frames become an animated GIF; the last one can be kept as a still.
/// </summary>
public sealed class Recorder
{
    public int Width { get; init; } = 240;
    public int Height { get; init; } = 427;

    /// <summary>Every how many 60 Hz frames a picture is kept (4: 15 pictures a second).</summary>
    public int Stride { get; init; } = 4;

    /// <summary>The clip stops after this many seconds even if the stage is not cleared by then.</summary>
    public float MaxSeconds { get; init; } = 20f;

    public sealed record Clip(int Stage, bool Cleared, IReadOnlyList<VideoFrame> Frames, float PlayedSeconds);

    public Clip Run(string assetsRoot, int stage, int seed)
    {
        var renderer = new SoftwareRenderer(Width, Height);
        var frames = new List<VideoFrame>();
        var count = 0;
        var run = new StageRun
        {
            UseHub = false,
            UntilFinalStatus = true,
            TimeLimit = MaxSeconds,
            AfterFrame = (_, _) =>
            {
                if (count++ % Stride != 0 || frames.Count * Stride / 60f >= MaxSeconds) return;
                if (Engine.Rendering.Camera.Main is not { } cam) return;
                frames.Add(new VideoFrame(renderer.Render(cam), Stride / 60f));
            },
        };
        var result = run.Run(assetsRoot, stage, seed);
        if (frames.Count == 0) throw new InvalidOperationException($"stage {stage} showed no camera picture");
        // the last picture stays a moment, so the clip does not jump straight back to the empty stage
        frames[^1] = frames[^1] with { Duration = 1.2f };
        return new Clip(stage, result.Cleared, frames, result.Seconds);
    }
}
