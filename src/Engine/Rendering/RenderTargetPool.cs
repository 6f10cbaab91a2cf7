/*
 * Moves temporary targets between a free list and a rented set: Rent takes a free one or makes it,
 * and Return accepts only what is currently rented.
 */
namespace Engine.Rendering;

/// <summary>Reuses temporary targets of the same size so a pass each frame does not make new pictures.</summary>
internal sealed class RenderTargetPool
{
    readonly List<RenderTarget> _free = new();
    readonly HashSet<RenderTarget> _rented = new();

    public int RentedCount => _rented.Count;
    public int FreeCount => _free.Count;

    public RenderTarget Rent(int width, int height, int depthBits)
    {
        // Depth bits must match too: a free 640x360 target with 0 does not serve a request for 24.
        int i = _free.FindIndex(t => t.Width == width && t.Height == height && t.DepthBits == depthBits);
        RenderTarget target;
        if (i >= 0)
        {
            target = _free[i];
            _free.RemoveAt(i);
        }
        else
        {
            target = new RenderTarget(width, height, depthBits, $"Temporary {width}x{height}") { IsTemporary = true };
        }
        _rented.Add(target);
        return target;
    }

    public void Return(RenderTarget target)
    {
        // A second return of one temporary stops here silently; pooled twice, it could go to two
        // renters at once.
        if (!_rented.Remove(target))
        {
            if (!target.IsTemporary)
                Log.Warning($"{target} was not taken with GetTemporary; not pooled");
            return;
        }
        _free.Add(target);
    }
}
