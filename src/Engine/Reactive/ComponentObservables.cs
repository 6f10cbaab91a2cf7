using R3;

namespace Engine.Reactive;

/// <summary>Streams and subscriptions that belong to a component and end with it.</summary>
public static class ComponentObservables
{
    /// <summary>Disposes the subscription when the component is destroyed (at once if it already is).</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(component);
        component.DisposeOnDestroy(disposable);
        return disposable;
    }

    /// <summary>Disposes the subscription when the scene object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject sceneObject) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return disposable.AddTo(sceneObject.Transform);
    }

    /// <summary>One value when the component is destroyed, then completion; at once if it already is.</summary>
    public static Observable<Unit> OnDestroyAsObservable(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return new DestroyObservable(component);
    }

    /// <summary>
    /// One value each fixed physics step (after the components' OnPhysicsStep) while the component is active
    /// and enabled; completes when the component is destroyed.
    /// </summary>
    public static Observable<Unit> OnPhysicsStepAsObservable(this Component component) =>
        Every(component, EngineContext.Current.PhysicsFrames);

    /// <summary>One value each frame (after OnUpdate) while the component is active and enabled; completes on destroy.</summary>
    public static Observable<Unit> OnUpdateAsObservable(this Component component) =>
        Every(component, EngineContext.Current.UpdateFrames);

    static Observable<Unit> Every(Component component, FrameProvider frames)
    {
        ArgumentNullException.ThrowIfNull(component);
        return Observable.EveryUpdate(frames)
            .Where(component, static (_, c) => c.IsActiveAndEnabled)
            .TakeUntil(component.OnDestroyAsObservable());
    }

    sealed class DestroyObservable(Component component) : Observable<Unit>
    {
        protected override IDisposable SubscribeCore(Observer<Unit> observer)
        {
            if (component.Stage == LifeStage.Destroyed)
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
                return Disposable.Empty;
            }
            return DestroySignal.For(component).Watch(() =>
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            });
        }
    }
}
