namespace Engine;

/// <summary>What a platform gives the loop: input, drawing and frame pacing. The headless one draws nothing.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Called once when the loop starts; sets the screen size.</summary>
    void Attach(EngineContext context);

    /// <summary>Reads the pointer, keys and window state into the engine (start of each frame).</summary>
    void PollInput(EngineContext context);

    /// <summary>Draws every camera and canvas of the frame.</summary>
    void Draw(EngineContext context);

    /// <summary>The person closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Waits for the next frame at the target rate; returns the real seconds since the last frame.</summary>
    float WaitNextFrame(int targetFrameRate);
}
