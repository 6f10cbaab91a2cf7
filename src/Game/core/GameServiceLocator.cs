using Pemlib;

/// <summary>
/// Where a stage scene's controller announces itself. The last registration wins; a destroyed controller is not
/// removed, so between two stage scenes the old one is still returned.
/// </summary>
public static class GameServiceLocator
{
    sealed class ControllerSlot(IInGameController controller)
    {
        public readonly IInGameController Controller = controller;
    }

    sealed class HandlerSlot(Action handlers)
    {
        public readonly Action Handlers = handlers;
    }

    // One of each per running game (see GameLocal).
    static readonly GameLocal<ControllerSlot> _mGameController = new();
    static readonly GameLocal<HandlerSlot> _mOnLocated = new();

    /// <summary>Raised each time a controller registers.</summary>
    public static event Action OnLocatedGameController
    {
        add
        {
            // Replace the handler list atomically, as an ordinary field-like event does.
            while (true)
            {
                var seen = _mOnLocated.Value;
                var combined = (Action)System.Delegate.Combine(seen?.Handlers, value);
                if (ReferenceEquals(_mOnLocated.CompareExchange(new HandlerSlot(combined), seen), seen)) return;
            }
        }
        remove
        {
            while (true)
            {
                var seen = _mOnLocated.Value;
                var rest = (Action?)System.Delegate.Remove(seen?.Handlers, value);
                var next = rest is null ? null : new HandlerSlot(rest);
                if (ReferenceEquals(_mOnLocated.CompareExchange(next, seen), seen)) return;
            }
        }
    }

    public static void LocateGameController(IInGameController gameController)
    {
        _mGameController.Value = new ControllerSlot(gameController);
        _mOnLocated.Value?.Handlers.Invoke();
    }

    public static IInGameController? GetGameController() => _mGameController.Value?.Controller;
}
