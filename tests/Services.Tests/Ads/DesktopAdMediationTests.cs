/*
 * Drives the desktop ad service through loads, shows, taps and failures, and checks both the event
 * lines the fixture records and the state of each ad unit. Loads and shows only start something:
 * their events arrive while later frames are stepped, which is why nearly every call is followed
 * by Step or UntilEvent. Frame counts are chosen for frames of about a sixtieth of a second,
 * against the delays in AdOptions. Each test builds its own fixture, so units and events do not
 * carry over; the server creative test needs none and calls the parser directly.
 */
using Services.Ads;
using Xunit;

namespace Services.Tests.Ads;

public class DesktopAdMediationTests
{
    [Fact]
    public void A_load_takes_its_time_and_its_event_comes_in_a_later_frame_never_inside_the_call()
    {
        using var f = new AdFixture(new AdOptions { LoadSeconds = 0.5f });
        f.Ads.LoadInterstitial("i");
        // Checked before any frame is stepped: the call itself may change the state but must not
        // raise an event.
        Assert.Empty(f.Events);
        Assert.Equal(AdUnitState.Loading, f.Ads.Unit("i")!.State);
        // 25 frames are about 0.42 s, just short of the 0.5 s load; the next 30 take it to about
        // 0.92 s, well past it.
        f.Step(25);
        Assert.False(f.Ads.IsInterstitialReady("i"));
        f.UntilEvent("interstitial loaded i", 30);
        Assert.True(f.Ads.IsInterstitialReady("i"));
        Assert.Equal("clip", f.Ads.Unit("i")!.Creative!.Id);
        Assert.Equal(3, f.Ads.Unit("i")!.Clip!.FrameCount);

        f.Ads.ShowInterstitial("i");
        // Showing follows the same rule as loading: the event comes in one of the next two frames,
        // not inside the call.
        Assert.DoesNotContain("interstitial displayed i", f.Events);
        f.UntilEvent("interstitial displayed i", 2);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("show")]
    public void The_test_faults_make_every_load_or_every_show_fail_with_an_error_code(string fault)
    {
        using var f = new AdFixture(new AdOptions { Faults = AdFaults.Parse(fault), LoadSeconds = 0.2f });
        f.Ads.LoadRewardedAd("r");
        // Creating a banner starts its load too; no separate load call is made, yet a load event
        // is expected below.
        f.Ads.CreateBanner("b", AdPosition.BottomCenter);
        if (fault == "load")
        {
            f.UntilEvent("rewarded load failed r NoFill");
            f.UntilEvent("banner load failed b NoFill");
            Assert.Equal(AdUnitState.Failed, f.Ads.Unit("r")!.State);
            Assert.Equal(AdErrorCode.NoFill, f.Ads.Unit("r")!.LastError!.Code);
            return;
        }
        // With the "show" fault the load still succeeds, so the failure below comes from the show
        // alone.
        f.UntilEvent("rewarded loaded r");
        f.Ads.ShowRewardedAd("r");
        f.UntilEvent("rewarded display failed r DisplayFailed");
        Assert.Null(f.Ads.FullScreen);
        // the spent creative has to be loaded again before the next try
        Assert.Equal(AdUnitState.Idle, f.Ads.Unit("r")!.State);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("rewarded displayed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_interstitial_close_button_appears_after_its_delay_and_closing_hides_the_ad()
    {
        using var f = new AdFixture();
        f.Ads.LoadInterstitial("i");
        f.UntilEvent("interstitial loaded i");
        f.Ads.ShowInterstitial("i");
        // Two frames, about 0.03 s, put the ad on screen but stay far below the fixture's close
        // delay of 1 s. The 60 frames further down bring the total to about 1.03 s, when the
        // button can be tapped.
        f.Step(2);
        Assert.Same(f.Ads.Unit("i"), f.Ads.FullScreen);
        Assert.Null(f.Ads.ScreenPointOf("FullScreenAd/Close"));
        f.Step(60);
        f.Tap("FullScreenAd/Close");
        f.UntilEvent("interstitial hidden i", 2);
        Assert.Null(f.Ads.FullScreen);
        Assert.Equal(AdUnitState.Idle, f.Ads.Unit("i")!.State);
        // The whole list is compared, so a repeated or additional event fails the test as well as
        // a wrong order.
        Assert.Equal(["interstitial loaded i", "interstitial displayed i", "interstitial hidden i"], f.Events);
    }

    /// <summary>
    /// The fixture asks for 2 s of watching: 30 frames are about 0.5 s and earn nothing, 130 are
    /// about 2.2 s and do. The close button has to be on screen in both cases, so leaving early is
    /// possible.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(130, true)]
    public void A_rewarded_video_earns_its_reward_only_when_watched_to_the_end(int framesWatched, bool earned)
    {
        using var f = new AdFixture();
        f.Ads.LoadRewardedAd("r");
        f.UntilEvent("rewarded loaded r");
        f.Ads.ShowRewardedAd("r");
        f.Step(framesWatched);
        f.Tap("FullScreenAd/Close");
        f.UntilEvent("rewarded hidden r", 3);
        // The reward is reported before the ad is hidden, so a listener for the hidden event
        // already knows whether it was earned.
        var expected = earned
            ? new[] { "rewarded loaded r", "rewarded displayed r", "rewarded reward r skip 1", "rewarded hidden r" }
            : ["rewarded loaded r", "rewarded displayed r", "rewarded hidden r"];
        Assert.Equal(expected, f.Events);
    }

    [Fact]
    public void Showing_what_is_not_ready_or_a_second_full_screen_ad_fails_without_covering_the_first()
    {
        using var f = new AdFixture();
        // A unit that was never loaded is unknown and gives InvalidAdUnitId, while one whose load
        // has only just begun is known and gives NotReady.
        f.Ads.ShowInterstitial("nothing");
        f.UntilEvent("interstitial display failed nothing InvalidAdUnitId", 2);
        f.Ads.LoadInterstitial("i");
        f.Ads.ShowInterstitial("i");
        f.UntilEvent("interstitial display failed i NotReady", 2);
        f.Ads.LoadInterstitial("i");
        f.Ads.LoadRewardedAd("r");
        f.UntilEvent("interstitial loaded i");
        f.UntilEvent("rewarded loaded r");
        f.Ads.ShowInterstitial("i");
        // Both ads are loaded by now, so only the interstitial already being up can make this show
        // fail.
        f.Ads.ShowRewardedAd("r");
        f.UntilEvent("rewarded display failed r AlreadyShowing", 2);
        Assert.Same(f.Ads.Unit("i"), f.Ads.FullScreen);
    }

    [Fact]
    public void A_banner_click_opens_its_link_and_reports_click_expand_and_collapse_in_order()
    {
        using var f = new AdFixture();
        f.Ads.CreateBanner("b", AdPosition.BottomCenter);
        f.Ads.SetBannerBackgroundColor("b", Engine.Color.FromHex("#102030"));
        // Colour and visibility are set before the load is done; the banner has to keep them and
        // appear by itself once loaded.
        f.Ads.ShowBanner("b");
        f.UntilEvent("banner loaded b");
        f.Step();
        f.Tap("Banner");
        f.Step(3);
        // The opener only records the address, so the test can compare it.
        Assert.Equal([new Uri("https://tarsk.example/play")], f.Urls.Opened);
        // One tap yields all three events after the load; the collapse needs no second tap.
        Assert.Equal(["banner loaded b", "banner clicked b", "banner expanded b", "banner collapsed b"], f.Events);
        Assert.Equal(1, f.Ads.Unit("b")!.Shows);
        f.Ads.HideBanner("b");
        f.Step();
        Assert.Null(f.Ads.ScreenPointOf("Banner"));
    }

    [Fact]
    public void The_mediation_debugger_lists_every_unit_with_its_state_and_last_error()
    {
        using var f = new AdFixture(new AdOptions { Faults = AdFaults.Parse("load"), LoadSeconds = 0.1f });
        f.Ads.LoadInterstitial("inter-1");
        f.Ads.CreateBanner("banner-1", AdPosition.BottomCenter);
        f.Ads.ShowMediationDebugger();
        f.UntilEvent("interstitial load failed inter-1 NoFill");
        f.Step();
        // The debugger's text is looked up by object name across all scenes, and Single fails if
        // there is none or more than one.
        var text = f.Host.Context.Scenes.AllRootsInOrder().SelectMany(r => r.GetComponentsInChildren<Engine.UI.Text>())
            .Single(t => t.SceneObject.Name == "Units").Value;
        Assert.Contains("Interstitial  inter-1  Failed", text);
        // The banner's state is left open here, since only the interstitial's failure was waited
        // for.
        Assert.Contains("Banner  banner-1", text);
        Assert.Contains("last error: NoFill", text);
        Assert.Contains("faults: loads fail", text);
        f.Tap("MediationDebugger/Close");
        f.Step();
        Assert.Null(f.Ads.ScreenPointOf("MediationDebugger/Close"));
    }

    /// <summary>
    /// Each entry breaks one rule and is paired with a piece of the message expected for it.
    /// "sub/dir.png" shows that a server file may not even name a subfolder, although the fixture's
    /// bundled creatives use "Ads/picture.png".
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "x", "formats": ["banner"], "picture": "../../etc/passwd.png", "link": "https://a.example" }""", "not a plain")]
    [InlineData("""{ "id": "x", "formats": ["banner"], "picture": "sub/dir.png", "link": "https://a.example" }""", "not a plain")]
    [InlineData("""{ "id": "x", "formats": ["banner"], "picture": "ok.png", "link": "file:///etc/passwd" }""", "not an http")]
    [InlineData("""{ "id": "x", "formats": ["banner"], "picture": "ok.png", "link": "javascript:alert(1)" }""", "not an http")]
    [InlineData("""{ "id": "x", "formats": ["popup"], "picture": "ok.png" }""", "unknown format")]
    [InlineData("""{ "id": "x", "formats": ["banner"] }""", "names no picture")]
    public void Server_creatives_with_unsafe_files_or_links_are_left_out_and_named(string entry, string problem)
    {
        var problems = new List<string>();
        // The good entry comes after the bad one, so the test also proves that a rejected entry
        // does not stop the rest of the list from being read.
        var list = Creative.ParseList($$"""{ "creatives": [ {{entry}}, { "id": "good", "formats": ["rewarded"], "clip": "stage3.gif", "link": "https://tarsk.example" } ] }""", fromServer: true, problems);
        Assert.Equal(["good"], list.Select(c => c.Id));
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_clip_fails_its_load_as_an_invalid_creative()
    {
        using var f = new AdFixture();
        // The clip is replaced after the fixture is built but before the load, which works because
        // the load reads the file. The text begins like a GIF, with no valid image data behind it.
        File.WriteAllText(Path.Combine(f.Assets, "Resources", "Ads", "clip.gif"), "GIF89a broken");
        f.Ads.LoadRewardedAd("r");
        f.UntilEvent("rewarded load failed r InvalidCreative");
        Assert.Contains("clip.gif", f.Ads.Unit("r")!.LastError!.Message);
    }
}
