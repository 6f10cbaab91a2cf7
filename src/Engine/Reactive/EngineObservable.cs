using R3;

namespace Engine.Reactive;

/// <summary>Streams on the frame loop of the game running on this thread.</summary>
public static class EngineObservable
{
    /// <summary>The provider that ticks once each fixed physics step; pass it to R3's frame operators.</summary>
    public static FrameProvider PhysicsFrames => EngineContext.Current.PhysicsFrames;

    /// <summary>The provider that ticks once each frame after OnUpdate (R3's default provider on this thread).</summary>
    public static FrameProvider UpdateFrames => EngineContext.Current.UpdateFrames;

    /// <summary>One value each fixed physics step, until disposed. Bind it with AddTo(component).</summary>
    public static Observable<Unit> EveryPhysicsStep() => Observable.EveryUpdate(PhysicsFrames);

    /// <summary>One value each frame after OnUpdate, until disposed.</summary>
    public static Observable<Unit> EveryUpdate() => Observable.EveryUpdate(UpdateFrames);
}
