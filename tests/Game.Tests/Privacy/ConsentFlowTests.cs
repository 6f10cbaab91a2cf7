/*
 * Runs the consent scene in a headless host against a services server or a stub, and follows the
 * player's choice to where it takes effect. Each test arranges what the server says, starts the
 * scene, steps until a dialog or the root scene appears, then reads the stored preferences and the
 * tools' log lines. The agree and refuse cases also check the ad, social and attribution services
 * and the analytics events that reached the server. Failing servers and a remembered refusal are
 * covered separately.
 */
using System.Text.Json;
using App.Core;
using Engine;
using Game.Tests.Data.Support;
using QV.PTT;
using QV.QVL;
using Services.Ads;
using Xunit;

namespace Game.Tests.Privacy;

/// <summary>The consent scene against the real services server: the dialog, the stored answer and what each tool does with it.</summary>
public class ConsentFlowTests(ServicesServer services) : IClassFixture<ServicesServer>
{
    /// <summary>The tracking rules with a default region that needs consent (or one that does not).</summary>
    string ServeRegion(string region)
    {
        // Only defaultRegion is replaced, so the remaining rules stay as shipped. The returned
        // path is the edited copy, which the caller must delete, because the server is shared by
        // the tests of this class.
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "tracking.json"));
        var rules = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(shipped)!;
        rules["defaultRegion"] = JsonSerializer.SerializeToElement(region);
        return services.Edit("tracking.json", JsonSerializer.SerializeToUtf8Bytes(rules));
    }

    /// <summary>
    /// Gives the tools in the controller's own order, named by type without the common prefix. It
    /// needs the consent scene to have created the controller already.
    /// </summary>
    static string[] ToolWords() =>
        ((PrivacyTrackingConsent)PrivacyTrackingConsent.Controller!).Tools.Select(t => t.GetType().Name.Replace("PrivacyTrackingTool", "")).ToArray();

    /// <summary>
    /// The count is the server's running total, so it means something only as a difference between
    /// two readings.
    /// </summary>
    int AttributionPings()
    {
        using var http = new HttpClient();
        using var doc = JsonDocument.Parse(http.GetStringAsync(services.BaseUrl + "attribution/pings").Result);
        return doc.RootElement.GetProperty("count").GetInt32();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_consent_region_asks_and_the_answer_is_stored_and_reaches_every_tool(bool agree)
    {
        var edited = ServeRegion("FR");
        try
        {
            using var host = ConsentSupport.Host();
            var pingsBefore = AttributionPings();
            ConsentSupport.StartConsent(host, services.BaseUrl);
            var dialog = ConsentSupport.RunToDialog(host);
            Assert.NotNull(dialog);
            var message = dialog.Transform.Find("Panel/Message")!.SceneObject.GetComponent<Engine.UI.Text>()!.Value;
            Assert.StartsWith("Tarsk Games and its partners", message);
            Assert.DoesNotContain("%D_NAME%", message);

            ConsentSupport.Answer(host, dialog, agree);
            Assert.Equal(agree, PrivacyTrackingConsentPrefs.TrackingApproved());
            Assert.True(PrivacyTrackingConsentPrefs.ConsentDialogShown());
            var words = ToolWords();
            Assert.Equal(["Social", "ProgressionAnalytics", "Attribution", "Mediation", "EngineAnalytics"], words);
            // Both sides are sorted, so the set of log lines is checked but not their order.
            // Agreeing gives, for example, "#QVL : SocialOptIn".
            Assert.Equal(words.Select(w => $"#QVL : {w}{(agree ? "OptIn" : "OptOut")}").Order(), ConsentSupport.Qvl(host).Order());

            var sdk = AdMediation.Current;
            Assert.True(sdk.IsInitialized);
            Assert.Equal((agree, agree), (sdk.Consent.PersonalisedCreatives, sdk.Consent.ImpressionReporting));
            var social = Services.Social.SocialSdk.Current;
            Assert.Equal(agree ? [] : ["LDU"], social.DataProcessingOptions);
            Assert.Equal(agree, social.AutoLogAppEventsEnabled);

            // After a refusal no ping object exists at all, which shows that no request was
            // started rather than that one failed.
            var ping = Services.Attribution.AttributionService.GetInstance(Pemlib.AppConfigReader.Instance.Config.AttributionApiKey).Ping;
            if (agree)
            {
                Assert.NotNull(ping);
                // The ping has to finish before the server's total is read again, or the expected
                // increase of one might not have been counted yet.
                host.RunUntilAnswered(() => ping.IsDone, 10, "attribution ping");
                Assert.Equal(200, ping.ResponseCode);
                Assert.Equal(pingsBefore + 1, AttributionPings());
            }
            else
            {
                Assert.Null(ping);
                Assert.Equal(pingsBefore, AttributionPings());
            }

            // On to the play scene: the launch events are collected and delivered only when agreed.
            host.RunUntilAnswered(() => SceneManager.GetSceneByName(SceneNames.Play) is not null, 200, "play scene");
            var transport = Pemlib.AnalyticsServices.Transport;
            // Waiting for an empty queue and an idle uploader matters most for the refusal:
            // without it, an empty list of arrivals could just mean that the events were still on
            // their way.
            host.RunUntilAnswered(() => transport.Queue!.Count == 0 && !transport.Uploader!.Sending, 600, "queue delivered");
            // Filtering by this run's install id keeps events sent by other tests to the shared
            // server out of the result.
            var arrived = services.Server.Analytics.Events(transport.InstallId).Select(e => e.Name).ToList();
            if (agree) Assert.Contains("remote_setting", arrived);
            else Assert.Empty(arrived);
            Assert.Empty(host.Errors);
        }
        finally
        {
            // Deleting in the finally block puts the shipped rules back even when an assertion
            // fails, so the next test does not inherit this region.
            File.Delete(edited);
        }
    }

    /// <summary>
    /// Approval is stored without an answer, but the dialog-shown flag stays false. That flag is
    /// what separates a default approval from a player's choice, and a later launch skips the
    /// request only when it is set.
    /// </summary>
    [Fact]
    public void A_region_without_consent_is_opted_in_without_a_dialog_and_asked_again_next_launch()
    {
        var edited = ServeRegion("JP");
        try
        {
            using var host = ConsentSupport.Host();
            ConsentSupport.StartConsent(host, services.BaseUrl);
            Assert.Null(ConsentSupport.RunToDialog(host));
            Assert.True(ConsentSupport.ConsentDone);
            Assert.True(PrivacyTrackingConsentPrefs.TrackingApproved());
            Assert.False(PrivacyTrackingConsentPrefs.ConsentDialogShown());
            Assert.All(ConsentSupport.Qvl(host), l => Assert.EndsWith("OptIn", l));
        }
        finally
        {
            File.Delete(edited);
        }
    }

    /// <summary>
    /// The second value selects the server: null means nothing is listening, an empty string means
    /// a stub that never replies, and other text is the raw reply it sends.
    /// </summary>
    public static TheoryData<string, string?> ServerFaults => new()
    {
        { "down", null },
        { "slow", "" },
        { "500", HttpStub.Answer("500 Internal Server Error", """{"error": "boom"}""") },
        { "not JSON", HttpStub.Answer("200 OK", "<html>consent</html>") },
        { "message is a number", HttpStub.Answer("200 OK", """{"message": 5}""") },
        { "a list", HttpStub.Answer("200 OK", """["message"]""") },
    };

    [Theory]
    [MemberData(nameof(ServerFaults))]
    public void A_tracking_server_that_fails_means_opted_in_no_dialog_and_asked_again(string fault, string? answer)
    {
        using var stub = answer is null ? null : new HttpStub(answer.Length == 0 ? null : answer);
        using var host = ConsentSupport.Host();
        ConsentSupport.StartConsent(host, stub?.BaseUrl ?? ServicesServer.Unreachable());
        // The fault name is passed as the assertion message so that a failure tells which case
        // broke.
        Assert.True(ConsentSupport.RunToDialog(host) is null, fault);
        Assert.True(ConsentSupport.ConsentDone, fault);
        Assert.True(PrivacyTrackingConsentPrefs.TrackingApproved(), fault);
        Assert.False(PrivacyTrackingConsentPrefs.ConsentDialogShown(), fault);
        Assert.Contains(host.Logs, l => l.Message.StartsWith("PrivacyTrackingConsent: no consent answer", StringComparison.Ordinal));
        Assert.All(ConsentSupport.Qvl(host), l => Assert.EndsWith("OptIn", l));
    }

    [Fact]
    public void A_later_launch_reuses_the_refusal_without_asking_the_server()
    {
        // A server that never answers: asking it would hold the launch for the whole 3 s.
        using var silent = new HttpStub(null);
        using var host = ConsentSupport.Host();
        // Both preferences are written before the scene loads, standing for an earlier launch in
        // which the player refused.
        PrivacyTrackingConsentPrefs.DisapproveTracking();
        PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
        Pemlib.AppConfigReader.OverrideServicesUrl(silent.BaseUrl);
        host.LoadScene(SceneNames.Consent);
        // Thirty frames are half a second at 60 frames a second, far below the 3 s a silent server
        // would cost, so a launch that waited for the request would fail here.
        host.RunUntil(() => ConsentSupport.ConsentDone, 30, null, "root scene without a request");
        Assert.All(ConsentSupport.Qvl(host), l => Assert.EndsWith("OptOut", l));
        Assert.False(AdMediation.Current.Consent.PersonalisedCreatives);
    }
}
