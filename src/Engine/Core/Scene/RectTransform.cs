using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent rectangle), a pivot
/// and offsets in canvas units. The UI layout turns these into the world pose each frame.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax { get; set; } = new(50f, 50f);

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var size = SizeDelta;
            var min = OffsetMin;
            return new Vector2(min.X + size.X * Pivot.X, min.Y + size.Y * Pivot.Y);
        }
        set
        {
            var delta = value - AnchoredPosition;
            OffsetMin += delta;
            OffsetMax += delta;
        }
    }

    /// <summary>How much bigger the rectangle is than the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var pos = AnchoredPosition;
            OffsetMin = new Vector2(pos.X - value.X * Pivot.X, pos.Y - value.Y * Pivot.Y);
            OffsetMax = new Vector2(pos.X + value.X * (1f - Pivot.X), pos.Y + value.Y * (1f - Pivot.Y));
        }
    }

    /// <summary>The rectangle in canvas units, relative to the pivot, as the last layout computed it.</summary>
    public Rect LayoutRect { get; set; }
}
