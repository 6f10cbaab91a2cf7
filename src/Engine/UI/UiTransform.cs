using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a UI element sits on the screen after layout: its rectangle relative to its pivot in canvas units
/// (<see cref="LocalRect"/>) and the 2D transform from that space to screen pixels (origin bottom left).
/// </summary>
public readonly record struct UiTransform(Rect LocalRect, Matrix3x2 ToScreen)
{
    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, ToScreen);

    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(ToScreen, out var inv))
            return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => TryScreenToLocal(screen, out var local) && LocalRect.Contains(local);

    /// <summary>The four corners on screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public (Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br) ScreenCorners()
    {
        var r = LocalRect;
        return (LocalToScreen(new Vector2(r.XMin, r.YMin)), LocalToScreen(new Vector2(r.XMin, r.YMax)),
            LocalToScreen(new Vector2(r.XMax, r.YMax)), LocalToScreen(new Vector2(r.XMax, r.YMin)));
    }

    /// <summary>Axis-aligned screen box around the element.</summary>
    public Rect ScreenBounds
    {
        get
        {
            var (a, b, c, d) = ScreenCorners();
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }
}
