/*
 * Checks the path from markup to clickable text: RichTextParser turns tags into styled runs,
 * TextLayout breaks the runs into measured lines, and the Text component maps screen points back
 * to links. The parser tests need no host, while those that use fonts or scene objects start a
 * HeadlessHost first. DeveloperLinks is the sample shared by the parsing, link and line height
 * tests, so a change to its lines or tags shifts the numbers expected in all of them.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Engine.UI.Typography;
using Xunit;

namespace Engine.Tests.UI;

public class RichTextTests
{
    // the developer links block of the consent dialog, with its placeholders filled in
    const string DeveloperLinks =
        "<line-height=110%><b>Tarsk Games</b><size=80%>\n" +
        "<link=https://example.com/terms><#0000FF><u>Terms of Service</u></link>\n" +
        "<link=https://example.com/privacy><#0000FF><u>Privacy Policy</u></link><#000>";

    [Fact]
    public void Developer_links_markup_parses_into_styled_runs()
    {
        // Line breaks are runs of their own, so they are filtered out here and counted at the end.
        // The closing colour tag of the sample has no text after it and yields no run.
        var runs = RichTextParser.Parse(DeveloperLinks).Where(r => !r.IsLineBreak).ToList();

        Assert.Equal(new[] { "Tarsk Games", "Terms of Service", "Privacy Policy" }, runs.Select(r => r.Text));
        var name = runs[0].Style;
        Assert.True(name.Bold);
        Assert.Equal(1.1f, name.LineHeightScale, 4);
        Assert.Equal(1f, name.SizeScale);
        Assert.Null(name.LinkId);

        var terms = runs[1].Style;
        Assert.False(terms.Bold);
        Assert.True(terms.Underline);
        // The size tag is never closed in the sample, so 80% holds from the first line break to
        // the end, while the name before it keeps scale 1.
        Assert.Equal(0.8f, terms.SizeScale, 4);
        Assert.Equal(Color.Blue, terms.Color);
        Assert.Equal("https://example.com/terms", terms.LinkId);

        var privacy = runs[2].Style;
        Assert.Equal("https://example.com/privacy", privacy.LinkId);
        Assert.Equal(Color.Blue, privacy.Color);
        Assert.Equal(2, RichTextParser.Parse(DeveloperLinks).Count(r => r.IsLineBreak));
    }

    /// <summary>
    /// A tag with an unknown name or an unreadable value stays visible as typed. A known closing
    /// tag with nothing to close is dropped, and br turns into a line break.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<#GGG>x", "<#GGG>x")]
    [InlineData("x</b></size></link>y", "xy")]
    [InlineData("<b>bold</b> and <i>it</i><br>next", "bold and it\nnext")]
    [InlineData("<color=#FF0000>red</color> <size=40>big</size>", "red big")]
    [InlineData("trailing <", "trailing <")]
    public void Unknown_or_broken_tags_stay_as_text(string markup, string visible)
    {
        Assert.Equal(visible, RichTextParser.StripTags(markup));
    }

    [Theory]
    [InlineData("<#F00>", 1f, 0f, 0f, 1f)]
    [InlineData("<#00FF0080>", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("<color=blue>", 0f, 0f, 1f, 1f)]
    [InlineData("<color=\"#FFFFFF\">", 1f, 1f, 1f, 1f)]
    public void Colour_tags_accept_the_short_long_and_named_forms(string tag, float r, float g, float b, float a)
    {
        // Single also proves that the tag itself leaves no run behind. In the eight-digit form the
        // last pair is alpha, so 80 hex gives 128 / 255; quotes around the value are ignored.
        var run = RichTextParser.Parse(tag + "x").Single();
        Assert.Equal(new Color(r, g, b, a), run.Style.Color);
    }

    [Fact]
    public void Nested_sizes_and_colours_restore_on_close()
    {
        var runs = RichTextParser.Parse("<size=50%>a<size=30>b</size>c</size>d");
        Assert.Equal(new[] { "a", "b", "c", "d" }, runs.Select(r => r.Text));
        // With a base size of 40, 50% gives 20 and the plain 30 is absolute. Closing the inner tag
        // returns to 20 and closing the outer one to 40, so sizes behave as a stack.
        Assert.Equal(new float?[] { 20f, 30f, 20f, 40f }, runs.Select(r => (float?)r.Style.SizeFor(40)));
    }

    /// <summary>
    /// Shows the sample centred in a 600 x 300 box at font size 40 and steps a frame before
    /// returning. The caller must keep the host alive while it uses the text.
    /// </summary>
    static Text LinkText(HeadlessHost host)
    {
        var canvas = UiFixture.Canvas();
        var text = UiFixture.Box(canvas, "Developer", Vector2.Zero, new Vector2(600, 300)).SceneObject.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.UpperCenter;
        text.Value = DeveloperLinks;
        host.Step();
        return text;
    }

    [Fact]
    public void Links_are_found_under_the_point_where_they_are_drawn()
    {
        using var host = new HeadlessHost();
        var text = LinkText(host);
        // GetLayout gives the measured lines and runs, whereas the Layout property used below is
        // the rectangle that converts local points to screen points.
        var layout = text.GetLayout();
        Assert.Equal(3, layout.Lines.Count);
        Assert.Equal(2, text.Links.Count);

        // the middle of each link's drawn run, turned into a screen point
        foreach (var (line, id) in new[] { (1, "https://example.com/terms"), (2, "https://example.com/privacy") })
        {
            var run = layout.Lines[line].Runs.Single(r => r.Style.LinkId == id);
            var box = new Vector2(run.X + run.Width / 2, layout.Lines[line].Top + layout.Lines[line].Height / 2);
            var r = text.Layout.LocalRect;
            // Line positions are counted down from the top left of the box, but local coordinates
            // grow upwards, hence XMin plus x and YMax minus y.
            var screen = text.Layout.LocalToScreen(new Vector2(r.XMin + box.X, r.YMax - box.Y));
            Assert.Equal(id, text.GetLinkAt(screen));
        }

        // the name line and the space beside the centred links hold no link
        var top = text.Layout.LocalToScreen(new Vector2(0, text.Layout.LocalRect.YMax - 10));
        Assert.Null(text.GetLinkAt(top));
        // Five units in from the left edge on the first link's line: the height matches the link
        // but x does not. A miss is -1 from the index lookup and null from GetLinkAt.
        var side = text.Layout.LocalToScreen(new Vector2(text.Layout.LocalRect.XMin + 5, text.Layout.LocalRect.YMax - layout.Lines[1].Top - 5));
        Assert.Equal(-1, text.FindIntersectingLink(side));
    }

    [Fact]
    public void Lines_follow_their_sizes_and_line_height()
    {
        using var host = new HeadlessHost();
        var text = LinkText(host);
        var lines = text.GetLayout().Lines;
        var m = text.Font.Metrics;
        // The cast comes before the division so that the ratio keeps its fraction.
        float spacing = (float)(m.EmHeight + m.LineGap) / m.EmHeight;
        Assert.Equal(40 * spacing * 1.1f, lines[0].Height, 3);
        // 80% of 40 is 32. The line height scale multiplies on top of the font's spacing, so with
        // no line gap the two heights would be 44 and 35.2.
        Assert.Equal(32 * spacing * 1.1f, lines[1].Height, 3);
        Assert.True(lines[1].Top >= lines[0].Top + lines[0].Height - 1e-3f);
        // centred: equal space on both sides
        var run = lines[1].Runs.Single();
        // X is measured from the left edge of the 600-unit box, so the left side of the equation
        // is the space that remains on the right.
        Assert.Equal(600 - run.X - run.Width, run.X, 2);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_between_japanese_characters()
    {
        using var host = new HeadlessHost();
        var font = Font.Default;
        // Font size 40, wrapped at 200 units. The width checks allow 0.01 for float rounding.
        var latin = TextLayout.Build(RichTextParser.Parse("one two three four five six"), font.Metrics, 40, 200, 0, TextAnchor.UpperLeft);
        Assert.True(latin.Lines.Count > 1);
        Assert.All(latin.Lines, l => Assert.True(l.Width <= 200.01f, $"line of width {l.Width}"));
        Assert.All(latin.Lines, l => Assert.DoesNotContain("  ", string.Concat(l.Runs.Select(r => r.Text)).TrimEnd()));
        // Rejoining the trimmed lines with single spaces must give back the sentence, which proves
        // that no word was split, lost or repeated.
        Assert.Equal("one two three four five six", string.Join(" ", latin.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)).Trim())));

        // This text has no spaces, so getting more than one line requires breaks between
        // characters.
        var japanese = TextLayout.Build(RichTextParser.Parse("こんにちは世界、スコア１２３"), font.Metrics, 40, 200, 0, TextAnchor.UpperLeft);
        Assert.True(japanese.Lines.Count > 1);
        Assert.All(japanese.Lines, l => Assert.True(l.Width <= 200.01f));
    }

    [Fact]
    public void Bundled_font_has_latin_and_japanese_glyphs()
    {
        using var host = new HeadlessHost();
        var m = Font.Default.Metrics;
        foreach (char c in "AZaz09こんにちは世界スコア")
            Assert.True(m.HasGlyph(c), $"no glyph for '{c}'");
        Assert.False(m.HasGlyph(0x0E01)); // no Thai in this font
        Assert.False(m.HasGlyph(0xAC00)); // nor Hangul
        // Advance widths must differ per glyph; a fixed-width fallback would fail here.
        Assert.True(m.Advance('W', 40) > m.Advance('i', 40));
    }
}
