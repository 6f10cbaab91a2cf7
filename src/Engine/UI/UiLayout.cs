using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Rectangle layout of UI elements. A child's rectangle is its anchors placed inside the parent's rectangle,
/// pushed out by its offsets; the pivot is the point inside that rectangle the element scales and rotates
/// about. A root canvas covers the screen at its scale factor.
/// </summary>
public static class UiLayout
{
    /// <summary>The child's rectangle relative to its own pivot, and the pivot's position in the parent's pivot space.</summary>
    public static (Rect localRect, Vector2 pivotInParent) Place(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin, Vector2 offsetMax, Vector2 pivot)
    {
        var aMin = parentRect.Min + anchorMin * parentRect.Size;
        var aMax = parentRect.Min + anchorMax * parentRect.Size;
        var min = aMin + offsetMin;
        var max = aMax + offsetMax;
        var size = max - min;
        var pivotPos = min + pivot * size;
        return (new Rect(min.X - pivotPos.X, min.Y - pivotPos.Y, size.X, size.Y), pivotPos);
    }

    /// <summary>Local pose of an element: scale, then rotation about z, then move to the pivot position.</summary>
    public static Matrix3x2 LocalMatrix(Vector2 pivotInParent, Vector3 localScale, float rotationZDegrees) =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y) * Matrix3x2.CreateRotation(rotationZDegrees * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(pivotInParent);

    /// <summary>The root canvas: the whole screen in canvas units, pivot at the centre.</summary>
    public static UiTransform RootCanvas(float screenWidth, float screenHeight, float scaleFactor)
    {
        float s = scaleFactor > 0 ? scaleFactor : 1f;
        float w = screenWidth / s, h = screenHeight / s;
        var local = new Rect(-w / 2, -h / 2, w, h);
        return new UiTransform(local, Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screenWidth / 2, screenHeight / 2));
    }

    /// <summary>Lays out a child under a parent already placed.</summary>
    public static UiTransform Child(UiTransform parent, RectTransform rt)
    {
        var (rect, pivotPos) = Place(parent.LocalRect, rt.AnchorMin, rt.AnchorMax, rt.OffsetMin, rt.OffsetMax, rt.Pivot);
        var m = LocalMatrix(pivotPos, rt.LocalScale, rt.LocalEulerAngles.Z);
        return new UiTransform(rect, m * parent.ToScreen);
    }
}
