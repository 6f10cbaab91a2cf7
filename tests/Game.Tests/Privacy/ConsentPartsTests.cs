/*
 * Tests the pieces of the consent flow one at a time, without a server that answers: the texts and
 * addresses built from the developer's details, the dialog's buttons and links, the choice of
 * language and the start of the tools. Dialog tests open the real template through its presenter,
 * step until it is laid out and then tap screen points. The tool test swaps in a small launcher
 * with tools that hang, throw or succeed, and measures how long the launch waits for them.
 */
using System.Text.RegularExpressions;
using App.Core;
using Engine;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Data.Support;
using QV.PTT;
using QV.QVL;
using Xunit;

namespace Game.Tests.Privacy;

/// <summary>The consent dialog, its links, the stored choices, the settings toggle and the start of the tools.</summary>
public class ConsentPartsTests
{
    /// <summary>
    /// The empty second value is the tracking host. When it is empty the tracking address is built
    /// on the services address; when it is filled, on https and that host.
    /// </summary>
    static readonly PrivacyTrackingDeveloperInfo Info = new("Tarsk Games", "", "https://tarsk.example/privacy", "https://tarsk.example/terms");

    [Fact]
    public void A_fresh_install_reads_approved_and_not_asked()
    {
        using var host = new HeadlessHost();
        Assert.True(PrivacyTrackingConsentPrefs.TrackingApproved());
        Assert.False(PrivacyTrackingConsentPrefs.ConsentDialogShown());
    }

    [Fact]
    public void The_developer_text_fills_every_specifier_and_the_tracking_address_busts_caches()
    {
        using var host = new HeadlessHost();
        Assert.Equal("Tarsk Games, Tarsk Games: https://tarsk.example/privacy https://tarsk.example/terms",
            Info.ApplyDeveloperInfoToDialogFormatText("%D_NAME%, %D_NAME%: %P_LINK% %T_LINK%"));
        // Terms come first and privacy second, so link 0 is the terms and link 1 the privacy
        // policy; the link test below counts on this order.
        Assert.Equal("<line-height=110%><b>Tarsk Games</b><size=80%>\n<link=https://tarsk.example/terms><#0000FF><u>Terms of Service</u></link>\n"
            + "<link=https://tarsk.example/privacy><#0000FF><u>Privacy Policy</u></link><#000>", Info.GetDeveloperLinksText());
        Pemlib.AppConfigReader.OverrideServicesUrl("http://127.0.0.1:5080/");
        // The cache-busting number runs from 0 to 999 without leading zeros.
        Assert.Matches(new Regex(@"^http://127\.0\.0\.1:5080/apps/tracking/\?nocache=([0-9]|[1-9][0-9]{1,2})$"), Info.TrackingUrl);
        var remote = new PrivacyTrackingDeveloperInfo("n", "tracking.tarsk.example", "", "");
        Assert.Matches(new Regex(@"^https://tracking\.tarsk\.example/apps/tracking/\?nocache=\d{1,3}&debug_area=FR$"), remote.DebugTrackingUrl);
    }

    /// <summary>
    /// The caller must dispose the host. The task from ShowDialog is deliberately not awaited: it
    /// needs a tap, and no tap can be handled until the test steps the host. The two steps lay the
    /// dialog out so that points can be read from it.
    /// </summary>
    static (HeadlessHost Host, DefaultDialog Dialog) OpenDialog(SystemLanguage language)
    {
        var host = ConsentSupport.Host(language: language);
        var template = Resources.Load("Privacy/ConsentDialog")!;
        var presenter = new ConsentDialogPresenter(template);
        _ = presenter.ShowDialog("Tarsk Games asks.", Info.GetDeveloperLinksText());
        host.Step(2);
        return (host, SceneManager.FindFirst<DefaultDialog>()!);
    }

    static string Label(Component dialog, string button) => dialog.Transform.Find($"Panel/{button}/Label")!.SceneObject.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(SystemLanguage.Japanese, "同意する", "同意しない")]
    [InlineData(SystemLanguage.English, "<b>Agree</b>", "<b>Disagree</b>")]
    [InlineData(SystemLanguage.Other, "<b>Agree</b>", "<b>Disagree</b>")]
    public void The_buttons_read_in_Japanese_only_on_a_Japanese_desktop(SystemLanguage language, string agree, string disagree)
    {
        var (host, dialog) = OpenDialog(language);
        using (host)
            Assert.Equal((agree, disagree), (Label(dialog, "AgreeButton"), Label(dialog, "DisagreeButton")));
    }

    /// <summary>
    /// The first variable that is neither null nor empty decides alone. With "", "" and "ja" the
    /// third is used, while "C" counts as set and gives English although LANG is Japanese. Nothing
    /// set also means English, and a language that is neither becomes Other.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", null, null, SystemLanguage.Japanese)]
    [InlineData(null, "ja_JP.eucJP", "en_US.UTF-8", SystemLanguage.Japanese)]
    [InlineData("", "", "ja", SystemLanguage.Japanese)]
    [InlineData("en_GB.UTF-8", "ja_JP.UTF-8", "ja_JP.UTF-8", SystemLanguage.English)]
    [InlineData("C", null, "ja_JP.UTF-8", SystemLanguage.English)]
    [InlineData(null, null, null, SystemLanguage.English)]
    [InlineData("fr_FR@euro", null, null, SystemLanguage.Other)]
    public void The_desktop_language_follows_LC_ALL_then_LC_MESSAGES_then_LANG(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocale(lcAll, lcMessages, lang));

    [Fact]
    public async Task Disagree_answers_false_within_a_tenth_of_a_second()
    {
        var (host, dialog) = OpenDialog(SystemLanguage.English);
        using (host)
        {
            // The wait begins before the tap, so the task is already there to be completed by it.
            var answer = dialog.WaitConsent();
            host.Tap(ConsentSupport.PointOf(dialog, "Panel/DisagreeButton"));
            var frames = host.RunUntil(() => answer.IsCompleted, 10, null, "the answer");
            // Six frames at 60 a second are the tenth of a second in the test's name.
            Assert.InRange(frames, 0, 6);
            Assert.False(await answer);
        }
    }

    [Fact]
    public void A_link_opens_its_address_and_a_click_beside_the_links_opens_nothing()
    {
        var (host, dialog) = OpenDialog(SystemLanguage.English);
        using (host)
        {
            var opener = (RecordingUrlOpener)host.Context.App.UrlOpener;
            var text = dialog.Transform.Find("Panel/Developer")!.SceneObject.GetComponent<Text>()!;
            host.Tap(ConsentSupport.LinkPoint(text, 1));
            Assert.Equal(["https://tarsk.example/privacy"], opener.Opened.Select(u => u.AbsoluteUri));
            host.Tap(ConsentSupport.LinkPoint(text, 0));
            // This point is at the middle of the text's width, 4 pixels above its lower edge, and
            // misses both links; the list therefore grows only by the terms address.
            host.Tap(text.Layout.ScreenBounds.Center with { Y = text.Layout.ScreenBounds.YMin + 4 });
            Assert.Equal(["https://tarsk.example/privacy", "https://tarsk.example/terms"], opener.Opened.Select(u => u.AbsoluteUri));

            // An address that is not a web page is refused, never handed to the desktop.
            text.Value = "<link=file:///etc/passwd>here</link> <link=javascript:alert(1)>there</link>";
            // The link boxes belong to the laid-out text, so the new value needs frames before
            // LinkPoint can find its links.
            host.Step(2);
            host.Tap(ConsentSupport.LinkPoint(text, 0));
            host.Tap(ConsentSupport.LinkPoint(text, 1));
            Assert.Equal(2, opener.Opened.Count);
        }
    }

    /// <summary>
    /// Records each call in order and leaves the outcome of Init to the given delegate. The word
    /// marks whose call it was, as in "NeverOptOut".
    /// </summary>
    sealed class Tool(Func<bool, Task> init, string word) : IPrivacyTrackingTool
    {
        public readonly List<string> Calls = new();
        public Task Init(bool isOptIn)
        {
            Calls.Add($"Init({isOptIn})");
            return init(isOptIn);
        }
        public void OptIn() => Calls.Add(word + "OptIn");
        public void OptOut() => Calls.Add(word + "OptOut");
    }

    /// <summary>
    /// Tools is static because the launcher asks for it while being created, before a test holds
    /// the instance; it must be filled before the component is added. The dialog template and
    /// developer details are likewise set before Initialize uses them.
    /// </summary>
    sealed class TestLauncher : LauncherBase
    {
        public static IPrivacyTrackingTool[] Tools = [];
        public bool Completed;
        protected override void OnCreate()
        {
            _developerInfo = Info;
            _consentDialogTemplate = Resources.Load("Privacy/ConsentDialog");
            Initialize();
        }
        protected override IPrivacyTrackingTool[] GetPrivacyTrackingTools() => Tools;
        protected override void OnInitialized() => Completed = true;
    }

    [Fact]
    public void A_tool_that_never_starts_or_throws_holds_the_launch_for_its_limit_only()
    {
        using var host = ConsentSupport.Host();
        Pemlib.AppConfigReader.OverrideServicesUrl(ServicesServer.Unreachable());
        // Four outcomes are needed: a task that never ends, an exception thrown by the call
        // itself, a task that has already failed, and success. The first alone should cost time.
        var never = new Tool(_ => new TaskCompletionSource().Task, "Never");
        var throws = new Tool(_ => throw new InvalidOperationException("no SDK"), "Throws");
        var faulted = new Tool(_ => Task.FromException(new IOException("disk")), "Faulted");
        var fine = new Tool(_ => Task.CompletedTask, "Fine");
        TestLauncher.Tools = [never, throws, faulted, fine];
        var launcher = new SceneObject("Launcher").AddComponent<TestLauncher>();
        // Counting starts only once the tools have been started, so the time spent on the
        // unreachable server is left out of the measured limit.
        host.RunUntilAnswered(() => fine.Calls.Count > 0, 20, "tools started");
        var frames = host.RunUntil(() => launcher.Completed, 400, null, "launch completed");
        // The tolerance of 0.3 s is 18 frames either way. Limits that added up per failing tool
        // would fall outside it.
        Assert.InRange(frames / 60f, PrivacyTrackingConsent.ToolStartLimitSec - 0.3f, PrivacyTrackingConsent.ToolStartLimitSec + 0.3f);
        Assert.All(TestLauncher.Tools.Cast<Tool>(), t => Assert.Equal("Init(True)", t.Calls[0]));
        Assert.Single(host.Logs, l => l.Message.Contains("has not started after 5 s", StringComparison.Ordinal));
        // The thrown exception and the failed task each log an error; the hanging tool is reported
        // by the single time-limit message instead.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("failed to start", StringComparison.Ordinal)));

        // The settings toggle reaches every tool, a throwing one included.
        PrivacyTrackingConsent.Controller!.OptOut();
        Assert.All(TestLauncher.Tools.Cast<Tool>(), t => Assert.EndsWith("OptOut", t.Calls[^1]));
    }
}
