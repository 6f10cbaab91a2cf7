namespace Engine;

/// <summary>A backend that draws nothing; input comes from whoever drives the loop.</summary>
public sealed class HeadlessBackend : IBackend
{
    public int FramesDrawn { get; private set; }
    public void Attach(EngineContext context) { }
    public void PollInput(EngineContext context) { }
    public void Draw(EngineContext context) => FramesDrawn++;
    public bool CloseRequested => false;
    public float WaitNextFrame(int targetFrameRate) => targetFrameRate > 0 ? 1f / targetFrameRate : 1f / 60f;
    public void Dispose() { }
}
