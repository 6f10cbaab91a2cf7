/*
 * Starts a headless game with a chosen launch address and checks what its `optout` parameter does
 * to the stored tracking choice, then works the settings toggle and the privacy policy button by
 * taps. Launched returns a host whose consent flow has finished, and Toggle takes a host on to the
 * play scene and opens its settings. The choice is read back through the static
 * PrivacyTrackingConsentPrefs, so the order of writes, steps and reads matters. Two log prefixes
 * are told apart by one space: "#QVL: " reports the address, "#QVL : " reports a tool being
 * switched.
 */
using App.Core;
using Engine;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Data.Support;
using QV.PTT;
using QV.QVL;
using Xunit;

namespace Game.Tests.Privacy;

/// <summary>The launch address's opt-out and the settings toggle, on a game that ran its consent scene.</summary>
public class OptOutAddressTests
{
    static HeadlessHost Launched(string address)
    {
        var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false, LaunchAddress = address });
        PrivacyTrackingConsentPrefs.ApproveTracking(); // a stored 1 is the same as none; the reads below see each change
        ConsentSupport.StartConsent(host, ServicesServer.Unreachable());
        // Consent has to be finished before the host is handed out, because callers take a count
        // of the log lines at once and compare only what comes after it.
        host.RunUntilAnswered(() => ConsentSupport.ConsentDone, 120, "consent done");
        return host;
    }

    /// <summary>
    /// Twelve characters that strain a query parser: separators, a percent sign with no hex digits
    /// after it, control characters and quotes. They can't spell `optout`, so junk alone must leave
    /// the choice untouched.
    /// </summary>
    const string JunkChars = "a=&=b%\u0001\n<>\"'";

    /// <summary>
    /// Repeats JunkChars up to the length: 10,240 characters are 853 full rounds and then
    /// "a=&amp;=", so an appended "&amp;optout=1" still begins a pair of its own.
    /// </summary>
    static string Junk(int length) => string.Concat(Enumerable.Range(0, length).Select(i => JunkChars[i % JunkChars.Length]));

    /// <summary>
    /// The second value is the approval expected afterwards, or null where the address must make no
    /// choice. The rows fix the rules: 1 opts out, another value or an empty one approves, the last
    /// of two wins, and a pair with no "=" or with two of them is ignored.
    /// </summary>
    public static TheoryData<string, bool?> Addresses => new()
    {
        { "tarsk://open?optout=1", false },
        { "tarsk://open?optout=0", true },
        { "tarsk://open?optout=yes", true },
        { "tarsk://open?optout=", true },
        { "tarsk://open?a=1&optout=1&optout=0", true },
        { "tarsk://open?optout=0&optout=1", false },
        { "tarsk://open?optout", null },
        { "tarsk://open?optout=1=1", null },
        { "tarsk://open", null },
        { "tarsk://open?   ", null },
        { "tarsk://open?" + Junk(10 * 1024), null },
        { "tarsk://open?x=\uFFFD\uFFFD&optout=1", false },
        { "tarsk://open?" + Junk(10 * 1024) + "&optout=1", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_launch_address_stores_the_choice_for_the_next_launch(string address, bool? approved)
    {
        using var host = Launched(address);
        // The address is read before consent is settled, so the tools of this launch already follow it.
        Assert.All(ConsentSupport.Qvl(host).Where(l => l.StartsWith("#QVL : ", StringComparison.Ordinal)), l => Assert.EndsWith(approved == false ? "OptOut" : "OptIn", l));
        // Launched stored an approval first, so an address without a choice (null) must still read
        // as approved.
        Assert.Equal(approved ?? true, PrivacyTrackingConsentPrefs.TrackingApproved());
        // An address that makes a choice also counts as having asked, whichever way it chose;
        // without one the flag stays unset.
        Assert.Equal(approved is not null, PrivacyTrackingConsentPrefs.ConsentDialogShown());
        var query = address.IndexOf('?') is var q and >= 0 ? address[(q + 1)..] : "";
        var said = host.Logs.Where(l => l.Message.StartsWith("#QVL: ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        // A missing query and one of spaces only are both passed over in silence, while a query
        // with ignored content is still logged.
        if (string.IsNullOrWhiteSpace(query)) Assert.Empty(said);
        else Assert.StartsWith("#QVL: URLスキーム起動 : ", said[0]);
        if (address == "tarsk://open?optout=1") Assert.Equal(["#QVL: URLスキーム起動 : optout=1", "#QVL: Optout"], said);
        // The junk contains a newline, which must not break a log entry in two.
        Assert.All(said, l => Assert.DoesNotContain('\n', l));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_second_launch_brings_its_address_and_the_same_address_again_repeats_the_change()
    {
        using var host = Launched("");
        // Marks where the log stands after the start, so that Skip leaves only the lines caused by
        // the reopening.
        var started = ConsentSupport.Qvl(host).Count();
        host.Context.App.ReportReopened("tarsk://open?optout=1");
        host.Step();
        Assert.False(PrivacyTrackingConsentPrefs.TrackingApproved());
        Assert.Equal("tarsk://open?optout=1", Application.AbsoluteUrl);
        // Stored for the next launch; the running tools are not switched.
        Assert.Equal(["#QVL: URLスキーム起動 : optout=1", "#QVL: Optout"], ConsentSupport.Qvl(host).Skip(started));
        // Puts the approval back, so the second opt-out can only come from the repeated address.
        // AbsoluteUrl has the same text both times, so acting only on a changed address would fail
        // here.
        PrivacyTrackingConsentPrefs.ApproveTracking();
        host.Context.App.ReportReopened("tarsk://open?optout=1");
        host.Step();
        Assert.False(PrivacyTrackingConsentPrefs.TrackingApproved());
        Assert.Equal(2, host.Logs.Count(l => l.Message == "#QVL: Optout"));
    }

    /// <summary>The play scene's title with its settings opened by the settings button, as a player opens them.</summary>
    static ApproveTrackingButton Toggle(HeadlessHost host)
    {
        host.LoadScene(SceneNames.Play);
        var title = SceneManager.FindFirst<OutGameManager>()!.TitleController;
        var curtain = SceneManager.FindFirst<SceneTransitionsController>()!;
        // The title can be active while the transition still covers it, so the tap waits for both
        // conditions.
        host.RunUntil(() => title.SceneObject.ActiveInHierarchy && !curtain.IsCoverActive, 300, null, "title shown");
        host.Tap(ConsentSupport.PointOf(title, "SettingsButton"));
        host.Step();
        return title.GetComponentInChildren<ApproveTrackingButton>()!;
    }

    /// <summary>
    /// ActiveInHierarchy is also false when a parent is off, so a true for "Toggle/Switch/On"
    /// proves that Toggle and Switch are showing too. A wrong path ends in a null reference, not in
    /// false.
    /// </summary>
    static bool Active(Component root, string path) => root.Transform.Find(path)!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void The_settings_toggle_shows_only_after_asking_and_one_press_switches_the_choice_and_every_tool()
    {
        using var host = Launched("");
        var toggle = Toggle(host);
        Assert.False(Active(toggle, "Toggle"));

        PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
        // The flag was set while the button was already on screen; switching the object off and on
        // enables it again, and the step lets it show the new state.
        toggle.SceneObject.SetActive(false);
        toggle.SceneObject.SetActive(true);
        host.Step();
        Assert.True(Active(toggle, "Toggle/Switch/On"));
        Assert.False(Active(toggle, "Toggle/Switch/Off"));

        var before = ConsentSupport.Qvl(host).Count();
        host.Tap(ConsentSupport.PointOf(toggle, "Toggle/Switch"));
        Assert.False(PrivacyTrackingConsentPrefs.TrackingApproved());
        // The expected words come from the type names of the registered tools, in their order, by
        // cutting out "PrivacyTrackingTool". A tool added later is therefore expected here as well
        // and has to log its own word in its turn.
        var words = ((PrivacyTrackingConsent)PrivacyTrackingConsent.Controller!).Tools.Select(t => t.GetType().Name.Replace("PrivacyTrackingTool", ""));
        Assert.Equal(words.Select(w => $"#QVL : {w}OptOut"), ConsentSupport.Qvl(host).Skip(before));
        Assert.False(Services.Ads.AdMediation.Current.Consent.PersonalisedCreatives);
        Assert.True(Active(toggle, "Toggle/Switch/Off"));
        Assert.False(Active(toggle, "Toggle/Switch/On"));

        host.Tap(ConsentSupport.PointOf(toggle, "Toggle/Switch"));
        Assert.True(PrivacyTrackingConsentPrefs.TrackingApproved());
        Assert.True(Services.Ads.AdMediation.Current.Consent.PersonalisedCreatives);
    }

    [Fact]
    public void The_toggle_pressed_before_any_consent_flow_logs_and_changes_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false });
        // No consent flow has run on this host, so the flag is set by hand; otherwise the switch
        // would stay hidden and there would be nothing to tap.
        PrivacyTrackingConsentPrefs.ActivateConsentDialogShown();
        var toggle = Toggle(host);
        host.Tap(ConsentSupport.PointOf(toggle, "Toggle/Switch"));
        Assert.True(PrivacyTrackingConsentPrefs.TrackingApproved());
        Assert.Contains("PrivacyTrackingConsent is null", host.Errors);
        // The logged error is the expected result, so rethrowing is turned off before the host is
        // disposed at the end of the method.
        host.RethrowErrors = false;
    }

    [Fact]
    public void The_privacy_policy_button_opens_the_policy()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false });
        var toggle = Toggle(host);
        // The policy button lies beside the toggle, not under it, so the search starts from their
        // common parent, with its Image as the component to pass.
        host.Tap(ConsentSupport.PointOf(toggle.Transform.Parent!.SceneObject.GetComponent<Image>()!, "PrivacyPolicy"));
        Assert.Equal(["https://tarsk.example/privacy"], ((RecordingUrlOpener)host.Context.App.UrlOpener).Opened.Select(u => u.AbsoluteUri));
    }
}
