/*
 * Turns the state of the ad units into what is on screen, and gives the ad service its heartbeat.
 * Attach builds the views and does a first Refresh; after that OnUpdate calls the service's Tick,
 * which steps loads and raises events, and then advances the full-screen view and an open
 * debugger. The service calls Refresh when a banner or rectangle is shown, hidden or loaded, and
 * Place copies that unit's state into the prebuilt scene objects. Taps travel the other way, from
 * the buttons through Click to the service's OnClicked.
 */
using System.Numerics;
using Engine;
using Services.Ui;
using Engine.Rendering;
using Engine.UI;

namespace Services.Ads;

/// <summary>
/// The desktop ad service's screen: one canvas above every other (sort order 1000) that survives scene changes.
/// It draws the banner along the bottom in its background colour, the rectangle at the bottom centre, the
/// full-screen interstitial or rewarded video and the mediation debugger, and it drives the service once a frame.
/// </summary>
internal sealed class AdLayer : Component
{
    public const int SortingOrder = 1000;

    DesktopAdMediation? _ads;
    ViewSlot? _banner;
    ViewSlot? _rectangle;
    AdFullScreenView? _fullScreen;
    MediationDebuggerView? _debugger;

    /// <summary>A banner or rectangle on screen: its root, picture and texts.</summary>
    sealed record ViewSlot(SceneObject Root, Image Background, Image Picture, Text Title, Text Body);

    /// <summary>
    /// Null before Attach and while nothing is showing; the service reads it to refuse a second
    /// full-screen ad.
    /// </summary>
    public AdUnit? FullScreenUnit => _fullScreen?.Unit;

    public void Attach(DesktopAdMediation ads)
    {
        _ads = ads;
        ServiceUi.OverlayCanvas(this, SortingOrder);
        _banner = BuildBanner();
        _rectangle = BuildRectangle();
        _fullScreen = new AdFullScreenView(Transform, ads);
        _debugger = new MediationDebuggerView(Transform, ads);
        // Has to come last: Refresh dereferences the banner and rectangle slots, and units may
        // already be visible when a replacement layer is attached.
        Refresh();
    }

    protected override void OnUpdate()
    {
        // There is nothing to drive until Attach has set the service. Tick runs first, so the
        // views below work with state already stepped in this frame.
        if (_ads is null) return;
        _ads.Tick();
        _fullScreen?.Update(Time.DeltaTime);
        if (_ads.DebuggerOpen) _debugger?.Update();
    }

    public void ShowFullScreen(AdUnit unit) => _fullScreen?.Show(unit);

    /// <summary>Puts the banner, rectangle and debugger in line with the units' state.</summary>
    public void Refresh()
    {
        if (_ads is null) return;
        Place(_banner!, _ads.Units.FirstOrDefault(u => u is { Format: AdFormat.Banner, Visible: true }));
        Place(_rectangle!, _ads.Units.FirstOrDefault(u => u is { Format: AdFormat.Rectangle, Visible: true }));
        _debugger?.SetOpen(_ads.DebuggerOpen);
    }

    void Place(ViewSlot slot, AdUnit? unit)
    {
        slot.Root.SetActive(unit is not null);
        if (unit is null) return;
        var rt = (RectTransform)slot.Root.Transform;
        var top = unit.Position == AdPosition.TopCenter;
        // Anchor and pivot share one y, so the view hangs from the chosen screen edge. A top
        // rectangle has y = 1 and offset -20, which puts its upper edge 20 below the top; at the
        // bottom, y = 0 and +20 lift its lower edge by 20. The x anchors are kept because the
        // banner spans 0 to 1.
        var y = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(rt.AnchorMin.X, y);
        rt.AnchorMax = new Vector2(rt.AnchorMax.X, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.AnchoredPosition = new Vector2(0, unit.Format == AdFormat.Rectangle ? (top ? -20 : 20) : 0);
        if (unit.Format == AdFormat.Banner) slot.Background.Color = unit.Background;
        // A visible unit that is still loading keeps its root on screen, with the picture hidden
        // and an ellipsis as body text.
        var ready = unit.State == AdUnitState.Ready && unit.Creative is not null;
        slot.Picture.SceneObject.SetActive(ready && unit.Picture is not null);
        // Refresh can run many times for one picture, so a new sprite is made just when the
        // texture differs.
        if (unit.Picture is { } picture && slot.Picture.Sprite?.Texture != picture) slot.Picture.Sprite = new Sprite(picture);
        slot.Title.Value = ready ? unit.Creative!.Title : "";
        slot.Body.Value = ready ? unit.Creative!.Text : unit.State == AdUnitState.Loading ? "…" : "";
    }

    void Click(AdFormat format)
    {
        // Ready is checked as well as Visible because the button is live while the unit loads;
        // such a tap is dropped.
        if (_ads?.Units.FirstOrDefault(u => u.Format == format && u.Visible && u.State == AdUnitState.Ready) is { } unit)
            _ads.OnClicked(unit);
    }

    /// <summary>A strip across the bottom in the unit's colour; the creative (picture, title, line) sits in its 640 × 100 middle.</summary>
    ViewSlot BuildBanner()
    {
        var root = ServiceUi.Rect("Banner", Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 116));
        var background = ServiceUi.Image(root, Color.White, raycast: true);
        root.AddComponent<Button>().OnClick.AddListener(() => Click(AdFormat.Banner));
        var card = ServiceUi.Rect("Creative", root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(640, 100));
        ServiceUi.Image(card, new Color(1f, 1f, 1f, 0.92f));
        var picture = ServiceUi.Image(ServiceUi.Rect("Picture", card.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(160, 92)), Color.White);
        picture.PreserveAspect = true;
        // The texts start at x = 176, 12 past the picture's end (4 + 160), and end at 506, 8 short
        // of the play button, whose left edge is at 640 - 10 - 116 = 514.
        var title = ServiceUi.Text(ServiceUi.Rect("Title", card.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(176, -8), new Vector2(330, 44)),
            "", 34, ServiceUi.Ink, TextAnchor.MiddleLeft);
        var body = ServiceUi.Text(ServiceUi.Rect("Body", card.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(176, 8), new Vector2(330, 40)),
            "", 24, ServiceUi.Ink.WithAlpha(0.75f), TextAnchor.MiddleLeft);
        var cta = ServiceUi.Rect("Play", card.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(116, 60));
        ServiceUi.Image(cta, ServiceUi.Accent);
        ServiceUi.Text(ServiceUi.Fill("Label", cta.Transform), "PLAY", 28, Color.White, TextAnchor.MiddleCenter);
        ServiceUi.AdBadge(card.Transform, new Vector2(0, 1), new Vector2(24, -12));
        return new ViewSlot(root, background, picture, title, body);
    }

    /// <summary>A 600 × 500 card at the bottom centre: picture on top, title, line and a play button below.</summary>
    ViewSlot BuildRectangle()
    {
        var root = ServiceUi.Rect("Rectangle", Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(600, 500));
        var background = ServiceUi.Image(root, Color.White, raycast: true);
        root.AddComponent<Button>().OnClick.AddListener(() => Click(AdFormat.Rectangle));
        // The picture ends 330 below the top of the 500-high card, so 170 remain: the title takes
        // 90 to 150 from the bottom and the body 30 to 86.
        var picture = ServiceUi.Image(ServiceUi.Rect("Picture", root.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(580, 320)), Color.White);
        picture.PreserveAspect = true;
        var title = ServiceUi.Text(ServiceUi.Rect("Title", root.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 90), new Vector2(400, 60)),
            "", 40, ServiceUi.Ink, TextAnchor.MiddleLeft);
        var body = ServiceUi.Text(ServiceUi.Rect("Body", root.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 30), new Vector2(400, 56)),
            "", 26, ServiceUi.Ink.WithAlpha(0.75f), TextAnchor.UpperLeft);
        var cta = ServiceUi.Rect("Play", root.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 40), new Vector2(140, 70));
        ServiceUi.Image(cta, ServiceUi.Accent);
        ServiceUi.Text(ServiceUi.Fill("Label", cta.Transform), "PLAY", 30, Color.White, TextAnchor.MiddleCenter);
        ServiceUi.AdBadge(root.Transform, new Vector2(0, 1), new Vector2(36, -24));
        return new ViewSlot(root, background, picture, title, body);
    }
}
