/*
 * Builds canvases, rectangles and buttons for the UI tests. Box and Button both go through Rect,
 * so a parent may be any component, including a Button or the Canvas returned here.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees: a scaled canvas and rectangles placed by anchors and offsets.</summary>
static class UiFixture
{
    public static Canvas Canvas(int sortingOrder = 0, float match = 0f)
    {
        var o = new SceneObject("Canvas", null, rect: true);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform, rect: true);
        // The cast depends on rect: true above, which gives the object a RectTransform.
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        // Offsets run from the anchors to the corners. Box puts both anchors in the parent's
        // middle, so centre (50, 0) and size (200, 100) give corners (-50, -50) and (150, 50).
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>A centred box of the given size in canvas units.</summary>
    public static RectTransform Box(Component parent, string name, Vector2 centre, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), centre - size / 2, centre + size / 2);

    public static Button Button(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var rt = Box(parent, name, centre, size);
        // The image is the graphic that the pointer can hit; the button reacts to it.
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }
}
