using Engine;
using Engine.Rendering;
using Engine.Video;

namespace Services.Ads;

/// <summary>One ad unit of the desktop service: its format, state, creative and counts, as the debugger lists them.</summary>
public sealed class AdUnit
{
    internal AdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }
    public AdFormat Format { get; }
    public AdUnitState State { get; internal set; }
    public AdError? LastError { get; internal set; }
    public Creative? Creative { get; internal set; }
    public int Loads { get; internal set; }
    public int LoadFailures { get; internal set; }
    public int Shows { get; internal set; }
    public int ShowFailures { get; internal set; }

    /// <summary>Banner and rectangle: shown on screen (the player sees it once its creative is loaded).</summary>
    public bool Visible { get; internal set; }
    public AdPosition Position { get; internal set; }
    public Color Background { get; internal set; } = Color.White;

    /// <summary>Game time the current load started.</summary>
    internal float LoadStartedAt;
    internal string? LocalFile;
    public Texture? Picture { get; internal set; }
    public VideoClip? Clip { get; internal set; }

    internal bool IsView => Format is AdFormat.Banner or AdFormat.Rectangle;

    public override string ToString() =>
        $"{Format} {Id}: {State}" + (Visible ? ", shown" : "") + (LastError is { } e ? $", last error {e.Code}" : "");
}
