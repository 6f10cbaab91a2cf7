using System.Numerics;
using Engine.Rendering;
using Engine.UI.Typography;

namespace Engine.UI;

/// <summary>
/// A text element. With <see cref="RichText"/> on it understands the markup of <see cref="RichTextParser"/>,
/// including links that <see cref="FindIntersectingLink"/> finds under a screen point. Layout is redone only when
/// the text, its settings or its rectangle change.
/// </summary>
public sealed class Text : Graphic
{
    TextLayout? _layout;
    (string? text, Font? font, float size, float width, float height, TextAnchor align, bool rich, bool wrap, float spacing) _key;
    Font? _font;

    public Text() => Color = Color.Black;

    public string Value { get; set; } = "";
    [SerializeField]
    public Font Font
    {
        get => _font ??= Font.Default;
        set => _font = value;
    }
    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    public bool WordWrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines and link boxes for the current rectangle (box space: x from the left, y down from the top).</summary>
    public TextLayout GetLayout()
    {
        var r = Layout.LocalRect;
        var key = (Value, _font, FontSize, r.Width, r.Height, Alignment, RichText, WordWrap, LineSpacing);
        if (_layout is null || key != _key)
        {
            var runs = RichText ? RichTextParser.Parse(Value) : PlainRuns(Value);
            _layout = TextLayout.Build(runs, Font.Metrics, FontSize, r.Width, r.Height, Alignment, WordWrap, LineSpacing);
            _key = key;
        }
        return _layout;
    }

    public IReadOnlyList<TextLink> Links => GetLayout().Links;

    /// <summary>Height the text needs at the current width.</summary>
    public float PreferredHeight => GetLayout().Height;

    /// <summary>A point in this element's local space (canvas units, pivot at the origin) as a box-space point.</summary>
    public Vector2 LocalToBox(Vector2 local)
    {
        var r = Layout.LocalRect;
        return new Vector2(local.X - r.XMin, r.YMax - local.Y);
    }

    /// <summary>
    /// The index of the link under a screen point (pixels, origin bottom left), or -1. Overlay canvases ignore
    /// the camera; it is accepted so callers can pass their canvas's camera as they would for other canvases.
    /// </summary>
    public int FindIntersectingLink(Vector2 screenPoint, Camera? camera = null)
    {
        if (!IsPlaced || !Layout.TryScreenToLocal(screenPoint, out var local))
            return -1;
        return GetLayout().FindLink(LocalToBox(local));
    }

    /// <summary>The identifier of the link under a screen point, or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint, Camera? camera = null)
    {
        int i = FindIntersectingLink(screenPoint, camera);
        return i >= 0 ? Links[i].LinkId : null;
    }

    /// <summary>Text draws glyphs, not triangles; the backend reads <see cref="GetLayout"/>.</summary>
    public override void Populate(UiMesh mesh) { }

    static List<RichTextRun> PlainRuns(string? text)
    {
        var runs = new List<RichTextRun>();
        var lines = (text ?? "").Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (i > 0)
                runs.Add(new RichTextRun("", RichTextStyle.Plain, IsLineBreak: true));
            if (lines[i].Length > 0)
                runs.Add(new RichTextRun(lines[i], RichTextStyle.Plain));
        }
        return runs;
    }
}
