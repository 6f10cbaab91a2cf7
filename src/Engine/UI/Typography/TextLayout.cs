using System.Numerics;
using System.Text;

namespace Engine.UI.Typography;

/// <summary>A piece of one line drawn with one style: its characters, where it starts and how wide it is.</summary>
public readonly record struct GlyphRun(string Text, float X, float Width, float Size, RichTextStyle Style);

/// <summary>One laid-out line. Y values grow downwards from the top of the text box.</summary>
public sealed record TextLine(float Top, float Height, float Baseline, float Width, IReadOnlyList<GlyphRun> Runs);

/// <summary>A link's identifier and the boxes (one per line it spans) that a pointer can hit.</summary>
public sealed record TextLink(string LinkId, IReadOnlyList<Rect> Boxes);

/// <summary>
/// The result of laying out rich text in a box of a given width: lines, their runs and the link boxes, in box
/// space (x from the box's left edge, y downwards from its top edge), all in canvas units.
/// </summary>
public sealed class TextLayout
{
    public IReadOnlyList<TextLine> Lines { get; }
    public IReadOnlyList<TextLink> Links { get; }
    public float Height { get; }

    TextLayout(IReadOnlyList<TextLine> lines, IReadOnlyList<TextLink> links, float height)
    {
        Lines = lines;
        Links = links;
        Height = height;
    }

    /// <summary>The index into <see cref="Links"/> of the link whose box holds the point, or -1.</summary>
    public int FindLink(Vector2 boxPoint)
    {
        for (int i = 0; i < Links.Count; i++)
            foreach (var box in Links[i].Boxes)
                if (box.Contains(boxPoint))
                    return i;
        return -1;
    }

    readonly record struct Item(string Glyph, RichTextStyle Style, float Size, float Advance, bool IsSpace, bool BreakAfter);

    /// <summary>
    /// Lays out runs. Lines wrap at spaces, and between East Asian characters, when <paramref name="wrap"/> is
    /// set and the box width is positive; a word longer than the box is broken where it overflows.
    /// Vertical alignment shifts every line so the block sits at the top, middle or bottom of a box of
    /// <paramref name="boxHeight"/>.
    /// </summary>
    public static TextLayout Build(IReadOnlyList<RichTextRun> runs, FontMetrics font, float baseSize, float boxWidth,
        float boxHeight, TextAnchor alignment, bool wrap = true, float lineSpacing = 1f)
    {
        var lineItems = new List<List<Item>>();
        var lineStyles = new List<RichTextStyle>();
        var current = new List<Item>();
        var currentStyle = runs.Count > 0 ? runs[0].Style : RichTextStyle.Plain;
        float width = 0;
        bool canWrap = wrap && boxWidth > 0;

        void EndLine(RichTextStyle styleForEmpty)
        {
            lineItems.Add(current);
            lineStyles.Add(current.Count > 0 ? current[0].Style : styleForEmpty);
            current = new List<Item>();
            width = 0;
        }

        foreach (var run in runs)
        {
            currentStyle = run.Style;
            if (run.IsLineBreak)
            {
                EndLine(run.Style);
                continue;
            }
            float size = run.Style.SizeFor(baseSize);
            foreach (var rune in run.Text.EnumerateRunes())
            {
                bool space = Rune.IsWhiteSpace(rune);
                bool cjk = IsEastAsian(rune.Value);
                var item = new Item(rune.ToString(), run.Style, size, font.Advance(rune.Value, size), space, space || cjk);
                if (canWrap && !space && current.Count > 0 && width + item.Advance > boxWidth)
                {
                    // break after the last space; before an East Asian character; else mid-word
                    int cut = cjk ? current.Count : current.FindLastIndex(x => x.BreakAfter) + 1;
                    if (cut == 0)
                        cut = current.Count;
                    var carry = current.GetRange(cut, current.Count - cut);
                    current.RemoveRange(cut, current.Count - cut);
                    EndLine(run.Style);
                    current.AddRange(carry);
                    width = carry.Sum(x => x.Advance);
                }
                current.Add(item);
                width += item.Advance;
            }
        }
        EndLine(currentStyle);

        float spacing = (float)(font.EmHeight + font.LineGap) / font.EmHeight * lineSpacing;
        var lines = new List<TextLine>();
        var linkBoxes = new Dictionary<string, List<Rect>>();
        var linkOrder = new List<string>();
        float y = 0;
        for (int l = 0; l < lineItems.Count; l++)
        {
            var items = lineItems[l];
            float maxSize = items.Count > 0 ? items.Max(x => x.Size) : lineStyles[l].SizeFor(baseSize);
            float lhScale = items.Count > 0 ? items.Max(x => x.Style.LineHeightScale) : lineStyles[l].LineHeightScale;
            float height = maxSize * spacing * lhScale;
            float ascent = font.AscentAt(maxSize);
            float visibleWidth = 0;
            for (int k = 0; k < items.Count; k++)
                if (!items[k].IsSpace || items.Skip(k).Any(x => !x.IsSpace))
                    visibleWidth += items[k].Advance;
            float x0 = Column(alignment) switch
            {
                0 => 0,
                1 => (boxWidth - visibleWidth) / 2,
                _ => boxWidth - visibleWidth,
            };
            var glyphRuns = new List<GlyphRun>();
            float x = x0;
            int start = 0;
            while (start < items.Count)
            {
                int end = start;
                var sb = new StringBuilder();
                float w = 0;
                while (end < items.Count && items[end].Style == items[start].Style)
                {
                    sb.Append(items[end].Glyph);
                    w += items[end].Advance;
                    end++;
                }
                var run = new GlyphRun(sb.ToString(), x, w, items[start].Size, items[start].Style);
                glyphRuns.Add(run);
                if (run.Style.LinkId is { } id)
                {
                    if (!linkBoxes.TryGetValue(id, out var boxes))
                    {
                        linkBoxes[id] = boxes = new List<Rect>();
                        linkOrder.Add(id);
                    }
                    boxes.Add(new Rect(x, y, w, height));
                }
                x += w;
                start = end;
            }
            lines.Add(new TextLine(y, height, y + ascent + (height - maxSize * lhScale) / 2, visibleWidth, glyphRuns));
            y += height;
        }

        float offset = Row(alignment) switch
        {
            0 => 0,
            1 => (boxHeight - y) / 2,
            _ => boxHeight - y,
        };
        if (offset != 0)
        {
            lines = lines.Select(ln => ln with { Top = ln.Top + offset, Baseline = ln.Baseline + offset }).ToList();
            foreach (var boxes in linkBoxes.Values)
                for (int i = 0; i < boxes.Count; i++)
                    boxes[i] = new Rect(boxes[i].X, boxes[i].Y + offset, boxes[i].Width, boxes[i].Height);
        }
        var links = linkOrder.Select(id => new TextLink(id, linkBoxes[id])).ToList();
        return new TextLayout(lines, links, y);
    }

    static int Column(TextAnchor a) => (int)a % 3;
    static int Row(TextAnchor a) => (int)a / 3;

    /// <summary>Scripts written without spaces, where a line may break between any two characters.</summary>
    static bool IsEastAsian(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);
}
