using Engine;

namespace Pemlib;

/// <summary>
/// The build's configuration (resource "AppConfig"): the scene after the root scene, the ad units and keys of the ad
/// services, the remote-configuration environments and where the publisher's services are. Keys and ids are settings
/// of the build: they live in the asset, never in code, and nothing logs them.
/// </summary>
public sealed class AppConfig
{
    public string LaunchSceneName = "";
    public string AdNetworkAppId_iOS = "";
    public string AdNetworkAppId_Android = "AndroidManefest.xml記入してね";
    public string AltMediationAppKey_iOS = "";
    public string AltMediationAppKey_Android = "";
    public string AltMediationRewardedVideoPlacementName = "DefaultRewardedVideo";
    public string AltMediationInterstitialPlacementName = "DefaultInterstitial";
    public string MediationSdkKey_iOS = "";
    public string MediationSdkKey_Android = "";
    public string MediationBannerAdUnitId_iOS = "";
    public string MediationBannerAdUnitId_Android = "";
    public string MediationInterstitialAdUnitId_iOS = "";
    public string MediationInterstitialAdUnitId_Android = "";
    public string MediationRewardedAdUnitId_iOS = "";
    public string MediationRewardedAdUnitId_Android = "";
    public string MediationRectangleAdUnitId_iOS = "";
    public string MediationRectangleAdUnitId_Android = "";
    public Color MediationBannerBackgroundColor = new(1f, 1f, 1f, 1f);
    public string AttributionApiKey = "";
    public string RemoteConfigEnviromentProduct = "";
    public string RemoteConfigEnviromentProductAndroid = "";
    public string RemoteConfigEnviromentDevelopment = "";

    /// <summary>Base address of the publisher's services, ending in a slash (https, or http to this machine).</summary>
    public string ServicesUrl = "";

    // The values that must never reach a log or a screen.
    public override string ToString() => $"AppConfig (launch scene \"{LaunchSceneName}\", services {ServicesUrl})";
}
