using Services.Ads;
using Xunit;

namespace Services.Tests.Ads;

public sealed class ServedCreativesTests(ServedServices s) : IClassFixture<ServedServices>, IDisposable
{
    readonly string _cache = Path.Combine(Path.GetTempPath(), "tarsk-ad-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_cache)) Directory.Delete(_cache, true);
    }

    // network answers come in real time while frames are stepped: the time-out is set out of reach
    AdOptions Options(Uri? server, bool impressions = true) => new()
    {
        ServicesUrl = server,
        CacheFolder = _cache,
        LoadSeconds = 0.1f,
        LoadTimeoutSeconds = 1e6f,
        Consent = new AdConsent { ImpressionReporting = impressions },
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task With_the_server_up_its_creatives_are_downloaded_shown_and_reported_only_with_consent(bool impressions)
    {
        var before = await s.Count("ads/impressions", "total");
        using (var f = new AdFixture(Options(s.Server.BaseAddress, impressions)))
        {
            f.Ads.LoadRewardedAd("r");
            f.UntilEvent("rewarded loaded r", 200_000);
            var unit = f.Ads.Unit("r")!;
            Assert.True(unit.Creative!.FromServer);
            Assert.StartsWith("served-clip-", unit.Creative.Id, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(_cache, unit.Creative.File)));
            Assert.True(unit.Clip!.FrameCount > 10);
            f.Ads.ShowRewardedAd("r");
            f.UntilEvent("rewarded displayed r", 5);
        }
        // the report left on a worker thread; give it a moment of real time without stepping any game
        var expected = before + (impressions ? 1 : 0);
        for (var i = 0; i < 100 && await s.Count("ads/impressions", "total") != expected; i++) await Task.Delay(20);
        Assert.Equal(expected, await s.Count("ads/impressions", "total"));
    }

    [Fact]
    public void With_the_server_unreachable_the_bundled_creatives_are_shown()
    {
        // a port nothing listens on: the connection is refused at once
        using var f = new AdFixture(Options(new Uri("http://127.0.0.1:9/")));
        f.Ads.LoadInterstitial("i");
        f.UntilEvent("interstitial loaded i", 200_000);
        Assert.False(f.Ads.Unit("i")!.Creative!.FromServer);
        Assert.Equal("clip", f.Ads.Unit("i")!.Creative!.Id);
    }
}
