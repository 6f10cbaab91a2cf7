using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A visible UI element under a canvas. After each layout pass it knows where it is on screen
/// (<see cref="Layout"/>); the pointer hits it when <see cref="RaycastTarget"/> is set and the point lies in its
/// rectangle. A custom <see cref="Material"/> (e.g. the curtain's) is drawn through its shader.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public Material? Material { get; set; }

    /// <summary>Multiplies <see cref="Color"/> when drawn (buttons use it for their pressed and disabled look).</summary>
    public Color Tint { get; set; } = Color.White;

    public UiTransform Layout { get; internal set; }
    public Canvas? Canvas { get; internal set; }
    /// <summary>Whether the last layout pass placed this element (it sits under an enabled canvas).</summary>
    public bool IsPlaced { get; internal set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public Color DrawColor => Color * Tint;

    /// <summary>Fills <paramref name="mesh"/> with this element's triangles in local space.</summary>
    public abstract void Populate(UiMesh mesh);

    /// <summary>Whether a screen point hits this element (before the raycast-target flag is considered).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screenPoint) => IsPlaced && Layout.ContainsScreenPoint(screenPoint);
}
