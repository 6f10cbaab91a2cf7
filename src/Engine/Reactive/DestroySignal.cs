using System.Runtime.CompilerServices;

namespace Engine.Reactive;

/// <summary>
/// One per component that is watched for its destroy: the component disposes it when destroyed, and it
/// tells every current watcher. Watchers that leave early are removed, so a long-lived component that is
/// watched many times does not pile them up.
/// </summary>
internal sealed class DestroySignal : IDisposable
{
    static readonly ConditionalWeakTable<Component, DestroySignal> s_signals = new();
    readonly List<Action> _watchers = new();
    bool _fired;

    public static DestroySignal For(Component component) =>
        s_signals.GetValue(component, static c =>
        {
            var signal = new DestroySignal();
            c.DisposeOnDestroy(signal);
            return signal;
        });

    public bool Fired => _fired;

    /// <summary>Calls <paramref name="onDestroy"/> when the component is destroyed (at once if it already is).</summary>
    public IDisposable Watch(Action onDestroy)
    {
        if (_fired)
        {
            onDestroy();
            return R3.Disposable.Empty;
        }
        _watchers.Add(onDestroy);
        return R3.Disposable.Create(() => _watchers.Remove(onDestroy));
    }

    public void Dispose()
    {
        if (_fired) return;
        _fired = true;
        var watchers = _watchers.ToArray();
        _watchers.Clear();
        foreach (var w in watchers) w();
    }
}
