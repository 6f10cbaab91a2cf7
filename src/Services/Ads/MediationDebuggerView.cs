/*
 * Builds a hidden text panel once, then rewrites its whole text from the live state of the
 * `DesktopAdMediation` it was given. The constructor lays out heading, close button and text area;
 * `SetOpen` toggles the root object, and `Update` composes the report in a shared builder. Nothing
 * is cached between updates, so the panel shows whatever the service's options, catalogue and
 * units hold at that moment.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Services.Ui;
using Engine.UI;

namespace Services.Ads;

/// <summary>
/// The development overlay of the ad service: consent, test faults, where creatives come from, and one line per
/// unit with its state, counts and last error. Refreshed every frame while open; its close button hides it.
/// </summary>
internal sealed class MediationDebuggerView
{
    readonly DesktopAdMediation _ads;
    readonly SceneObject _root;
    readonly Text _text;
    /// <summary>
    /// Reused by each `Update`, which must clear it before appending.
    /// </summary>
    readonly StringBuilder _sb = new();

    public MediationDebuggerView(Transform parent, DesktopAdMediation ads)
    {
        _ads = ads;
        _root = ServiceUi.Rect("MediationDebugger", parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(-30, 560));
        ServiceUi.Image(_root, new Color(0.02f, 0.03f, 0.06f, 0.86f), raycast: true);
        ServiceUi.Text(ServiceUi.Rect("Heading", _root.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(20, -10), new Vector2(-130, 50)),
            "Mediation debugger", 34, ServiceUi.Badge, TextAnchor.MiddleLeft);
        // Closing goes through the service first, then hides the panel here, so both sides learn
        // of it.
        ServiceUi.Button("Close", _root.Transform, new Vector2(1, 1), new Vector2(-50, -36), new Vector2(70, 56), new Color(1f, 1f, 1f, 0.2f), "×", 44, () =>
        {
            _ads.CloseMediationDebugger();
            SetOpen(false);
        });
        _text = ServiceUi.Text(ServiceUi.Rect("Units", _root.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, -30), new Vector2(-40, -80)),
            "", 22, Color.White, TextAnchor.UpperLeft);
        _text.WordWrap = true;
        _root.SetActive(false);
    }

    public void SetOpen(bool open)
    {
        _root.SetActive(open);
        // Fills the text at once, so reopening does not show the report left from the last time.
        if (open) Update();
    }

    /// <summary>
    /// Does not check whether the panel is open; a call while hidden still does the full work.
    /// </summary>
    public void Update()
    {
        var o = _ads.Options;
        _sb.Clear();
        _sb.Append("consent: personalised ").Append(OnOff(o.Consent.PersonalisedCreatives))
            .Append(", impressions ").Append(OnOff(o.Consent.ImpressionReporting)).Append('\n');
        // One fault is named at most: with both switches set, only "loads fail" appears. A null
        // `ServicesUrl` reads "bundled"; otherwise the address is followed by the server list
        // state and, if present, its error.
        _sb.Append("faults: ").Append(o.Faults.FailLoads ? "loads fail" : o.Faults.FailShows ? "shows fail" : "none")
            .Append("   creatives: ").Append(o.ServicesUrl is null ? "bundled" : $"{o.ServicesUrl} ({_ads.Catalogue.ServerList}{(_ads.Catalogue.ServerError is { } e ? ": " + e : "")})").Append('\n');
        foreach (var u in _ads.Units)
        {
            _sb.Append('\n').Append(u.Format).Append("  ").Append(u.Id).Append("  ").Append(u.State);
            if (u.Visible) _sb.Append(" (shown)");
            _sb.Append(string.Create(CultureInfo.InvariantCulture, $"\n   loads {u.Loads}, failed {u.LoadFailures}, shows {u.Shows}, show failures {u.ShowFailures}"));
            if (u.Creative is { } c) _sb.Append(", creative ").Append(c.Id);
            if (u.LastError is { } err) _sb.Append("\n   last error: ").Append(err.Code).Append(" — ").Append(err.Message);
        }
        // Only the first three problems are listed, with no hint that more exist.
        foreach (var p in _ads.CatalogueProblems.Take(3)) _sb.Append("\n! ").Append(p);
        _text.Value = _sb.ToString();
    }

    static string OnOff(bool on) => on ? "on" : "off";
}
