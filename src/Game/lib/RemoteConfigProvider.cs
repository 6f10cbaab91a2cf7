using Engine;
using Services.RemoteConfig;

namespace Pemlib;

/// <summary>The running game's remote-configuration service: the HTTP client of the publisher's services unless the program sets another.</summary>
public static class RemoteConfigProvider
{
    static readonly GameLocal<IRemoteConfigService> s_service =
        new(() => new RemoteConfigClient(Application.PersistentDataPath, () => AppConfigReader.Instance.ServicesUrl));

    public static IRemoteConfigService Service
    {
        get => s_service.Value!;
        set => s_service.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
