/*
 * Checks which values AppConfigReader hands out from the shipped config asset, what a bare
 * AppConfig starts with, and which services addresses may replace the configured one. The reader
 * is reached through its static Instance, so those tests make a headless host first, and its
 * DevelopmentBuild option decides the environment id.
 */
using Engine;
using Engine.Testing;
using Pemlib;
using Xunit;

namespace Game.Tests.Lib;

public class AppConfigTests
{
    [Theory]
    [InlineData(true, "47d26fbd-4f2d-48f8-b009-2911d2d83d00")]
    [InlineData(false, "40dd3695-2599-4c32-a699-fda36a31ff8b")]
    public void The_shipped_asset_loads_once_and_each_build_uses_its_own_environment(bool development, string environment)
    {
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = development, LogToFile = false });
        var reader = AppConfigReader.Instance;
        // The same object twice shows that the asset is kept after its first load and not read
        // again.
        Assert.Same(reader.Config, reader.Config);
        Assert.Equal(environment, reader.RemoteConfigEnvironmentId);
        Assert.Equal("http://127.0.0.1:5080/", reader.ServicesUrl);
        Assert.Equal(reader.Config.MediationSdkKey_Android, reader.MediationSdkKey);
        Assert.Equal("tarsk-rectangle", reader.MediationRectangleAdUnitId);
        Assert.Equal(new Color(0.157f, 0.204f, 0.298f, 1), reader.Config.MediationBannerBackgroundColor);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_new_asset_has_the_documented_defaults_and_no_built_in_keys()
    {
        // No host is needed, because the defaults come from the object itself and not from the
        // asset.
        var fresh = new AppConfig();
        Assert.Equal("AndroidManefest.xml記入してね", fresh.AdNetworkAppId_Android);
        Assert.Equal(("DefaultRewardedVideo", "DefaultInterstitial"), (fresh.AltMediationRewardedVideoPlacementName, fresh.AltMediationInterstitialPlacementName));
        Assert.Equal(("", "", "", ""), (fresh.MediationSdkKey_Android, fresh.AttributionApiKey, fresh.RemoteConfigEnviromentProductAndroid, fresh.RemoteConfigEnviromentDevelopment));
    }

    [Theory]
    [InlineData("http://127.0.0.1:6000", "http://127.0.0.1:6000/")]
    [InlineData("https://services.example.org/tarsk/", "https://services.example.org/tarsk/")]
    public void The_services_address_can_be_overridden_for_a_run(string url, string expected)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false });
        AppConfigReader.OverrideServicesUrl(url);
        // A missing final slash is added and an existing one is kept, so a relative path can be
        // appended directly.
        Assert.Equal(expected, AppConfigReader.Instance.ServicesUrl);
    }

    [Theory]
    [InlineData("http://services.example.org/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("nonsense")]
    public void A_services_address_that_is_not_safe_is_refused(string url)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false });
        var error = Assert.Throws<ArgumentException>(() => AppConfigReader.OverrideServicesUrl(url));
        Assert.StartsWith("services address: ", error.Message);
        // A refused address leaves the configured one in force.
        Assert.Equal("http://127.0.0.1:5080/", AppConfigReader.Instance.ServicesUrl);
    }
}
