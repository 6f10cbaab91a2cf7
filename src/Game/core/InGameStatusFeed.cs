using R3;

namespace App.Core;

/// <summary>
/// The status stream of whichever stage controller is current: follows each new controller as it registers, and
/// drops the one before.
/// </summary>
public sealed class InGameStatusFeed : IDisposable
{
    readonly Action<IInGameController, kInGameStatus> _onStatus;
    readonly Action? _onLocated;
    IDisposable? _mSubscription;

    /// <param name="onLocated">Called when a new controller registers, before its first status.</param>
    public InGameStatusFeed(Action<IInGameController, kInGameStatus> onStatus, Action? onLocated = null)
    {
        _onStatus = onStatus;
        _onLocated = onLocated;
        GameServiceLocator.OnLocatedGameController += OnLocated;
    }

    void OnLocated()
    {
        _mSubscription?.Dispose();
        if (GameServiceLocator.GetGameController() is not { } controller) return;
        _onLocated?.Invoke();
        _mSubscription = controller.ObservableStatus.Subscribe(status => _onStatus(controller, status));
    }

    public void Dispose()
    {
        GameServiceLocator.OnLocatedGameController -= OnLocated;
        _mSubscription?.Dispose();
        _mSubscription = null;
    }
}
