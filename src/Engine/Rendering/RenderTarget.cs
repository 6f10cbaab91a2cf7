namespace Engine.Rendering;

/// <summary>
/// An off-screen picture cameras and full-screen passes draw into. The engine keeps only its size; the backend
/// owns the pixels and creates them on first use. Temporary targets come from a per-game pool:
/// <see cref="GetTemporary"/> hands out a free one of the same size (or a new one), and
/// <see cref="ReleaseTemporary"/> gives it back.
/// </summary>
public class RenderTarget
{
    static int _nextId;

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public string Name { get; set; }
    public bool IsTemporary { get; internal set; }
    public bool IsReleased { get; private set; }

    public RenderTarget(int width, int height, int depthBits = 0, string? name = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"render target size {width}x{height} has no pixels");
        Id = Interlocked.Increment(ref _nextId);
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Name = name ?? $"RenderTarget{Id}";
    }

    /// <summary>Frees the pixels; the backend drops its copy at the next frame.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        RenderWorld.Current.ReleasedTargets.Add(this);
    }

    public static RenderTarget GetTemporary(int width, int height, int depthBits = 0) =>
        RenderWorld.Current.TargetPool.Rent(Math.Max(1, width), Math.Max(1, height), depthBits);

    public static void ReleaseTemporary(RenderTarget? target)
    {
        if (target is not null)
            RenderWorld.Current.TargetPool.Return(target);
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
