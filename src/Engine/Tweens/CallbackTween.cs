namespace Engine.Tweens;

/// <summary>A step of a sequence that takes no time and runs an action when the sequence passes it.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        OnCompleteAction = callback;
    }

    protected override void Startup() { }

    internal override void Apply(float fraction, int loop, bool newLoop) { }
}
