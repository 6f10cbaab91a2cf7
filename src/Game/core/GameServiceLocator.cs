using Engine;

/// <summary>
/// Where a stage scene's controller announces itself. The last registration wins; a destroyed controller is not
/// removed, so between two stage scenes the old one is still returned.
/// </summary>
public static class GameServiceLocator
{
    // One per running game: several test hosts may run in one process, each on its own thread.
    sealed class Registry
    {
        public IInGameController? Controller;
        public Action? OnLocated;
    }

    static Registry Current => EngineContext.Current.GetService(static _ => new Registry());

    /// <summary>Raised each time a controller registers.</summary>
    public static event Action OnLocatedGameController
    {
        add => Current.OnLocated += value;
        remove => Current.OnLocated -= value;
    }

    public static void LocateGameController(IInGameController gameController)
    {
        var registry = Current;
        registry.Controller = gameController;
        registry.OnLocated?.Invoke();
    }

    public static IInGameController? GetGameController() => Current.Controller;
}
