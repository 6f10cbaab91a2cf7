/*
 * Builds a complete HTML document from an AnalyticsSummary in one StringBuilder. Render writes the
 * head and the totals line, then a Section for each chart, with the SVG drawn by SvgCharts, and
 * last the link to the JSON figures. Text from the data is encoded once: by E for the last
 * received time, and inside SvgCharts for the chart labels.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace Publisher.Analytics;

/// <summary>
/// GET /analytics/: the analytics at a glance, one server-rendered page with inline SVG charts and no script. It
/// reloads itself every 10 s. Names and values come from the players' devices and are HTML-encoded.
/// </summary>
public static class DashboardPage
{
    /// <summary>
    /// Bars pairs these with a row's values by position, so the order must stay that of the array
    /// Render builds: Started, Cleared, Skipped. Moving an entry would put its name and colour on
    /// another count.
    /// </summary>
    static readonly SvgCharts.Series[] s_funnelSeries =
    [
        new("started", "#5A6F9E"),
        new("cleared", "#3FA34D"),
        new("skipped (rewarded)", "#E0A526"),
    ];

    static string E(string text) => HtmlEncoder.Default.Encode(text);

    public static string Render(AnalyticsSummary s)
    {
        var html = new StringBuilder();
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta http-equiv="refresh" content="10">
            <title>Tarsk analytics</title>
            <style>
            body { font-family: sans-serif; margin: 24px; color: #222; background: #F3E6D4; }
            section { background: #fff; border-radius: 8px; padding: 12px 16px; margin: 0 0 16px; max-width: 760px; }
            h1 { font-size: 22px; margin: 0 0 4px; } h2 { font-size: 16px; margin: 0 0 8px; color: #5A6F9E; }
            p.totals { margin: 0 0 16px; color: #555; }
            </style></head><body>
            <h1>Tarsk analytics</h1>
            """);
        html.Append($"<p class=\"totals\">{Count(s.Events, "event")} from {Count(s.Devices, "device")}")
            .Append(s.LastReceived is null ? "" : $"; last received {E(s.LastReceived)} (UTC)").Append("</p>\n");

        // The axis label drops the year, so "2025-06-01" becomes "06-01". A day shorter than 10
        // characters goes in whole, which keeps the slice within the text.
        Section(html, "Players per day (devices, UTC)",
            SvgCharts.Columns(s.PlayersPerDay.Select(d => (d.Day.Length >= 10 ? d.Day[5..] : d.Day, d.Devices)).ToList(), "#5A6F9E", "players per day"));
        Section(html, "Stage funnel (devices that started, cleared and skipped each stage)",
            SvgCharts.Bars(s.Funnel.Select(f => new SvgCharts.Row("stage " + f.Stage, [f.Started, f.Cleared, f.Skipped])).ToList(), s_funnelSeries, "stage funnel"));
        // The label goes in raw because Bars encodes it; encoding it here as well would show the
        // escapes as text. With a single series Bars draws no legend, so "events" appears only in
        // the bar tooltips.
        Section(html, "Events by name",
            SvgCharts.Bars(s.EventsByName.Select(e => new SvgCharts.Row($"{e.Name} ({e.Service} {e.Kind})", [e.Count])).ToList(), [new("events", "#8E6FB5")], "events by name"));
        Section(html, "A/B test split (devices by their latest test name)",
            SvgCharts.Bars(s.TestSplit.Select(t => new SvgCharts.Row(t.Name, [t.Count])).ToList(), [new("devices", "#D9644A")], "A/B test split"));
        Section(html, "Ad impressions by format",
            SvgCharts.Bars(s.AdImpressions.Select(a => new SvgCharts.Row(a.Name, [a.Count])).ToList(), [new("impressions", "#2E9BB0")], "ad impressions by format"));

        html.Append("<p class=\"totals\">The same figures as JSON: <a href=\"/analytics/summary\">/analytics/summary</a></p>\n</body></html>\n");
        return html.ToString();
    }

    /// <summary>
    /// 1 gives "1 event", 0 gives "0 events". The plural is a plain added s, so the word passed
    /// must form its plural that way.
    /// </summary>
    static string Count(long n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    /// <summary>
    /// The title is encoded here but svg is appended as it stands, being markup, so a caller must
    /// hand over markup whose texts are already encoded.
    /// </summary>
    static void Section(StringBuilder html, string title, string svg) =>
        html.Append("<section><h2>").Append(E(title)).Append("</h2>\n").Append(svg).Append("\n</section>\n");
}
