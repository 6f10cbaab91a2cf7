using Engine;
using Services.RemoteConfig;

namespace Pemlib;

/// <summary>The running game's remote-configuration service: the HTTP client of the publisher's services unless the program sets another.</summary>
public static class RemoteConfigProvider
{
    public static IRemoteConfigService Service
    {
        get => EngineContext.Current.GetService<IRemoteConfigService>(static _ =>
            new RemoteConfigClient(Application.PersistentDataPath, () => AppConfigReader.Instance.ServicesUrl));
        set => EngineContext.Current.SetService(value ?? throw new ArgumentNullException(nameof(value)));
    }
}
