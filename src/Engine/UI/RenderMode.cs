namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in screen pixels like an overlay; kept for content that names a camera.</summary>
    ScreenSpaceCamera,
}
