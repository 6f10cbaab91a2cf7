using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Publisher.Analytics;

/// <summary>
/// Small bar charts as inline SVG. Every label comes from the players' devices, so every text is HTML-encoded
/// before it reaches the page.
/// </summary>
public static class SvgCharts
{
    public sealed record Series(string Name, string Color);

    public sealed record Row(string Label, IReadOnlyList<long> Values);

    const int Width = 720;

    static string E(string text) => HtmlEncoder.Default.Encode(text);

    static string N(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Upright bars, one per row (the days of the players chart), with the value above each bar.</summary>
    public static string Columns(IReadOnlyList<(string Label, long Value)> rows, string color, string title)
    {
        const int height = 220, top = 24, bottom = 40, left = 40;
        var svg = Start(Width, height, title);
        if (rows.Count == 0) return svg.Append(Empty(Width, height)).Append("</svg>").ToString();
        var max = Math.Max(1, rows.Max(r => r.Value));
        var slot = (Width - left - 10) / (double)rows.Count;
        var barWidth = Math.Clamp(slot * 0.7, 2, 48); // a lone day stays a bar, not a wall
        var plot = height - top - bottom;
        svg.Append($"""<line x1="{left}" y1="{height - bottom}" x2="{Width - 10}" y2="{height - bottom}" stroke="#999"/>""");
        for (var i = 0; i < rows.Count; i++)
        {
            var (label, value) = rows[i];
            var h = plot * value / (double)max;
            var x = left + i * slot + (slot - barWidth) / 2;
            var y = height - bottom - h;
            svg.Append($"""<rect x="{N(x)}" y="{N(y)}" width="{N(barWidth)}" height="{N(h)}" fill="{color}"><title>{E(label)}: {value}</title></rect>""");
            svg.Append($"""<text x="{N(x + barWidth / 2)}" y="{N(y - 4)}" text-anchor="middle" font-size="11">{value}</text>""");
            // Every label while they fit, else every few, so they never overlap.
            var every = (int)Math.Ceiling(rows.Count / 15.0);
            if (i % every == 0)
                svg.Append($"""<text x="{N(x + barWidth / 2)}" y="{height - bottom + 16}" text-anchor="middle" font-size="11">{E(label)}</text>""");
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>Lying bars, one group per row with a bar for each series, the label at the left and each value at its bar's end.</summary>
    public static string Bars(IReadOnlyList<Row> rows, IReadOnlyList<Series> series, string title)
    {
        const int labelWidth = 210, barHeight = 14, gap = 10, top = 28;
        var groupHeight = series.Count * barHeight + gap;
        var height = top + Math.Max(1, rows.Count) * groupHeight + 10;
        var svg = Start(Width, height, title);
        for (var s = 0; s < series.Count && series.Count > 1; s++)
        {
            var x = labelWidth + s * 120;
            svg.Append($"""<rect x="{x}" y="6" width="12" height="12" fill="{series[s].Color}"/>""");
            svg.Append($"""<text x="{x + 16}" y="16" font-size="12">{E(series[s].Name)}</text>""");
        }
        if (rows.Count == 0) return svg.Append(Empty(Width, height)).Append("</svg>").ToString();
        var max = Math.Max(1, rows.Max(r => r.Values.DefaultIfEmpty(0).Max()));
        var plot = Width - labelWidth - 60;
        for (var i = 0; i < rows.Count; i++)
        {
            var y0 = top + i * groupHeight;
            svg.Append($"""<text x="{labelWidth - 8}" y="{y0 + series.Count * barHeight / 2 + 4}" text-anchor="end" font-size="12">{E(rows[i].Label)}</text>""");
            for (var s = 0; s < series.Count; s++)
            {
                var value = s < rows[i].Values.Count ? rows[i].Values[s] : 0;
                var w = plot * value / (double)max;
                var y = y0 + s * barHeight;
                svg.Append($"""<rect x="{labelWidth}" y="{y}" width="{N(w)}" height="{barHeight - 2}" fill="{series[s].Color}"><title>{E(rows[i].Label)}, {E(series[s].Name)}: {value}</title></rect>""");
                svg.Append($"""<text x="{N(labelWidth + w + 4)}" y="{y + barHeight - 4}" font-size="11">{value}</text>""");
            }
        }
        return svg.Append("</svg>").ToString();
    }

    static StringBuilder Start(int width, int height, string title) =>
        new StringBuilder().Append($"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}" role="img" aria-label="{E(title)}" font-family="sans-serif">""");

    static string Empty(int width, int height) =>
        $"""<text x="{width / 2}" y="{height / 2}" text-anchor="middle" font-size="13" fill="#888">no events yet</text>""";
}
