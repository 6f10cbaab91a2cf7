/*
 * Derives the visible size from the orthographic size, which is half the height; size 5 at aspect
 * 2 shows 10 units high and 20 wide.
 */
using Engine.Rendering;

/// <summary>What an orthographic camera shows, in world units.</summary>
public static class CameraExtensions
{
    public static float GetVisibleHeight(this Camera self) => 2f * self.OrthographicSize;

    public static float GetVisibleHeightHalf(this Camera self) => self.OrthographicSize;

    public static float GetVisibleWidth(this Camera self) => 2f * self.OrthographicSize * self.Aspect;

    public static float GetVisibleWidthHalf(this Camera self) => self.OrthographicSize * self.Aspect;
}
