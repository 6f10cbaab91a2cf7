using Engine;
using Engine.Content;

namespace Pemlib;

/// <summary>Hands out the build configuration, loaded from the resource "AppConfig" on first use and kept.</summary>
public sealed class AppConfigReader
{
    public const string ResourcePath = "AppConfig";

    AppConfig? _mConfig;
    string? _mServicesOverride;

    static AppConfigReader() => Resources.RegisterJsonAsset(root =>
    {
        var config = new AppConfig();
        ContentValues.Populate(config, root);
        return config;
    });

    /// <summary>The reader of the running game, made on first use.</summary>
    public static AppConfigReader Instance => EngineContext.Current.GetService(static _ => new AppConfigReader());

    /// <summary>The asset; a missing or damaged one is logged once and gives the defaults, so the game still starts.</summary>
    public AppConfig Config => _mConfig ??= Resources.Load<AppConfig>(ResourcePath) ?? new AppConfig();

    public string AdNetworkAppId => Config.AdNetworkAppId_Android;
    public string MediationSdkKey => Config.MediationSdkKey_Android;
    public string MediationBannerAdUnitId => Config.MediationBannerAdUnitId_Android;
    public string MediationInterstitialAdUnitId => Config.MediationInterstitialAdUnitId_Android;
    public string MediationRewardedAdUnitId => Config.MediationRewardedAdUnitId_Android;
    public string MediationRectangleAdUnitId => Config.MediationRectangleAdUnitId_Android;

    public string RemoteConfigEnvironmentId =>
        Application.IsDevelopmentBuild ? Config.RemoteConfigEnviromentDevelopment : Config.RemoteConfigEnviromentProductAndroid;

    /// <summary>Where the publisher's services are: the override of this run when one is set, else the asset's; always ends in a slash.</summary>
    public string ServicesUrl
    {
        get
        {
            var url = _mServicesOverride ?? Config.ServicesUrl;
            return url.Length == 0 || url.EndsWith('/') ? url : url + "/";
        }
    }

    /// <summary>Points this run at other services (the command line, a test); checked like every request address.</summary>
    public static void OverrideServicesUrl(string url)
    {
        if (!WebAddress.TryCheck(url, out _, out var error)) throw new ArgumentException($"services address: {error}");
        Instance._mServicesOverride = url;
    }
}
