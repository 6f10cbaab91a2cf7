namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,
    /// <summary>Keep the colour of cameras drawn before, clear depth only.</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}
