using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the cameras' picture. Canvases draw in increasing <see cref="SortingOrder"/>
/// (equal orders in the order they were enabled); elements inside draw in hierarchy order, later on top.
/// A <see cref="CanvasScaler"/> on the same object sets <see cref="ScaleFactor"/>.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }
    /// <summary>The camera through which pointer positions are seen; overlays use none.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvas units to screen pixels, as the last layout computed it.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas in screen pixels.</summary>
    public Rect PixelRect => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>A canvas under another canvas is part of that one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    protected internal override void OnEnable() => EventSystem.Current.Add(this);
    protected internal override void OnDisable() => EventSystem.Current.Remove(this);
}
