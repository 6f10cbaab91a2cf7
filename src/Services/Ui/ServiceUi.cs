using System.Numerics;
using Engine;
using Engine.UI;

namespace Services.Ui;

/// <summary>Small builders for the UI the desktop services show in the window (ads, the review dialog); they ship no scene of their own.</summary>
internal static class ServiceUi
{
    public static readonly Color Ink = new(0.12f, 0.14f, 0.2f);
    public static readonly Color Accent = new(0.2f, 0.62f, 0.32f);
    public static readonly Color Badge = new(0.98f, 0.77f, 0.12f);

    /// <summary>A rectangle under <paramref name="parent"/>: anchors, pivot, position and size in canvas units.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent, rect: true);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return obj;
    }

    /// <summary>
    /// Makes <paramref name="layer"/>'s object a canvas over the whole window at <paramref name="sortingOrder"/>,
    /// scaled from the game's 750 × 1334 design size like the game's own canvases.
    /// </summary>
    public static void OverlayCanvas(Component layer, int sortingOrder)
    {
        var rt = (RectTransform)layer.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        layer.SceneObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = layer.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchWidthOrHeight = 0.5f;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static SceneObject Fill(string name, Transform parent, float inset = 0f)
    {
        var obj = Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));
        return obj;
    }

    public static Image Image(SceneObject obj, Color color, bool raycast = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Text(SceneObject obj, string value, float size, Color color, TextAnchor alignment)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RichText = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A flat button with a label; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, string label, float fontSize, Action onClick)
    {
        var obj = Rect(name, parent, anchor, anchor, new Vector2(0.5f), position, size);
        Image(obj, face, raycast: true);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Text(Fill("Label", obj.Transform), label, fontSize, Color.White, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>
    /// The screen point (pixels, origin bottom left) at the middle of the element at <paramref name="path"/> under
    /// <paramref name="root"/>, once it is on screen; null while it is hidden or not laid out yet.
    /// </summary>
    public static Vector2? PointOf(Transform root, string path)
    {
        var t = root.Find(path);
        if (t is null || !t.SceneObject.ActiveInHierarchy) return null;
        var g = t.SceneObject.GetComponent<Graphic>();
        return g is { IsPlaced: true } ? g.Layout.ScreenBounds.Center : null;
    }

    /// <summary>The small "Ad" badge every ad carries.</summary>
    public static void AdBadge(Transform parent, Vector2 anchor, Vector2 position)
    {
        var badge = Rect("AdBadge", parent, anchor, anchor, new Vector2(0.5f), position, new Vector2(56, 30));
        Image(badge, Badge);
        Text(Fill("Label", badge.Transform), "Ad", 22, Ink, TextAnchor.MiddleCenter);
    }
}
