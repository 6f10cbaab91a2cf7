using Engine;

namespace Services.Social;

/// <summary>
/// The social SDK's place. There is no social SDK on this desktop game, so this stand-in only records what the
/// game asked of it (start-up, event logging, data-processing options, app activations); nothing leaves the machine.
/// </summary>
public sealed class SocialSdk
{
    public static SocialSdk Current => EngineContext.Current.GetService(static _ => new SocialSdk());

    public bool IsInitialized { get; private set; }

    public bool AutoLogAppEventsEnabled { get; set; } = true;

    public IReadOnlyList<string> DataProcessingOptions { get; private set; } = [];

    public int Activations { get; private set; }

    /// <summary>Starts the SDK; the completion handler runs at once, as there is nothing to wait for.</summary>
    public void Init(Action? onInitialized)
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public void SetDataProcessingOptions(params string[] options) => DataProcessingOptions = options;

    public void ActivateApp() => Activations++;
}
