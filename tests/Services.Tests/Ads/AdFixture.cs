/*
 * Builds a small assets folder on disk, starts a headless game on it and makes a desktop ad
 * service the current one. Listen turns the service's events into lines of text in Events, in the
 * order they are raised, and tests compare or wait for those lines. Nothing moves until frames are
 * stepped, so a test calls the service, then Step or UntilEvent, then looks at the state. Tap goes
 * through the screen position of an element, and links that are opened end up in Urls.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.Video;
using Services.Ads;

namespace Services.Tests.Ads;

/// <summary>
/// A headless game over an assets folder of its own with a small creative set (one picture, one three-frame
/// clip), and the desktop ad service on it with the options the test asks for.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public readonly string Assets = Path.Combine(Path.GetTempPath(), "tarsk-ads-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly DesktopAdMediation Ads;
    public readonly List<string> Events = new();
    public readonly RecordingUrlOpener Urls = new();

    public AdFixture(AdOptions? options = null, string? creativesJson = null)
    {
        Directory.CreateDirectory(Path.Combine(Assets, "Resources", "Ads"));
        File.WriteAllText(Path.Combine(Assets, "ProjectSettings.json"), "{}");
        File.Copy(Path.Combine(AssetLocator.Find(), "Resources", "UI", "Pictures", "ic_star.png"), Path.Combine(Assets, "Resources", "Ads", "picture.png"));
        // Three frames of 16 x 16 pixels with 4 bytes each, 1024 bytes a frame, filled with 0, 80
        // and 160, and shown for 0.1 s each.
        GifWriter.Write(Path.Combine(Assets, "Resources", "Ads", "clip.gif"), 16, 16,
            Enumerable.Range(0, 3).Select(i => new VideoFrame(Enumerable.Repeat((byte)(80 * i), 16 * 16 * 4).ToArray(), 0.1f)).ToList());
        // Each format is served by exactly one creative, so a test knows which one a load picks:
        // "pic" for banner and rectangle, "clip" for interstitial and rewarded.
        File.WriteAllText(Path.Combine(Assets, "Resources", "Ads", "creatives.json"), creativesJson ?? """
            { "creatives": [
              { "id": "pic", "formats": ["banner", "rectangle"], "picture": "Ads/picture.png", "title": "Tarsk", "text": "Fill every glass", "link": "https://tarsk.example/play" },
              { "id": "clip", "formats": ["interstitial", "rewarded"], "clip": "Ads/clip.gif", "title": "Tarsk", "text": "Thirty stages", "link": "https://tarsk.example/clip" }
            ] }
            """);
        Host = new HeadlessHost(new EngineOptions { AssetsRoot = Assets, LogToFile = false, UrlOpener = Urls });
        // A test that passes its own options replaces these as a whole, so the two short delays do
        // not apply there.
        Ads = new DesktopAdMediation(options ?? new AdOptions { InterstitialCloseDelay = 1f, RewardedSeconds = 2f });
        AdMediation.Current = Ads;
        // Listening starts before a test can ask for a load, so Events holds the full sequence
        // from the first event on.
        Listen();
    }

    void Listen()
    {
        void View(string format, AdViewEvents e)
        {
            e.Loaded += u => Events.Add($"{format} loaded {u}");
            e.LoadFailed += (u, err) => Events.Add($"{format} load failed {u} {err.Code}");
            e.Clicked += u => Events.Add($"{format} clicked {u}");
            e.Expanded += u => Events.Add($"{format} expanded {u}");
            e.Collapsed += u => Events.Add($"{format} collapsed {u}");
        }
        void Full(string format, FullScreenAdEvents e)
        {
            e.Loaded += u => Events.Add($"{format} loaded {u}");
            e.LoadFailed += (u, err) => Events.Add($"{format} load failed {u} {err.Code}");
            e.Displayed += u => Events.Add($"{format} displayed {u}");
            e.DisplayFailed += (u, err) => Events.Add($"{format} display failed {u} {err.Code}");
            e.Clicked += u => Events.Add($"{format} clicked {u}");
            e.Hidden += u => Events.Add($"{format} hidden {u}");
        }
        View("banner", Ads.Banner);
        View("rectangle", Ads.Rectangle);
        Full("interstitial", Ads.Interstitial);
        Full("rewarded", Ads.Rewarded);
        Ads.Rewarded.ReceivedReward += (u, r) => Events.Add($"rewarded reward {u} {r.Label} {r.Amount}");
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Events is never cleared, so a line that was recorded earlier ends the wait at once; waiting
    /// for a second "interstitial loaded i" needs another check. The event list is passed as a
    /// function so that it is joined when called, not before the frames have run.
    /// </summary>
    public void UntilEvent(string text, int maxFrames = 200) =>
        Host.RunUntil(() => Events.Contains(text), maxFrames, () => string.Join(" | ", Events), text);

    /// <summary>Taps an element of the ad layer where a person would, failing when it is not on screen.</summary>
    public void Tap(string element)
    {
        var at = Ads.ScreenPointOf(element) ?? throw new InvalidOperationException($"{element} is not on screen");
        Host.Tap(at);
    }

    public void Dispose()
    {
        // The game goes first, as it works on the folder deleted next.
        Host.Dispose();
        Directory.Delete(Assets, true);
    }
}
