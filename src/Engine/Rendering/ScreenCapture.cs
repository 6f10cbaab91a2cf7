namespace Engine.Rendering;

/// <summary>
/// Asks the backend to save the next drawn frame as a PNG. A relative path is taken inside the app's data
/// folder. The headless backend draws nothing, so it saves nothing and logs that it skipped the capture.
/// </summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("screenshot needs a file name", nameof(path));
        if (!Path.IsPathRooted(path))
            path = Path.Combine(Application.PersistentDataPath, path);
        RenderWorld.Current.Captures.Add(new CaptureRequest(path, Math.Max(1, superSize)));
    }
}

/// <summary>A pending screenshot: where to save it and how many times the game view's size.</summary>
public readonly record struct CaptureRequest(string Path, int SuperSize);
