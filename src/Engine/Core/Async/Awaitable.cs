namespace Engine;

/// <summary>
/// Waits for async game code. Each task completes in the frame loop of the game that asked, on its main thread, so
/// the code after an await runs there too.
/// </summary>
public static class Awaitable
{
    /// <summary>Completes after this many real seconds (the wall clock of the game; tests step it by frames).</summary>
    public static Task WaitForSecondsRealtime(double seconds) => MainThreadContext.For(EngineContext.Current).Delay(seconds);

    /// <summary>Completes at the start of the next frame.</summary>
    public static Task NextFrame() => MainThreadContext.For(EngineContext.Current).Delay(0);
}
